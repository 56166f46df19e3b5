/*
 * Runs small physics scenes in a headless host and checks what the rigid bodies report afterwards.
 * The host is created first, then PhysicsScene or plain GameObjects fill the scene, then Run
 * (seconds), Step (frames) or StepUntil (a condition with a step limit) moves time on. Expected
 * rest heights follow from unit blocks on a floor whose top is at y = 0, so a resting block has
 * its centre at 0.5. Some checks come straight after a write, with no step between, because the
 * change must show at once. VelocityDamper and KinematicMover write to their body from
 * FixedUpdate, as game code would.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void A_body_on_a_deactivated_object_leaves_the_simulation_and_rejoins_where_its_transform_is()
    {
        using var host = new HeadlessHost();
        var physics = host.Runtime.Physics;
        PhysicsScene.Floor();
        var box = PhysicsScene.Block(new Vector3(0f, 5f, 0f));
        // The floor counts as a body too: one for it and one for the block.
        Assert.Equal(2, physics.BodyCount);
        host.Run(0.25f);

        // Leaving the simulation takes effect in the call itself; no step runs before the two
        // checks.
        box.GameObject.SetActive(false);
        Assert.False(box.IsInWorld);
        Assert.Equal(1, physics.BodyCount);
        // Taken in mid-fall, so half a second of further simulation would show if the body were
        // still moved.
        var parked = box.Transform.Position;
        host.Run(0.5f);
        Assert.Equal(parked, box.Transform.Position);

        // Written while the body is out of the world. Reactivation must take its position from the
        // transform, which is why the position is compared exactly before any step.
        box.Transform.Position = new Vector3(2f, 3f, 0f);
        box.GameObject.SetActive(true);
        Assert.True(box.IsInWorld);
        Assert.Equal(new Vector3(2f, 3f, 0f), box.Position);
        host.Run(2f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.02f);
        Assert.Equal(2f, box.Transform.Position.X, 0.01f);

        GameObject.Destroy(box.GameObject);
        // The checks follow one step, so the test doesn't demand that Destroy acts at once, unlike
        // SetActive above.
        host.Step();
        Assert.False(box.IsInWorld);
        Assert.Equal(1, physics.BodyCount);
    }

    [Fact]
    public void Colliders_join_the_nearest_body_above_them_whatever_the_build_order()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();

        // Collider first, body second: the static collider moves over to the body.
        var plain = new GameObject("Plain");
        plain.Transform.Position = new Vector3(-3f, 2f, 0f);
        var plainCollider = plain.AddComponent<BoxCollider>();
        var plainBody = plain.AddComponent<Rigidbody>();
        Assert.Same(plainBody, plainCollider.AttachedRigidbody);

        // A collider on a child, offset one unit up and half a unit wide.
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(3f, 3f, 0f);
        var body = parent.AddComponent<Rigidbody>();
        // Keeps the child straight above its parent, otherwise the body could tip over the small
        // box and the final height couldn't be worked out.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var childCollider = child.AddComponent<BoxCollider>();
        childCollider.Size = new Vector3(0.5f, 0.5f, 0.5f);
        Assert.Same(body, childCollider.AttachedRigidbody);

        host.Run(2f);
        Assert.Equal(0.5f, plain.Transform.Position.Y, 0.02f);
        // The child's centre rests at half its height, 0.25, and the parent hangs one unit lower:
        // 0.25 - 1 = -0.75. The parent has no collider of its own, so nothing stops it passing
        // below the floor's top.
        Assert.Equal(-0.75f, parent.Transform.Position.Y, 0.02f); // the child's box rests on the floor

        // Without its body the child's collider stays behind as a static one; a box lands on it.
        body.Enabled = false;
        Assert.True(childCollider.IsInWorld);
        Assert.Null(childCollider.AttachedRigidbody);
        var dropped = PhysicsScene.Block(new Vector3(3f, 2f, 0f));
        host.Run(2f);
        // The child's box spans y = 0 to 0.5 and the dropped block adds its own half height of
        // 0.5.
        Assert.Equal(0.5f + 0.5f, dropped.Position.Y, 0.03f);
    }

    [Fact]
    public void A_transform_write_into_a_sleeping_column_moves_its_block_without_dropping_the_ones_above()
    {
        using var host = new HeadlessHost();
        PhysicsScene.UseColumnSettings(host);
        PhysicsScene.Floor(PhysicsScene.ColumnMaterial());
        var column = PhysicsScene.Column(10, PhysicsScene.ColumnMaterial());
        // The whole column has to be asleep before the write, otherwise the test would only show
        // how an awake stack reacts.
        Assert.True(host.StepUntil(() => column.All(b => b.IsSleeping), 600));
        var before = column[4].Position;

        column[4].Transform.Position = before + new Vector3(0.01f, 0f, 0f);
        // Keeps the lowest vertical speed of the top block over the ten steps. It starts at zero,
        // so upward motion is ignored and only a loss of support below shows up.
        var worstFall = 0f;
        for (var i = 0; i < 10; i++)
        {
            host.Step();
            worstFall = MathF.Min(worstFall, column[9].Velocity.Y);
        }

        // The tolerance of 2 mm is well under the 10 mm shift, so a block that ignored the write
        // or was pushed back fails.
        Assert.Equal(before.X + 0.01f, column[4].Position.X, 0.002f);
        Assert.True(worstFall > -0.05f, $"the top fell at {worstFall} m/s");
    }

    [Fact]
    public void Velocity_writes_every_step_let_a_body_sleep_and_one_that_changes_it_wakes_it()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var box = PhysicsScene.Block(new Vector3(0f, 0.5f, 0f));
        box.SleepTime = 0.2f;
        var damper = box.GameObject.AddComponent<VelocityDamper>();
        Assert.True(host.StepUntil(() => box.IsSleeping, 300));
        // Shows that the damper really was writing while the body settled; without it the sleep
        // would prove nothing.
        Assert.True(damper.writes > 10);
        // The damper goes on writing here, but zero scaled by any factor is still zero, and a
        // write that leaves the velocity as it was must not wake the body.
        host.Run(1f);
        Assert.True(box.IsSleeping);
        Assert.Equal(Vector3.Zero, box.Velocity);

        box.Velocity = new Vector3(2f, 0f, 0f);
        // The damper and the floor both slow the box, so the distance asked for is small: 0.05 m
        // is 0.025 s of travel at 2 m/s.
        host.Step(3);
        Assert.False(box.IsSleeping);
        Assert.True(box.Position.X > 0.05f);
    }

    [Fact]
    public void A_push_in_the_very_step_its_column_would_fall_asleep_is_not_lost()
    {
        // One step per frame, so the frame in which the column falls asleep is known exactly.
        static (HeadlessHost Host, List<Rigidbody> Column) Build()
        {
            var host = new HeadlessHost(frameSeconds: 0.012f);
            PhysicsScene.UseColumnSettings(host);
            PhysicsScene.Floor(PhysicsScene.ColumnMaterial());
            return (host, PhysicsScene.Column(4, PhysicsScene.ColumnMaterial()));
        }

        int framesUntilAsleep;
        var (probe, probeColumn) = Build();
        using (probe)
        {
            framesUntilAsleep = 0;
            while (!probeColumn[0].IsSleeping)
            {
                probe.Step();
                framesUntilAsleep++;
            }
        }

        var (host, column) = Build();
        using (host)
        {
            // Stops one frame short: had the probe slept after 100 frames, this would run 99. The
            // next frame is then the one in which the column would fall asleep.
            host.Step(framesUntilAsleep - 1);
            Assert.False(column[2].IsSleeping);
            var x = column[2].Position.X;
            column[2].Velocity = new Vector3(1f, 0f, 0f);
            // The first step is the one that would have put the column to sleep, the second shows
            // that the push outlives it. At 1 m/s two steps of 0.012 s cover at most 0.024 m, and
            // friction takes some of that.
            host.Step(2);
            Assert.False(column[2].IsSleeping);
            Assert.True(column[2].Velocity.X > 0.5f, $"velocity {column[2].Velocity}");
            Assert.True(column[2].Position.X > x + 0.005f);
        }
    }

    [Fact]
    public void Constraints_keep_the_plane_and_lock_turning_about_z_at_run_time()
    {
        using var host = new HeadlessHost();
        var box = PhysicsScene.Block(new Vector3(0f, 10f, 0f));
        box.UseGravity = false;
        box.Velocity = new Vector3(1f, 0f, 1f);
        // The block comes with movement along Z already locked, and the lock applies to the write
        // itself, before any step.
        Assert.Equal(0f, box.Velocity.Z);

        // Adds to the flags already set; a plain assignment would drop the lock on the plane that
        // the later Z checks need.
        box.Constraints |= RigidbodyConstraints.FreezeRotationZ;
        box.AngularVelocity = new Vector3(1f, 1f, 3f);
        host.Run(0.5f);
        Assert.Equal(Vector3.Zero, box.AngularVelocity);
        Assert.Equal(Quaternion.Identity, box.Transform.Rotation);
        Assert.Equal(0f, box.Transform.Position.Z);
        // 1 m/s for 0.5 s. Locking rotation mustn't slow the movement within the plane.
        Assert.Equal(0.5f, box.Transform.Position.X, 0.02f);

        box.Constraints &= ~RigidbodyConstraints.FreezeRotationZ;
        box.AngularVelocity = new Vector3(0f, 0f, 3f);
        host.Run(0.5f);
        // 3 rad/s for 0.5 s is at most 1.5 rad, about 86 degrees; ten are enough to show that the
        // body turns again.
        Assert.True(MathF.Abs(box.Transform.EulerAngles.Z) > 10f);
        Assert.Equal(0f, box.Transform.Position.Z);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_carries_what_rests_on_it_when_moved()
    {
        using var host = new HeadlessHost();
        var platform = PhysicsScene.Block(new Vector3(0f, 2f, 0f), name: "Platform");
        platform.IsKinematic = true;
        // The platform's top is at 2.5 and the rider's underside at 2.55, so it drops 0.05 and
        // settles at y = 3.
        var rider = PhysicsScene.Block(new Vector3(0f, 3.05f, 0f), name: "Rider");
        host.Run(1f);
        Assert.Equal(2f, platform.Position.Y);
        Assert.Equal(3f, rider.Position.Y, 0.02f);

        var mover = platform.GameObject.AddComponent<KinematicMover>();
        mover.velocity = new Vector3(1f, 0f, 0f);
        host.Run(1f);
        Assert.Equal(1f, platform.Position.X, 0.05f);
        // The rider is moved only by friction with the platform, so it may lag a little and gets a
        // wider tolerance than the platform.
        Assert.Equal(platform.Position.X, rider.Position.X, 0.1f);
        Assert.Equal(2f, platform.Position.Y);

        // Becoming kinematic stops a moving body where it is.
        rider.Velocity = new Vector3(0f, 3f, 0f);
        rider.IsKinematic = true;
        Assert.Equal(Vector3.Zero, rider.Velocity);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.5f)]          // 10 N on 2 kg for one 0.1 s step
    [InlineData(ForceMode.Acceleration, 1f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Forces_act_on_the_body_mass(ForceMode mode, float expectedSpeed)
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        // Matches the fixed step to the frame, so each host step is one physics step and the
        // expected speeds can be worked out by hand.
        host.Runtime.Clock.FixedDeltaTime = 0.1f;
        var box = PhysicsScene.Block(Vector3.Zero);
        box.UseGravity = false;
        box.LinearDamping = 0f;
        box.Mass = 2f;
        // With 10 along X and a mass of 2: Force gives 10 / 2 * 0.1 = 0.5, Acceleration 10 * 0.1 =
        // 1, Impulse 10 / 2 = 5, and VelocityChange 10 as it is.
        box.AddForce(new Vector3(10f, 0f, 0f), mode);
        // Three steps for a single AddForce: a force that was kept and applied again would give
        // 1.5 instead of 0.5 in the first case.
        host.Step(3);
        Assert.Equal(expectedSpeed, box.Velocity.X, 1e-3f);
    }

    [Fact]
    public void A_copy_of_a_body_simulates_on_its_own()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var original = PhysicsScene.Block(new Vector3(0f, 0.5f, 0f));
        original.IsKinematic = true;
        var copyObject = GameObject.Instantiate(original.GameObject);
        var copy = copyObject.GetComponent<Rigidbody>()!;
        copy.IsKinematic = false;
        // Moved aside so that it lands on the floor and not on the original.
        copy.Transform.Position = new Vector3(3f, 4f, 0f);
        Assert.NotSame(original.Colliders[0], copy.Colliders[0]);
        // Floor, original and copy; the copy has a body of its own in the simulation.
        Assert.Equal(3, host.Runtime.Physics.BodyCount);

        host.Run(2f);
        Assert.Equal(0.5f, copy.Position.Y, 0.02f);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), original.Position);
    }

    /// <summary>The game's kind of per-step velocity damping, written every fixed step.</summary>
    private sealed class VelocityDamper : Component
    {
        public int writes;

        protected internal override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            // The share of speed lost in one step. The factor 1 - a equals exp(-0.8 * dt), so the
            // loss per second doesn't depend on the step length: about 0.45 of the speed is left
            // after one second.
            var a = 1f - MathF.Exp(-0.8f * Runtime.Clock.FixedDeltaTime);
            var v = body.Velocity;
            body.Velocity = new Vector3(v.X * (1f - a), v.Y * (1f - a), 0f);
            writes++;
        }
    }

    private sealed class KinematicMover : Component
    {
        public Vector3 velocity;

        protected internal override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            // Moves the target by one step's share of the velocity, so the shares add up to the
            // full velocity over a second.
            body.MovePosition(body.Position + (velocity * Runtime.Clock.FixedDeltaTime));
        }
    }
}
