using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bench.Physics;

/// <summary>
/// The same column straight on Jitter2, no engine around it: the yardstick the engine's frame is
/// compared against. Same bodies, shapes and settings; friction is 0.5 on every body, which the
/// solver's own maximum rule combines to the 0.5 the engine writes into each contact.
/// </summary>
internal sealed class BareColumn : IDisposable
{
    private readonly World _world;
    private readonly float _step;
    private double _accumulator;

    public BareColumn(int count, float step)
    {
        _step = step;
        _world = new World { SolveMode = SolveMode.Deterministic, SubstepCount = 2 };
        _world.SolverIterations = (24, 4);
        var floor = _world.CreateRigidBody();
        floor.AddShape(new BoxShape(40f, 1f, 40f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        floor.Friction = 0.5f;
        Blocks = new RigidBody[count];
        for (var i = 0; i < count; i++)
        {
            var b = _world.CreateRigidBody();
            b.AddShape(new BoxShape(1f));
            b.Position = new JVector(0f, 0.5f + i, 0f);
            b.SetMassInertia(1f);
            b.AllowedMotion = MotionAxes.PlaneXY;
            b.Friction = 0.5f;
            b.Restitution = 0f;
            b.Damping = (1f - MathF.Exp(-2f * step), 0f);
            b.DeactivationThreshold = (0.2f, 0.2f);
            b.DeactivationTime = TimeSpan.FromSeconds(0.2);
            Blocks[i] = b;
        }
    }

    public RigidBody[] Blocks { get; }

    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    public int AwakeCount
    {
        get
        {
            var n = 0;
            foreach (var b in Blocks)
            {
                n += b.IsActive ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>The world steps one frame of <paramref name="frameSeconds"/> takes, with the engine clock's accumulator rule.</summary>
    public int Frame(float frameSeconds)
    {
        _accumulator += frameSeconds;
        var steps = 0;
        while (_accumulator + 1e-7 >= _step)
        {
            _accumulator -= _step;
            _world.Step(_step, false);
            steps++;
        }

        return steps;
    }

    public void Push(int index, float vx)
    {
        var b = Blocks[index];
        b.Data.Velocity = new JVector(vx, b.Data.Velocity.Y, 0f);
        if (!b.IsActive)
        {
            b.SetActivationState(true);
        }
    }

    public void Dispose() => _world.Dispose();
}
