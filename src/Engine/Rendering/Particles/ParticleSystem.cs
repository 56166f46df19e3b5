using System.Numerics;
using Engine.Core;
using Engine.Platform;

namespace Engine.Rendering.Particles;

/// <summary>
/// A particle effect as data: the engine emits and moves the particles, the backend draws them from
/// <see cref="GetRenderView"/>. Main thread only.
/// <para>
/// States. Playing: emission runs for <see cref="duration"/> seconds per cycle (rate over time plus
/// the <see cref="bursts"/> of each cycle), over and over when <see cref="looping"/>; a system that
/// does not loop stays playing until its last particle has died, then stops by itself. Stopped: no
/// emission, and the live particles go on until they die (<see cref="Stop"/>). Paused: nothing
/// moves by itself (<see cref="Pause"/>, and after <see cref="Simulate"/>, which takes over the
/// clock until <see cref="Play"/> is called again, e.g. for an effect run on real time while the
/// game's time is stopped).
/// </para>
/// <para>
/// Time. A playing or stopped system advances once a frame in LateUpdate (after updates, routines
/// and tweens have placed its transform) by the frame's scaled time, or its real time with
/// <see cref="useUnscaledTime"/>. Each particle is born at its exact moment within the step and
/// moved for the rest of it, with constant gravity integrated exactly, so the picture hardly
/// depends on the frame rate.
/// </para>
/// <para>
/// Memory and randomness. Particles live in one array of <see cref="maxParticles"/> (made again only
/// when that field changes); emission beyond it is dropped; nothing is allocated per frame. Every
/// random draw comes from <see cref="Runtime.Random"/> in a fixed order per particle (lifetime,
/// speed, size, colour, shape), so the same seed and the same frames give the same particles.
/// Ranges whose ends are equal draw nothing.
/// </para>
/// <para>
/// Activation. Becoming active and enabled plays the system when <see cref="playOnAwake"/> is set;
/// deactivation stops it and clears its particles, so reactivating an object restarts its effect.
/// A copy of a system starts empty and stopped. Operations with <c>withChildren</c> also reach the
/// active particle systems below this object.
/// </para>
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Free-fall acceleration in m/s², scaled by <see cref="gravityModifier"/>.</summary>
    public const float Gravity = 9.81f;

    public const int MaxCapacity = 100_000;

    private const float AgeTolerance = 1e-5f;
    private const float MinDuration = 1e-3f;

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;
    public bool looping = true;
    public bool playOnAwake = true;
    public int maxParticles = 1000;

    public FloatRange startLifetime = new(5f);

    /// <summary>Speed along the shape's direction, in units of the simulation space per second.</summary>
    public FloatRange startSpeed = new(5f);

    /// <summary>Diameter in world units.</summary>
    public FloatRange startSize = new(1f);

    public Color startColor = Color.White;

    /// <summary>When set and not empty, each particle takes one of these at random instead of <see cref="startColor"/>.</summary>
    public Color[]? startColors;

    /// <summary>Multiplies the start colour over the particle's life (e.g. <see cref="ColorGradient.FadeOut"/>); none keeps it.</summary>
    public ColorGradient? colorOverLifetime;

    /// <summary>Size at the end of life as a multiple of the start size, reached linearly.</summary>
    public float endSizeScale = 1f;

    public float gravityModifier;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public bool useUnscaledTime;

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;
    public ParticleBurst[]? bursts = [];
    public ParticleShape shape = ParticleShape.Cone(1f, 25f);

    private Particle[] _particles = [];
    private List<ParticleSystem> _family = [];
    private int _count;
    private float _time;
    private float _emitCarry;
    private bool _emitting;
    private RunState _state;

    private enum RunState
    {
        Stopped,
        Playing,
        Paused,
    }

    public int ParticleCount => _count;

    public bool IsPlaying => _state == RunState.Playing;

    public bool IsPaused => _state == RunState.Paused;

    /// <summary>Whether emission is running (it may be paused).</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _time;

    /// <summary>The live particles in simulation space, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>The live particles as the backend draws them: world positions, current sizes and colours.</summary>
    public ParticleRenderView GetRenderView() =>
        new(this, simulationSpace == ParticleSimulationSpace.Local ? Transform.LocalToWorld : Matrix4x4.Identity);

    /// <summary>Whether the system (and its children) still emits or has live particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        foreach (var s in Family(withChildren))
        {
            if (s._emitting || s._count > 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Starts a new cycle from time 0, or resumes a paused system that is still alive; a playing system goes on.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var s in Family(withChildren))
        {
            s.PlaySelf();
        }
    }

    /// <summary>Ends emission; the live particles finish their lives, unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var s in Family(withChildren))
        {
            s._emitting = false;
            s._state = RunState.Stopped;
            if (clear)
            {
                s._count = 0;
            }
        }
    }

    /// <summary>Freezes particles and emission where they are until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        foreach (var s in Family(withChildren))
        {
            s._state = RunState.Paused;
        }
    }

    /// <summary>Removes every live particle; emission carries on as it was.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var s in Family(withChildren))
        {
            s._count = 0;
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now from the shape, whatever the state.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        var gravity = GravityInSimulationSpace();
        for (var i = 0; i < count; i++)
        {
            EmitOne(0f, gravity);
        }
    }

    /// <summary>
    /// Advances emission and particles by <paramref name="seconds"/> (in one go, as exactly as
    /// frame by frame), then leaves the system paused so that it moves only by further calls until
    /// <see cref="Play"/>. With <paramref name="restart"/> it first clears and starts a new cycle.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = false)
    {
        if (!(seconds >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Particles are simulated forwards only.");
        }

        foreach (var s in Family(withChildren))
        {
            s.EnsureCapacity();
            if (restart)
            {
                s._count = 0;
                s.StartCycle();
            }

            s.Advance(seconds);
            s._state = RunState.Paused;
        }
    }

    internal ref readonly Particle ParticleAt(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The system has {_count} live particles.");
        }

        return ref _particles[index];
    }

    protected internal override void Awake() => EnsureCapacity();

    protected internal override void OnEnable()
    {
        if (playOnAwake)
        {
            PlaySelf();
        }
    }

    protected internal override void OnDisable()
    {
        _count = 0;
        _emitting = false;
        _state = RunState.Stopped;
    }

    protected internal override void LateUpdate()
    {
        if (_state == RunState.Paused)
        {
            return;
        }

        var clock = Runtime.Clock;
        Advance(useUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    protected internal override void OnCloned(CloneMap map)
    {
        _particles = [];
        _family = [];
        _count = 0;
        _time = 0f;
        _emitCarry = 0f;
        _emitting = false;
        _state = RunState.Stopped;
        bursts = bursts is null ? null : (ParticleBurst[])bursts.Clone();
        startColors = startColors is null ? null : (Color[])startColors.Clone();
    }

    private static void Move(ref Particle p, Vector3 gravity, float dt)
    {
        p.position += (p.velocity * dt) + (gravity * (0.5f * dt * dt));
        p.velocity += gravity * dt;
    }

    private List<ParticleSystem> Family(bool withChildren)
    {
        _family.Clear();
        if (withChildren && GameObject.ActiveInHierarchy)
        {
            GameObject.GetComponentsInChildren(_family);
        }

        if (!_family.Contains(this))
        {
            _family.Insert(0, this);
        }

        return _family;
    }

    private void PlaySelf()
    {
        EnsureCapacity();
        if (_state == RunState.Playing || (_state == RunState.Paused && (_emitting || _count > 0)))
        {
            _state = RunState.Playing;
            return;
        }

        StartCycle();
    }

    private void StartCycle()
    {
        _time = 0f;
        _emitCarry = 0f;
        _emitting = true;
        _state = RunState.Playing;
    }

    private void EnsureCapacity()
    {
        var capacity = Math.Clamp(maxParticles, 0, MaxCapacity);
        if (_particles.Length == capacity)
        {
            return;
        }

        var next = new Particle[capacity];
        _count = Math.Min(_count, capacity);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }

    private void Advance(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }

        EnsureCapacity();
        var gravity = GravityInSimulationSpace();
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age + AgeTolerance >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            Move(ref p, gravity, dt);
            i++;
        }

        if (_emitting)
        {
            EmitOverTime(dt, gravity);
        }

        if (_state == RunState.Playing && !_emitting && _count == 0)
        {
            _state = RunState.Stopped;
        }
    }

    // Walks the emission time line through this step, cycle by cycle; every particle is born at its
    // moment and aged by the rest of the step.
    private void EmitOverTime(float dt, Vector3 gravity)
    {
        var cycle = MathF.Max(duration, MinDuration);
        var remaining = dt;
        while (remaining > 0f && _emitting)
        {
            var left = cycle - _time;
            if (left <= 1e-6f)
            {
                EndCycle(cycle);
                continue;
            }

            var step = MathF.Min(remaining, left);
            var from = _time;
            var to = _time + step;
            var after = remaining - step;
            if (bursts is { } list)
            {
                foreach (var b in list)
                {
                    if (b.Time >= from && b.Time < to)
                    {
                        for (var k = 0; k < b.Count; k++)
                        {
                            EmitOne(to - b.Time + after, gravity);
                        }
                    }
                }
            }

            if (rateOverTime > 0f && float.IsFinite(rateOverTime))
            {
                var carry = _emitCarry + (step * rateOverTime);
                var births = (int)MathF.Min(carry, _particles.Length - _count + 1);
                for (var j = 1; j <= births; j++)
                {
                    var born = from + ((j - _emitCarry) / rateOverTime);
                    EmitOne(MathF.Max(0f, to - born) + after, gravity);
                }

                _emitCarry = carry - MathF.Floor(carry);
            }

            _time = to;
            remaining = after;
            if (cycle - _time <= 1e-6f)
            {
                EndCycle(cycle);
            }
        }
    }

    private void EndCycle(float cycle)
    {
        if (looping)
        {
            _time = 0f;
        }
        else
        {
            _time = cycle;
            _emitting = false;
        }
    }

    private void EmitOne(float age, Vector3 gravity)
    {
        if (_count >= _particles.Length)
        {
            return;
        }

        // A particle that dies within the step it is born in still takes its draws, so that one
        // long step and many short ones hand the same numbers to the same particles.
        var rng = Runtime.Random;
        var lifetime = startLifetime.Sample(rng);
        var speed = startSpeed.Sample(rng);
        var size = startSize.Sample(rng);
        var color = startColors is { Length: > 0 } palette ? palette[rng.Range(0, palette.Length)] : startColor;
        SampleShape(rng, out var position, out var direction);
        if (!(lifetime > 0f) || age + AgeTolerance >= lifetime)
        {
            return;
        }

        var velocity = direction * speed;
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            velocity = Transform.TransformDirection(velocity);
        }

        ref var p = ref _particles[_count++];
        p = new Particle
        {
            position = position,
            velocity = velocity,
            age = age,
            lifetime = lifetime,
            startSize = size,
            startColor = color,
        };
        Move(ref p, gravity, age);
    }

    private void SampleShape(GameRandom rng, out Vector3 position, out Vector3 direction)
    {
        switch (shape.type)
        {
            case ParticleShapeType.Sphere:
            {
                var y = rng.Range(-1f, 1f);
                var phi = rng.Range(0f, MathF.Tau);
                var ring = MathF.Sqrt(MathF.Max(0f, 1f - (y * y)));
                direction = new Vector3(ring * MathF.Cos(phi), y, ring * MathF.Sin(phi));
                position = direction * (shape.radius * MathF.Cbrt(rng.Value));
                break;
            }

            case ParticleShapeType.Box:
            {
                var b = shape.boxSize;
                position = new Vector3((rng.Value - 0.5f) * b.X, (rng.Value - 0.5f) * b.Y, (rng.Value - 0.5f) * b.Z);
                direction = Vector3.UnitY;
                break;
            }

            default:
            {
                // Uniform over the disc; the farther out, the more the particle leans away from the axis.
                var phi = rng.Range(0f, MathF.Tau);
                var u = MathF.Sqrt(rng.Value);
                var radial = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
                var tilt = Math.Clamp(shape.angle, 0f, 90f) * MathUtil.Deg2Rad * u;
                position = radial * (shape.radius * u);
                direction = (radial * MathF.Sin(tilt)) + (Vector3.UnitY * MathF.Cos(tilt));
                break;
            }
        }
    }

    private Vector3 GravityInSimulationSpace()
    {
        if (gravityModifier == 0f)
        {
            return Vector3.Zero;
        }

        var g = new Vector3(0f, -Gravity * gravityModifier, 0f);
        return simulationSpace == ParticleSimulationSpace.World ? g : Vector3.TransformNormal(g, Transform.WorldToLocal);
    }
}
