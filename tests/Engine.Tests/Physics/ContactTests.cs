/*
 * Runs small scenes in a headless host and checks the enter and exit reports that ContactRecorder
 * components collect. A test creates the host first, since PhysicsScene's builders take none, then
 * places bodies, attaches recorders before the contact under test can begin, steps, and reads the
 * logs. The checks cover who touched whom, where, with which normal and in which step, and what
 * ends a contact: moving away, deactivation or a disabled collider. Waits for a report are bounded
 * by a step count, so one that never comes fails the test instead of hanging it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void A_box_landing_on_the_floor_reports_enter_to_both_then_exit_when_it_leaves()
    {
        using var host = new HeadlessHost();
        var floor = PhysicsScene.Floor();
        var floorLog = floor.AddComponent<ContactRecorder>();
        var box = PhysicsScene.Block(new Vector3(0.3f, 2f, 0f));
        var boxLog = box.GameObject.AddComponent<ContactRecorder>();

        Assert.True(host.StepUntil(() => boxLog.reports.Count > 0, 120));
        // The box rests on the floor for 30 more steps, so the single report below also proves
        // that a lasting contact isn't reported again.
        host.Step(30);

        var enter = Assert.Single(boxLog.reports);
        Assert.True(enter.Enter);
        Assert.Same(floor, enter.Other);
        Assert.Equal("Ground", enter.Tag);
        Assert.Equal(0f, enter.Point.Y, 0.02f);
        // The box is one unit wide and centred on x = 0.3, so its footprint runs from -0.2 to 0.8;
        // the range adds 0.01 on either side.
        Assert.InRange(enter.Point.X, -0.21f, 0.81f);
        // The normal points at the receiver: up for the box here, down for the floor below.
        AssertNear(Vector3.UnitY, enter.Normal);

        var floorEnter = Assert.Single(floorLog.reports);
        Assert.Same(box.GameObject, floorEnter.Other);
        Assert.Equal("Tile", floorEnter.Tag);
        AssertNear(-Vector3.UnitY, floorEnter.Normal);
        Assert.Equal(enter.Step, floorEnter.Step);

        box.Velocity = new Vector3(0f, 6f, 0f);
        Assert.True(host.StepUntil(() => boxLog.reports.Count > 1, 60));
        Assert.False(boxLog.reports[1].Enter);
        Assert.Same(floor, boxLog.reports[1].Other);
        Assert.Equal(2, floorLog.reports.Count);
        Assert.False(floorLog.reports[1].Enter);
    }

    [Fact]
    public void Stacked_boxes_report_each_other_with_normals_pointing_at_the_receiver()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var lower = PhysicsScene.Block(new Vector3(0f, 0.5f, 0f), name: "Lower");
        // The upper box starts with its underside at 1.05, a gap of 0.05 above the lower one's
        // top, so the contact begins during the run and near y = 1.
        var upper = PhysicsScene.Block(new Vector3(0f, 1.55f, 0f), name: "Upper");
        var lowerLog = lower.GameObject.AddComponent<ContactRecorder>();
        var upperLog = upper.GameObject.AddComponent<ContactRecorder>();
        host.Run(1f);

        var onLower = Assert.Single(upperLog.reports);
        Assert.Same(lower.GameObject, onLower.Other);
        AssertNear(Vector3.UnitY, onLower.Normal);
        Assert.Equal(1f, onLower.Point.Y, 0.05f);
        // The lower box also touches the floor, so its log has to be filtered by partner; the
        // upper one's needs no filter yet.
        var fromUpper = Assert.Single(lowerLog.Enters, r => r.Other == upper.GameObject);
        AssertNear(-Vector3.UnitY, fromUpper.Normal);
        Assert.Single(lowerLog.Enters, r => r.Tag == "Ground");

        // Knock the upper box off sideways: the pair ends, once on each side.
        upper.Velocity = new Vector3(6f, 2f, 0f);
        host.Run(1f);
        Assert.Single(upperLog.Exits, r => r.Other == lower.GameObject);
        Assert.Single(lowerLog.Exits, r => r.Other == upper.GameObject);
        Assert.Single(upperLog.Enters, r => r.Tag == "Ground");
    }

    [Fact]
    public void Taking_a_block_out_ends_its_contacts_and_what_slept_on_it_falls()
    {
        using var host = new HeadlessHost();
        PhysicsScene.UseColumnSettings(host);
        PhysicsScene.Floor(PhysicsScene.ColumnMaterial());
        var column = PhysicsScene.Column(4, PhysicsScene.ColumnMaterial());
        // ToList attaches the recorders once, right now. A lazy Select would add another recorder
        // to a block whenever the sequence was read.
        var logs = column.Select(b => b.GameObject.AddComponent<ContactRecorder>()).ToList();
        Assert.True(host.StepUntil(() => column.All(b => b.IsSleeping), 600));
        var topY = column[3].Position.Y;

        // Deactivation takes the body out of the world before any step runs, but the neighbours'
        // exits are read only after the next one.
        column[1].GameObject.SetActive(false);
        Assert.False(column[1].IsInWorld);
        host.Step();
        Assert.Single(logs[0].Exits, r => r.Other == column[1].GameObject);
        Assert.Single(logs[2].Exits, r => r.Other == column[1].GameObject);
        Assert.Empty(logs[1].Exits); // its own components are disabled with it

        // Block 2 was asleep, so it reaches block 0 only if losing its support wakes it.
        Assert.True(host.StepUntil(() => logs[2].Enters.Any(r => r.Other == column[0].GameObject), 120));
        host.Run(1f);
        // Blocks 2 and 3 each drop by the height of the missing block, taking the top centre from
        // about 3.5 to 2.5.
        Assert.Equal(topY - 1f, column[3].Position.Y, 0.03f);
    }

    [Fact]
    public void Scaling_a_body_resizes_its_box_in_place_and_keeps_its_contact()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var box = PhysicsScene.Block(new Vector3(0f, 0.5f, 0f));
        // A short sleep time lets the box fall asleep within the one-second run, so the scaling
        // below meets a sleeping body.
        box.SleepTime = 0.2f;
        var log = box.GameObject.AddComponent<ContactRecorder>();
        host.Run(1f);
        Assert.True(box.IsSleeping);

        // Doubling the size about the centre at 0.5 puts the underside at -0.5, half a unit inside
        // the floor; resting on top again means a centre near 1.
        box.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        host.Run(1f);
        Assert.InRange(box.Position.Y, 0.9f, 1.01f); // pushed out of the floor (the solver does that slowly)
        // Still one report: the resize must not show up as an exit followed by a new enter.
        var enter = Assert.Single(log.reports);
        Assert.True(enter.Enter);
    }

    [Fact]
    public void Reports_arrive_after_the_step_and_their_handlers_may_change_the_world()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var box = PhysicsScene.Block(new Vector3(0f, 1f, 0f));
        var log = box.GameObject.AddComponent<ContactRecorder>();
        // The two start out different, so the equality check below fails if the handler never
        // runs.
        var transformSeen = Vector3.Zero;
        var bodySeen = Vector3.One;
        var inFixedStep = false;
        log.onEnter = c =>
        {
            transformSeen = box.Transform.Position;
            bodySeen = box.Position;
            inFixedStep = host.Runtime.Clock.InFixedStep;

            // Mid-dispatch changes: another body appears, this one loses its collider.
            PhysicsScene.Block(new Vector3(3f, 0.5f, 0f));
            box.GetComponent<BoxCollider>()!.Enabled = false;
        };

        Assert.True(host.StepUntil(() => log.reports.Count >= 2, 120));
        Assert.True(inFixedStep);
        Assert.Equal(bodySeen, transformSeen); // the transform was already synced for this step
        Assert.False(log.reports[1].Enter);   // the disabled collider's contact ended at once
        host.Run(1f);
        Assert.True(box.Position.Y < -1f);    // no collider left: it falls through the floor
    }

    [Fact]
    public void Contacts_that_begin_or_end_in_one_step_are_reported_in_the_order_their_colliders_were_made()
    {
        // The solver's own order comes from a hash seeded per process; a replay needs it fixed.
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        // The positions are deliberately out of order, so that creation order can't be mistaken
        // for order along x.
        float[] made = [1.5f, -2.5f, 0.5f, 2.5f, -0.5f, -1.5f];
        var feet = made.Select((x, i) => PhysicsScene.Block(new Vector3(x, 0.5f, 0f), name: $"Foot{i}").GameObject.Name).ToList();
        host.Run(1f);

        var slab = new GameObject("Slab") { Tag = "Tile" };
        slab.Transform.Position = new Vector3(0f, 1.5f, 0f);
        // At 6.5 wide the slab covers the six feet, which span -3 to 3, and its underside starts
        // at 1.25, a quarter above their tops.
        slab.AddComponent<BoxCollider>().Size = new Vector3(6.5f, 0.5f, 1f);
        var body = slab.AddComponent<Rigidbody>();
        // With rotation frozen the slab stays level, so it meets and leaves the six feet in one
        // step, as the step checks at the end require.
        body.Constraints = RigidbodyConstraints.PlaneXY | RigidbodyConstraints.FreezeRotation;
        var log = slab.AddComponent<ContactRecorder>();
        Assert.True(host.StepUntil(() => log.reports.Count >= feet.Count, 120));
        host.Step(10);
        body.Velocity = new Vector3(0f, 8f, 0f);
        Assert.True(host.StepUntil(() => log.reports.Count >= 2 * feet.Count, 60));

        var enters = log.Enters.ToList();
        var exits = log.Exits.ToList();
        // This compares whole sequences, so a right set of names in the wrong order fails too.
        Assert.Equal(feet, enters.Select(r => r.Other.Name));
        Assert.Equal(feet, exits.Select(r => r.Other.Name));
        Assert.Single(enters.Select(r => r.Step).Distinct());
        Assert.Single(exits.Select(r => r.Step).Distinct());
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
