using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Platform;

namespace Engine.Tests.Physics;

/// <summary>What the world does with a body the solver left outside the finite range.</summary>
public sealed class NonFiniteRecoveryTests
{
    [Theory]
    [InlineData("velocity")]
    [InlineData("angular velocity")]
    [InlineData("position")]
    [InlineData("orientation")]
    public void A_body_the_solver_leaves_non_finite_is_back_at_its_last_pose_at_rest(string poisoned)
    {
        using var host = new HeadlessHost();
        var physics = host.Runtime.Physics;
        PhysicsScene.Floor();
        var block = PhysicsScene.Block(new Vector3(0f, 0.5f, 0f), name: $"Block with a bad {poisoned}");
        block.Constraints = RigidbodyConstraints.None;
        block.Velocity = new Vector3(1f, 0f, 0f);
        host.Step(10);
        var before = (block.Position, block.Rotation);

        PoisonDuringNextStep(physics, block, poisoned switch
        {
            "velocity" => static (ref Jitter2.Dynamics.RigidBodyData d) => d.Velocity.Y = float.NaN,
            "angular velocity" => static (ref Jitter2.Dynamics.RigidBodyData d) => d.AngularVelocity.X = float.PositiveInfinity,
            "position" => static (ref Jitter2.Dynamics.RigidBodyData d) => d.Position.Z = float.NegativeInfinity,
            _ => static (ref Jitter2.Dynamics.RigidBodyData d) => d.Orientation.W = float.NaN,
        });
        StepPhysics(host);

        Assert.Equal(1, physics.NonFiniteBodies);
        Assert.Equal(before.Position, block.Position);
        Assert.Equal(before.Position, block.Transform.Position);
        Assert.Equal(Vector3.Zero, block.Velocity);
        Assert.Equal(Vector3.Zero, block.AngularVelocity);

        // It is a body like any other afterwards: it falls back onto the floor and rests there.
        block.Transform.Position = new Vector3(0f, 2f, 0f);
        host.Run(2f);
        Assert.Equal(0.5f, block.Position.Y, 0.02f);
        Assert.Equal(1, physics.NonFiniteBodies);
    }

    [Fact]
    public void A_column_blown_up_by_the_solver_is_put_back_with_one_warning_per_incident_and_plays_on()
    {
        using var host = new HeadlessHost();
        var physics = host.Runtime.Physics;

        // Awake, so the poison spreads as a blow-up does, through the contacts within the substep.
        physics.AllowSleeping = false;
        var material = PhysicsScene.ColumnMaterial();
        PhysicsScene.Floor(material);
        var column = new List<Rigidbody>();
        for (var i = 0; i < 3; i++)
        {
            var body = PhysicsScene.Block(new Vector3(0f, 0.5f + i, 0f), material, $"Blown-up column block {i}");
            body.LinearDamping = 2f;

            // As the game's blocks do: read the velocity every fixed step and write it back damped.
            body.GameObject.AddComponent<VelocityDamper>();
            column.Add(body);
        }

        var lines = new List<string>();
        using var sink = Log.AddSink((level, message) =>
        {
            if (level == LogLevel.Warning && message.Contains("Blown-up column block", StringComparison.Ordinal))
            {
                lock (lines)
                {
                    lines.Add(message);
                }
            }
        });
        host.Run(1.5f);
        var rest = column.Select(b => b.Position).ToArray();

        // NaN in the middle block's velocity spreads through both of its contacts within the substep.
        PoisonDuringNextStep(physics, column[1], static (ref Jitter2.Dynamics.RigidBodyData d) => d.Velocity.X = float.NaN);
        StepPhysics(host);
        Assert.Equal(3, physics.NonFiniteBodies);
        Assert.Equal(1, physics.NonFiniteIncidents);
        var line = Assert.Single(lines);
        Assert.Contains("3 bodies", line, StringComparison.Ordinal);

        // A fault that comes back step after step is still one incident.
        for (var i = 0; i < 5; i++)
        {
            PoisonDuringNextStep(physics, column[2], static (ref Jitter2.Dynamics.RigidBodyData d) => d.AngularVelocity.Z = float.NaN);
            StepPhysics(host);
        }

        Assert.Equal(1, physics.NonFiniteIncidents);
        Assert.Single(lines);

        host.Run(2f);
        for (var i = 0; i < column.Count; i++)
        {
            Assert.True(Vector3.Distance(rest[i], column[i].Position) < 0.03f, $"{column[i].GameObject.Name} moved from {rest[i]} to {column[i].Position}");
        }

        // Later, a new fault is a new incident with a line of its own.
        PoisonDuringNextStep(physics, column[0], static (ref Jitter2.Dynamics.RigidBodyData d) => d.Position.Y = float.NaN);
        StepPhysics(host);
        Assert.Equal(2, physics.NonFiniteIncidents);
        Assert.Equal(2, lines.Count);
        Assert.All(column, b => Assert.True(float.IsFinite(b.Position.Y) && float.IsFinite(b.Velocity.Y)));
    }

    /// <summary>Frames until the world has taken one more step (a frame may take none).</summary>
    private static void StepPhysics(HeadlessHost host)
    {
        var steps = host.Runtime.Physics.StepCount;
        while (host.Runtime.Physics.StepCount == steps)
        {
            host.Step();
        }
    }

    private delegate void Poison(ref Jitter2.Dynamics.RigidBodyData data);

    /// <summary>Spoils the body's state inside the solver's next step, where a blow-up happens.</summary>
    private static void PoisonDuringNextStep(PhysicsWorld physics, Rigidbody body, Poison poison)
    {
        var world = physics.Jitter;
        Jitter2.World.WorldStep? spoil = null;
        spoil = _ =>
        {
            world.PreSubStep -= spoil;
            poison(ref body.Body!.Data);
        };
        world.PreSubStep += spoil;
    }

    private sealed class VelocityDamper : Component
    {
        private Rigidbody? _body;

        protected internal override void Awake() => _body = GetComponent<Rigidbody>();

        protected internal override void FixedUpdate() => _body!.Velocity *= 0.99f;
    }
}
