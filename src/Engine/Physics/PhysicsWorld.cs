using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The rigid-body world of one runtime (<see cref="Runtime.Physics"/>), on a Jitter2 world solved in
/// its deterministic mode and stepped on the calling thread, so a scripted run replays exactly.
/// <para>
/// The frame loop calls <see cref="Step"/> once per fixed step, after FixedUpdate and the fixed-step
/// hooks. A step: game writes to transforms move their bodies; contacts whose materials changed get
/// the new combined values; the solver steps; a body the solver left with a pose or velocity that is
/// not finite goes back to its pose of the step before, at rest (one warning per incident), so such
/// values never reach game code; bodies' poses go to their transforms; then contact begin and end
/// reports are delivered to the components of both objects. Settings (gravity, iterations,
/// substeps) may change between any two steps. New contact normals lose their components along axes
/// both bodies are locked in (<see cref="LockedAxesContactFilter"/>).
/// </para>
/// The solver world is made on first use, so a runtime without physics costs nothing. Main thread
/// only. Dispose releases the solver's memory at once (otherwise it goes with the garbage collector).
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>A layer mask that lets every layer through.</summary>
    public const int AllLayers = -1;

    /// <summary>Bodies put back within this much simulated time of the last ones belong to the same incident.</summary>
    public const double IncidentGapSeconds = 1.0;

    private readonly List<Rigidbody> _bodies = [];
    private readonly List<BoxCollider> _staticColliders = [];
    private readonly Dictionary<ulong, BoxCollider> _colliderByShape = [];
    private readonly List<BoxCollider> _scratch = [];
    private readonly ContactTracker _contacts;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private World? _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _solverIterations = 6;
    private int _relaxationIterations = 4;
    private int _substeps = 1;
    private bool _allowSleeping = true;
    private int _rayMask;
    private double _elapsed;
    private double _lastPutBack = double.NegativeInfinity;

    public PhysicsWorld()
    {
        _contacts = new ContactTracker(_colliderByShape);
        _rayPre = AcceptProxy;
        _rayPost = AcceptHit;
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null)
            {
                _world.Gravity = value;
            }
        }
    }

    /// <summary>Velocity iterations per substep (1 or more).</summary>
    public int SolverIterations
    {
        get => _solverIterations;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _solverIterations = value;
            ApplyIterations();
        }
    }

    /// <summary>Relaxation iterations per substep after the velocity solve (0 or more).</summary>
    public int RelaxationIterations
    {
        get => _relaxationIterations;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _relaxationIterations = value;
            ApplyIterations();
        }
    }

    /// <summary>Substeps per fixed step (1 or more); tall stacks need 2.</summary>
    public int Substeps
    {
        get => _substeps;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _substeps = value;
            if (_world is not null)
            {
                _world.SubstepCount = value;
            }
        }
    }

    /// <summary>Whether bodies may fall asleep; turning it off does not wake sleeping ones.</summary>
    public bool AllowSleeping
    {
        get => _allowSleeping;
        set
        {
            _allowSleeping = value;
            if (_world is not null)
            {
                _world.AllowDeactivation = value;
            }
        }
    }

    /// <summary>Length of the last step taken (before the first: the default fixed step); damping rates convert with it.</summary>
    public float StepLength { get; private set; } = 0.02f;

    /// <summary>Steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Stopwatch ticks spent inside the solver's own steps since start: what the layer around it costs is the rest.</summary>
    public long SolverTicks { get; private set; }

    /// <summary>Times a body left the finite range and was put back (bodies of one step and steps close together make one).</summary>
    public int NonFiniteIncidents { get; private set; }

    /// <summary>Bodies put back at their last finite pose so far, counted once per step each.</summary>
    public int NonFiniteBodies { get; private set; }

    /// <summary>Bodies in the solver world: one per enabled rigid body and per static collider.</summary>
    public int BodyCount => _world is null ? 0 : _world.RigidBodies.Count - 1;

    /// <summary>Touching collider pairs.</summary>
    public int ContactCount => _contacts.LiveCount;

    internal World Jitter => _world ??= CreateWorld();

    /// <summary>The nearest collider along <paramref name="ray"/> within <paramref name="maxDistance"/> (may be infinite) on the given layers.</summary>
    /// <remarks>Colliders that contain the ray's origin are not hit. Poses are those of the last step.</remarks>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, int layerMask = AllLayers)
    {
        hit = default;
        if (_world is null || !(maxDistance > 0f))
        {
            return false;
        }

        JVector origin = ray.Origin;
        JVector direction = ray.Direction;
        _rayMask = layerMask;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, direction, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(origin, direction, maxDistance / ray.Direction.Length(), _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || !_colliderByShape.TryGetValue(shape.ShapeId, out var collider))
        {
            return false;
        }

        hit = new RaycastHit(collider, ray.GetPoint(lambda), normal, lambda * ray.Direction.Length());
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, int layerMask = AllLayers) => Raycast(ray, float.PositiveInfinity, out hit, layerMask);

    /// <summary>A ray cast from <paramref name="camera"/> through a window pixel (origin at the bottom-left).</summary>
    public bool RaycastFromScreen(Camera camera, Vector2 pixel, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return Raycast(camera.ScreenPointToRay(pixel), maxDistance, out hit, layerMask);
    }

    public void Dispose()
    {
        _world?.Dispose();
        _world = null;
    }

    internal void Step(float dt)
    {
        if (_world is null)
        {
            return;
        }

        if (dt != StepLength)
        {
            StepLength = dt;
            for (var i = 0; i < _bodies.Count; i++)
            {
                _bodies[i].ApplyDamping(dt);
            }
        }

        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].PreStep(dt, this);
        }

        for (var i = 0; i < _staticColliders.Count; i++)
        {
            SyncStatic(_staticColliders[i]);
        }

        _contacts.RefreshMaterials();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        _world.Step(dt, false);
        SolverTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        StepCount++;
        _elapsed += dt;
        PutBackNonFinite();
        _contacts.Validate(_world);

        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].PostStep();
        }

        _contacts.Dispatch();
    }

    /// <summary>
    /// The last line of defence against a solver blow-up: a body whose pose or velocity is no longer
    /// finite goes back to its pose of the step before, at rest, before anything reads it, so the
    /// values never reach a transform, a neighbour or game code. One warning per incident.
    /// </summary>
    private void PutBackNonFinite()
    {
        var count = 0;
        for (var i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i].PutBackIfNotFinite())
            {
                count++;
            }
        }

        if (count == 0)
        {
            return;
        }

        NonFiniteBodies += count;
        if (_elapsed - _lastPutBack > IncidentGapSeconds)
        {
            NonFiniteIncidents++;
            Log.Warning($"Physics: {DescribeNonFinite(count)} left the finite range in step {StepCount} and went back to the pose of the step before, at rest.");
        }

        _lastPutBack = _elapsed;
    }

    private string DescribeNonFinite(int count)
    {
        var names = new System.Text.StringBuilder();
        var listed = 0;
        for (var i = 0; i < _bodies.Count && listed < 3; i++)
        {
            if (_bodies[i].WasPutBack)
            {
                var at = _bodies[i].Transform.Position;
                names.Append(listed++ == 0 ? "" : ", ").Append('"').Append(_bodies[i].GameObject.Name).Append('"')
                    .Append(System.Globalization.CultureInfo.InvariantCulture, $" at ({at.X:0.###}, {at.Y:0.###})");
            }
        }

        var more = count > listed ? ", …" : "";
        return count == 1 ? $"body {names}" : $"{count} bodies ({names}{more})";
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Body is not null)
        {
            return;
        }

        var body = Jitter.CreateRigidBody();
        body.BeginCollide += _contacts.OnBegin;
        body.EndCollide += _contacts.OnEnd;
        rb.InitBody(body, StepLength);
        _bodies.Add(rb);

        // Colliders already in the world (static ones, or on a body further up) move over.
        _scratch.Clear();
        rb.GameObject.GetComponentsInChildren(_scratch);
        for (var i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (c.IsActiveAndEnabled && c.Owner != rb && FindOwner(c) == rb)
            {
                RemoveShape(c);
                AddShape(c, rb);
            }
        }

        _scratch.Clear();
        body.SetMassInertia(rb.Mass);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.Body is not { } body)
        {
            return;
        }

        _scratch.Clear();
        _scratch.AddRange(rb.AttachedColliders);
        for (var i = 0; i < _scratch.Count; i++)
        {
            RemoveShape(_scratch[i]);
        }

        body.BeginCollide -= _contacts.OnBegin;
        body.EndCollide -= _contacts.OnEnd;
        rb.ReleaseBody();
        _world!.Remove(body);
        _bodies.Remove(rb);

        // Colliders that stay enabled find their next home: a body further up, or static.
        for (var i = 0; i < _scratch.Count; i++)
        {
            if (_scratch[i].IsActiveAndEnabled)
            {
                AttachCollider(_scratch[i]);
            }
        }

        _scratch.Clear();
    }

    internal void AttachCollider(BoxCollider c)
    {
        if (c.Shape is not null)
        {
            return;
        }

        var owner = FindOwner(c);
        if (owner is not null)
        {
            // An owner still waiting for its OnEnable adopts the collider then.
            if (owner.Body is not null)
            {
                AddShape(c, owner);
            }

            return;
        }

        var body = Jitter.CreateRigidBody();
        body.Tag = c;
        body.BeginCollide += _contacts.OnBegin;
        body.EndCollide += _contacts.OnEnd;
        body.Position = c.Transform.Position;
        body.Orientation = c.Transform.Rotation;
        c.Body = body;
        c.SyncedVersion = c.Transform.Version;
        body.AddShape(BuildShape(c), MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        _colliderByShape.Add(c.Shape!.ShapeId, c);
        _staticColliders.Add(c);
    }

    internal void DetachCollider(BoxCollider c)
    {
        var owner = c.Owner;
        RemoveShape(c);
        if (owner?.Body is { } body)
        {
            body.SetMassInertia(owner.Mass);
        }
    }

    /// <summary>Brings a live shape in line with the collider's size, centre and scale, keeping its contacts.</summary>
    internal void RefreshGeometry(BoxCollider c)
    {
        if (c.Shape is null || c.Body is not { } body)
        {
            return;
        }

        var wasTransformed = c.Shape is TransformedShape;
        var (size, offset, rotation) = Placement(c);
        var needsTransform = NeedsTransform(offset, rotation);
        if (needsTransform != wasTransformed)
        {
            // The kind of shape changes: take it out and put a new one in (its contacts end).
            var owner = c.Owner;
            RemoveShape(c);
            if (owner is not null)
            {
                AddShape(c, owner);
                body.SetMassInertia(owner.Mass);
            }
            else
            {
                AttachCollider(c);
            }

            return;
        }

        c.Box!.Size = size;
        if (c.Shape is TransformedShape t)
        {
            t.Translation = offset;
            t.Transformation = JMatrix.CreateFromQuaternion(rotation);
        }

        c.ScaleUsed = c.Transform.LossyScale;
        _world!.DynamicTree.Update(c.Shape);
        if (c.Owner is { } rb)
        {
            // A resized body must meet its neighbours anew, also when it was asleep.
            body.SetMassInertia(rb.Mass);
            body.SetActivationState(true);
        }
    }

    private static bool NeedsTransform(Vector3 offset, Quaternion rotation) =>
        offset.LengthSquared() > 1e-12f || MathF.Abs(MathF.Abs(rotation.W) - 1f) > 1e-6f;

    /// <summary>The nearest enabled rigid body on the collider's object or above it.</summary>
    private static Rigidbody? FindOwner(BoxCollider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rb && rb.IsActiveAndEnabled)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Full box size, and the box centre and rotation in the space of the body it joins. Worked out
    /// from transforms only (the body's own pose may lag a game write until the next step).
    /// </summary>
    private static (Vector3 Size, Vector3 Offset, Quaternion Rotation) Placement(BoxCollider c)
    {
        var scale = Vector3.Abs(c.Transform.LossyScale);
        var size = Vector3.Max(c.Size * scale, new Vector3(1e-4f));
        var bodyTransform = c.Owner?.Transform ?? c.Transform;
        if (bodyTransform == c.Transform)
        {
            return (size, c.Center * scale, Quaternion.Identity);
        }

        var inverse = Quaternion.Conjugate(bodyTransform.Rotation);
        var offset = Vector3.Transform(c.Transform.TransformPoint(c.Center) - bodyTransform.Position, inverse);
        var rotation = Quaternion.Normalize(inverse * c.Transform.Rotation);
        return (size, offset, rotation);
    }

    private void SyncStatic(BoxCollider c)
    {
        var version = c.Transform.Version;
        if (version == c.SyncedVersion)
        {
            return;
        }

        var body = c.Body!;
        body.Position = c.Transform.Position;
        body.Orientation = c.Transform.Rotation;
        c.SyncedVersion = version;
        if (c.ScaleUsed != c.Transform.LossyScale)
        {
            RefreshGeometry(c);
        }
    }

    /// <summary>A new shape for the collider; <see cref="BoxCollider.Owner"/> must already name its body's owner (or null).</summary>
    private static RigidBodyShape BuildShape(BoxCollider c)
    {
        var (size, offset, rotation) = Placement(c);
        var box = new BoxShape(size);
        c.Box = box;
        c.Shape = NeedsTransform(offset, rotation) ? new TransformedShape(box, offset, JMatrix.CreateFromQuaternion(rotation)) : box;
        c.ScaleUsed = c.Transform.LossyScale;
        return c.Shape;
    }

    private void AddShape(BoxCollider c, Rigidbody owner)
    {
        var body = owner.Body!;
        c.Owner = owner;
        body.AddShape(BuildShape(c), MassInertiaUpdateMode.Preserve);
        c.Body = body;
        owner.AttachedColliders.Add(c);
        _colliderByShape.Add(c.Shape!.ShapeId, c);
        body.SetMassInertia(owner.Mass);
    }

    /// <summary>Takes a collider's shape out of the world, ending its contacts; a static collider's body goes too.</summary>
    private void RemoveShape(BoxCollider c)
    {
        if (c.Shape is not { } shape || c.Body is not { } body)
        {
            return;
        }

        _contacts.EndAllOf(c);
        _colliderByShape.Remove(shape.ShapeId);
        if (c.Owner is { } owner)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            owner.AttachedColliders.Remove(c);
        }
        else
        {
            body.BeginCollide -= _contacts.OnBegin;
            body.EndCollide -= _contacts.OnEnd;
            _world!.Remove(body);
            _staticColliders.Remove(c);
        }

        c.Shape = null;
        c.Box = null;
        c.Body = null;
        c.Owner = null;
    }

    private void ApplyIterations()
    {
        if (_world is not null)
        {
            _world.SolverIterations = (_solverIterations, _relaxationIterations);
        }
    }

    private World CreateWorld()
    {
        var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = _gravity,
            SubstepCount = _substeps,
            AllowDeactivation = _allowSleeping,
        };
        world.SolverIterations = (_solverIterations, _relaxationIterations);
        world.NarrowPhaseFilter = new LockedAxesContactFilter(world.NarrowPhaseFilter);
        return world;
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && _colliderByShape.TryGetValue(shape.ShapeId, out var c) && (_rayMask & (1 << (c.GameObject.Layer & 31))) != 0;

    // A ray starting inside a collider does not hit it.
    private bool AcceptHit(DynamicTree.RayCastResult result) => result.Lambda > 0f;
}
