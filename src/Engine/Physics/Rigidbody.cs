using System.Numerics;
using Engine.Core;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Puts its object under physics: a body that moves with its colliders (on this object and on
/// children without a body of their own). The body is in the world only while the component is
/// active and enabled; disabling, deactivating or destroying it takes the body out at once, and its
/// colliders fall back to the next body up the hierarchy or become static.
/// <para>
/// Placement: after every world step the body's pose is written to the transform. Game code may
/// write the transform (or <see cref="Position"/>) at any time; the body is moved there before the
/// next step. A sleeping body is woken first and moved one step later, because moving a sleeping
/// body drops the contacts of the bodies resting on it for a step and lets them fall.
/// </para>
/// <para>
/// Velocities are written straight into the solver's state, so writing them every step (damping,
/// constraints) does not keep a body awake; a write that changes the velocity of a sleeping body
/// wakes it, and one that changes it by more than the sleep threshold is never lost to the body
/// falling asleep in that step (it then moves one step later). Sleeping bodies have their
/// velocities zeroed. Locked axes
/// (<see cref="Constraints"/>) read and write as zero.
/// </para>
/// The centre of mass is always the object's origin. Main thread only.
/// </summary>
public sealed class Rigidbody : Component
{
    private const float WakeEpsilonSquared = 1e-10f;

    private List<BoxCollider> _colliders = [];
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private RigidbodyConstraints _constraints;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private float _sleepLinearVelocity = 0.316f;
    private float _sleepAngularVelocity = 0.316f;
    private float _sleepTime = 1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    private int _syncedVersion;
    private Vector3 _writtenPosition;
    private Quaternion _writtenRotation = Quaternion.Identity;
    private Vector3 _bodyPosition;
    private Quaternion _bodyRotation = Quaternion.Identity;
    private bool _wakeLead;
    private bool _hasMovePosition;
    private bool _hasMoveRotation;
    private Vector3 _movePosition;
    private Quaternion _moveRotation;
    private bool _moveApplied;
    private bool _pushed;
    private Vector3 _finitePosition;
    private Quaternion _finiteRotation = Quaternion.Identity;

    /// <summary>Mass in kilograms (positive); inertia follows the colliders' shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be positive and finite.");
            }

            _mass = value;
            Body?.SetMassInertia(value);
        }
    }

    /// <summary>
    /// A kinematic body is moved only by game code (transform writes, <see cref="MovePosition"/>,
    /// velocity writes) and pushes dynamic bodies without being pushed. Becoming kinematic stops it.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (Body is { } body)
            {
                body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    body.Data.Velocity = default;
                    body.Data.AngularVelocity = default;
                }
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } body)
            {
                body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>
    /// Locked motions along and about the world axes; may change every frame (a temporary rotation
    /// lock about z is one assignment each way). Changing them wakes the body.
    /// </summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if ((value & ~RigidbodyConstraints.FreezeAll) != 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown constraint flags.");
            }

            if (_constraints == value)
            {
                return;
            }

            _constraints = value;
            if (Body is { } body)
            {
                body.AllowedMotion = AllowedAxes;
            }
        }
    }

    /// <summary>Linear velocity loss per second: each step keeps e^(−rate × step) of the velocity.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = CheckRate(value);
            ApplyDamping();
        }
    }

    /// <summary>Angular velocity loss per second, as <see cref="LinearDamping"/>.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = CheckRate(value);
            ApplyDamping();
        }
    }

    /// <summary>Below this speed (units/s) and <see cref="SleepAngularVelocity"/> for <see cref="SleepTime"/>, a body may sleep.</summary>
    public float SleepLinearVelocity
    {
        get => _sleepLinearVelocity;
        set
        {
            _sleepLinearVelocity = CheckRate(value);
            ApplySleeping();
        }
    }

    public float SleepAngularVelocity
    {
        get => _sleepAngularVelocity;
        set
        {
            _sleepAngularVelocity = CheckRate(value);
            ApplySleeping();
        }
    }

    /// <summary>Seconds a body (with everything it touches) must stay slow before it sleeps.</summary>
    public float SleepTime
    {
        get => _sleepTime;
        set
        {
            _sleepTime = CheckRate(value);
            ApplySleeping();
        }
    }

    /// <summary>Always the object's origin; only that value may be assigned.</summary>
    public Vector3 CenterOfMass
    {
        get => Vector3.Zero;
        set
        {
            if (value != Vector3.Zero)
            {
                throw new NotSupportedException("The centre of mass of a body is fixed at its object's origin.");
            }
        }
    }

    public Vector3 Velocity
    {
        get => Body is { } body ? (Vector3)body.Data.Velocity : _velocity;
        set
        {
            CheckFinite(value);
            value = Mask(value, 0);
            if (Body is { } body)
            {
                ref var data = ref body.Data;
                WakeIfChanged(body, data.Velocity, value, _sleepLinearVelocity);
                data.Velocity = value;
            }
            else
            {
                _velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } body ? (Vector3)body.Data.AngularVelocity : _angularVelocity;
        set
        {
            CheckFinite(value);
            value = Mask(value, 3);
            if (Body is { } body)
            {
                ref var data = ref body.Data;
                WakeIfChanged(body, data.AngularVelocity, value, _sleepAngularVelocity);
                data.AngularVelocity = value;
            }
            else
            {
                _angularVelocity = value;
            }
        }
    }

    /// <summary>The body's position as of the last step; assigning writes the transform (applied before the next step).</summary>
    public Vector3 Position
    {
        get => Body is { } body ? (Vector3)body.Data.Position : Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>The body's rotation as of the last step; assigning writes the transform (applied before the next step).</summary>
    public Quaternion Rotation
    {
        get => Body is { } body ? Quaternion.Normalize(body.Data.Orientation) : Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>True while the body is in the world and asleep.</summary>
    public bool IsSleeping => Body is { } body && !body.IsActive;

    /// <summary>True while the body is in the world.</summary>
    public bool IsInWorld => Body is not null;

    /// <summary>Colliders moving with this body.</summary>
    public IReadOnlyList<BoxCollider> Colliders => _colliders;

    internal JBody? Body { get; set; }

    internal List<BoxCollider> AttachedColliders => _colliders;

    /// <summary>Whether the last world step left this body outside the finite range (it was put back).</summary>
    internal bool WasPutBack { get; private set; }

    private MotionAxes AllowedAxes => (MotionAxes)((int)RigidbodyConstraints.FreezeAll & ~(int)_constraints);

    /// <summary>Wakes the body (and what it touches) at the start of the next step.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Puts the body (with what it touches) to sleep at the start of the next step.</summary>
    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next step. A kinematic body travels
    /// there with the matching velocity (so it drags what rests on it); a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        CheckFinite(position);
        if (_isKinematic && Body is not null)
        {
            _movePosition = position;
            _hasMovePosition = true;
        }
        else
        {
            Transform.Position = position;
        }
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next step, as <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        if (_isKinematic && Body is not null)
        {
            _moveRotation = rotation;
            _hasMoveRotation = true;
        }
        else
        {
            Transform.Rotation = rotation;
        }
    }

    /// <summary>Pushes a dynamic body; kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force);
        if (_isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force when Body is { } body:
                var f = (Jitter2.LinearMath.JVector)force;
                body.AddForce(f);
                break;
            case ForceMode.Acceleration when Body is { } body:
                var a = (Jitter2.LinearMath.JVector)(force * _mass);
                body.AddForce(a);
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
            default:
                break;
        }
    }

    protected internal override void OnEnable() => Runtime.Physics.AddRigidbody(this);

    protected internal override void OnDisable() => Runtime.Physics.RemoveRigidbody(this);

    protected internal override void OnCloned(CloneMap map)
    {
        // The copy starts outside the world with no colliders of its own yet; they join on enable.
        _colliders = [];
        Body = null;
        _wakeLead = false;
        _hasMovePosition = false;
        _hasMoveRotation = false;
        _moveApplied = false;
    }

    /// <summary>Sets up a fresh body from the component's settings and transform.</summary>
    internal void InitBody(JBody body, float stepLength)
    {
        Body = body;
        body.Tag = this;
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = AllowedAxes;
        body.Position = Transform.Position;
        body.Orientation = Transform.Rotation;
        if (_isKinematic)
        {
            body.MotionType = MotionType.Kinematic;
        }

        ApplyDamping(stepLength);
        ApplySleeping();
        body.Data.Velocity = _velocity;
        body.Data.AngularVelocity = _angularVelocity;
        _velocity = default;
        _angularVelocity = default;
        _wakeLead = false;
        MarkSynced();
        KeepIfFinite(body.Data.Position, body.Data.Orientation);
    }

    /// <summary>Keeps the body's last velocities for a later enable.</summary>
    internal void ReleaseBody()
    {
        if (Body is { } body)
        {
            _velocity = body.Data.Velocity;
            _angularVelocity = body.Data.AngularVelocity;
        }

        Body = null;
        _hasMovePosition = false;
        _hasMoveRotation = false;
        _moveApplied = false;
        _pushed = false;
    }

    internal void ApplyDamping(float stepLength)
    {
        if (Body is { } body)
        {
            body.Damping = (1f - MathF.Exp(-_linearDamping * stepLength), 1f - MathF.Exp(-_angularDamping * stepLength));
        }
    }

    /// <summary>Before a world step: game writes to the transform, kinematic moves.</summary>
    internal void PreStep(float dt, PhysicsWorld world)
    {
        var body = Body!;
        if (Transform.Version != _syncedVersion)
        {
            if (!body.IsActive && !_wakeLead)
            {
                body.SetActivationState(true);
                _wakeLead = true;
            }
            else
            {
                _wakeLead = false;
                TeleportToTransform(body, world);
            }
        }

        if ((_hasMovePosition || _hasMoveRotation) && _isKinematic)
        {
            ref var data = ref body.Data;
            if (_hasMovePosition)
            {
                data.Velocity = Mask((_movePosition - (Vector3)data.Position) / dt, 0);
            }

            if (_hasMoveRotation)
            {
                data.AngularVelocity = Mask(AngularVelocityTowards(data.Orientation, _moveRotation, dt), 3);
            }

            if (!body.IsActive)
            {
                body.SetActivationState(true);
            }

            _hasMovePosition = false;
            _hasMoveRotation = false;
            _moveApplied = true;
        }
    }

    /// <summary>
    /// Right after a world step, before anything reads the body: a body whose pose or velocities are
    /// not all finite goes back to its last finite pose with no velocity and no contacts cached (they
    /// hold the same values), and wakes. Returns whether it had to.
    /// </summary>
    internal bool PutBackIfNotFinite()
    {
        var body = Body!;
        ref var data = ref body.Data;

        // x * 0 is 0 for every finite x and NaN for infinities and NaN, so one sum tells for all.
        var p = data.Position;
        var q = data.Orientation;
        var v = data.Velocity;
        var w = data.AngularVelocity;
        var probe = (p.X * 0f) + (p.Y * 0f) + (p.Z * 0f) + (q.X * 0f) + (q.Y * 0f) + (q.Z * 0f) + (q.W * 0f)
            + (v.X * 0f) + (v.Y * 0f) + (v.Z * 0f) + (w.X * 0f) + (w.Y * 0f) + (w.Z * 0f);
        WasPutBack = probe != 0f;
        if (!WasPutBack)
        {
            return false;
        }

        data.Velocity = default;
        data.AngularVelocity = default;
        data.DeltaVelocity = default;
        data.DeltaAngularVelocity = default;

        // Placing the body drops its cached contacts, refreshes its bounds in the broad phase and wakes it.
        body.Position = _finitePosition;
        body.Orientation = _finiteRotation;
        _pushed = false;
        _moveApplied = false;
        return true;
    }

    /// <summary>After a world step: sleeping bodies stop, the pose goes to the transform.</summary>
    internal void PostStep()
    {
        var body = Body!;
        ref var data = ref body.Data;
        if (_moveApplied)
        {
            data.Velocity = default;
            data.AngularVelocity = default;
            _moveApplied = false;
        }

        if (!data.IsActive)
        {
            if (_pushed)
            {
                // The solver decides on sleep from the steps before, so an island can fall asleep
                // in the very step a push was written; wake it again with the push kept.
                body.SetActivationState(true);
            }
            else
            {
                data.Velocity = default;
                data.AngularVelocity = default;
            }
        }

        _pushed = false;
        _finitePosition = data.Position;
        _finiteRotation = data.Orientation;

        if (_wakeLead)
        {
            // The game's placement waits in the transform until the body is awake.
            return;
        }

        Vector3 position = data.Position;
        Quaternion rotation = data.Orientation;
        if (position != _bodyPosition || rotation != _bodyRotation)
        {
            _bodyPosition = position;
            _bodyRotation = rotation;
            Transform.SetPositionAndRotation(position, rotation);
            _writtenPosition = Transform.Position;
            _writtenRotation = Transform.Rotation;
        }

        _syncedVersion = Transform.Version;
    }

    private static Vector3 AngularVelocityTowards(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f)
        {
            delta = Quaternion.Negate(delta);
        }

        var sinHalf = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }

        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) * (angle / (sinHalf * dt));
    }

    private static float CheckRate(float value) =>
        value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Must be finite and not negative.");

    private static void CheckFinite(Vector3 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(v), v, "Must be finite.");
        }
    }

    /// <summary>
    /// A sleeping body wakes on any change; an awake one counts as pushed on a change larger than its
    /// sleep threshold. Small changes (per-step damping, clamping) leave the body free to sleep.
    /// </summary>
    private void WakeIfChanged(JBody body, Vector3 current, Vector3 next, float sleepThreshold)
    {
        var change = Vector3.DistanceSquared(current, next);
        if (body.IsActive ? change > sleepThreshold * sleepThreshold : change > WakeEpsilonSquared)
        {
            body.SetActivationState(true);
            _pushed = true;
        }
    }

    private void TeleportToTransform(JBody body, PhysicsWorld world)
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (position != _writtenPosition)
        {
            body.Position = position;
        }

        if (rotation != _writtenRotation)
        {
            body.Orientation = rotation;
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i].ScaleUsed != _colliders[i].Transform.LossyScale)
            {
                world.RefreshGeometry(_colliders[i]);
            }
        }

        MarkSynced();
        KeepIfFinite(body.Data.Position, body.Data.Orientation);
    }

    /// <summary>Keeps a pose the body was placed at as the one to go back to, unless it is not finite itself.</summary>
    private void KeepIfFinite(Vector3 position, Quaternion rotation)
    {
        if (float.IsFinite(position.X + position.Y + position.Z) && float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W))
        {
            _finitePosition = position;
            _finiteRotation = rotation;
        }
    }

    private void MarkSynced()
    {
        _writtenPosition = Transform.Position;
        _writtenRotation = Transform.Rotation;
        _bodyPosition = _writtenPosition;
        _bodyRotation = _writtenRotation;
        _syncedVersion = Transform.Version;
    }

    /// <summary>Zeroes the locked components; <paramref name="shift"/> 0 for linear, 3 for angular axes.</summary>
    private Vector3 Mask(Vector3 v, int shift)
    {
        var locked = (int)_constraints >> shift;
        return new Vector3((locked & 1) != 0 ? 0f : v.X, (locked & 2) != 0 ? 0f : v.Y, (locked & 4) != 0 ? 0f : v.Z);
    }

    private void ApplyDamping()
    {
        if (Body is not null)
        {
            ApplyDamping(Runtime.Physics.StepLength);
        }
    }

    private void ApplySleeping()
    {
        if (Body is { } body)
        {
            body.DeactivationThreshold = (_sleepAngularVelocity, _sleepLinearVelocity);
            body.DeactivationTime = TimeSpan.FromSeconds(_sleepTime);
        }
    }
}
