using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

/// <summary>Contacts between blocks held in the x–y plane, in the solver world itself.</summary>
public sealed class LockedAxesContactTests
{
    private const float Size = 0.35f;

    private const RigidbodyConstraints NoTurn = RigidbodyConstraints.PlaneXY | RigidbodyConstraints.FreezeRotationZ;

    [Fact]
    public void A_refill_landing_on_a_column_with_every_turn_locked_leaves_every_body_finite()
    {
        // Found by dropping refills on randomised columns: four blocks standing almost exactly
        // upright on the stage, a fifth tilted 5.5°, then every turn locked (as while a swipe slides
        // and a refill lands) and a refill dropped at 8 m/s. Before the contact normals were kept in
        // the plane, the bottom block's contact with the stage grew a tangent along z to a part in
        // 10^23, its effective mass came out infinite, and 14 frames after the drop the solver
        // turned the whole column into NaN in one substep.
        using var host = new HeadlessHost();
        host.Runtime.Clock.FixedDeltaTime = 0.02f;
        var physics = host.Runtime.Physics;
        physics.SolverIterations = 14;
        physics.RelaxationIterations = 4;
        physics.Substeps = 2;
        var material = PhysicsScene.ColumnMaterial();
        Stage(material);
        (float X, float Y, float Tilt)[] column =
        [
            (-7.912137E-10f, 0.1770001f, 5.9652643E-07f),
            (3.8643543E-07f, 0.52900034f, -8.037743E-07f),
            (-2.860606E-07f, 0.8810005f, 1.9265607E-07f),
            (-4.9642907E-08f, 1.2330006f, 2.9489155E-07f),
            (0.037837777f, 1.6010989f, 0.096824646f),
        ];
        var blocks = column.Select((b, i) => ColumnBlock($"Block{i}", b.X, b.Y, b.Tilt, material, RigidbodyConstraints.PlaneXY)).ToList();
        var refill = ColumnBlock("Refill", 0.017362982f, 3.4694626f, 0.01303109f, material, NoTurn);
        refill.LinearDamping = 0f;
        refill.AngularDamping = 0f;
        refill.GameObject.SetActive(false);
        blocks.Add(refill);

        host.Step(60);
        foreach (var block in blocks)
        {
            block.Constraints = NoTurn;
        }

        refill.GameObject.SetActive(true);
        refill.Velocity = new Vector3(0f, -8f, 0f);
        for (var frame = 0; frame < 90; frame++)
        {
            host.Step();
            AssertContactsInPlane(physics);
        }

        Assert.Equal(0, physics.NonFiniteBodies);
        Assert.All(blocks, b => Assert.True(float.IsFinite(b.Position.X + b.Position.Y + b.Velocity.X + b.Velocity.Y), b.GameObject.Name));
        Assert.InRange(refill.Position.Y, 1.7f, 2.3f);
    }

    [Fact]
    public void Plane_blocks_overlapping_front_to_back_neither_blow_up_nor_shove_each_other_sideways()
    {
        // Two unit blocks held in parallel planes 0.3 apart overlap along z, right on top of each
        // other, the back one turned a hair about x: the contact's normal comes out as z but for
        // parts in 10^7 in x and y. The only way apart is along z, which neither may take, so the
        // contact has nothing to do. Solved along the rounding instead, it shoved the front block
        // 55 km up at 10^5 m/s within a second.
        using var host = new HeadlessHost();
        var physics = host.Runtime.Physics;
        physics.Gravity = Vector3.Zero;
        var front = PhysicsScene.Block(new Vector3(0f, 2f, 0f), name: "Front");
        var back = PhysicsScene.Block(new Vector3(0f, 2f, 0.3f), name: "Back");
        back.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1e-6f);
        front.Constraints = NoTurn;
        back.Constraints = NoTurn;

        host.Run(1f);

        Assert.Equal(0, physics.NonFiniteBodies);
        Assert.True(physics.ContactCount > 0, "the blocks should touch");
        Assert.Equal(new Vector3(0f, 2f, 0f), front.Position);
        Assert.Equal(new Vector3(0f, 2f, 0.3f), back.Position);
        Assert.Equal(Vector3.Zero, front.Velocity);
    }

    /// <summary>Every direction of every contact's basis lies exactly in the x–y plane or exactly along z.</summary>
    private static void AssertContactsInPlane(PhysicsWorld physics)
    {
        foreach (ref var data in physics.Jitter.RawData.ActiveContacts)
        {
            for (var i = 0; i < 4; i++)
            {
                if ((data.UsageMask & (1u << i)) == 0)
                {
                    continue;
                }

                ref var c = ref i == 0 ? ref data.Contact0 : ref i == 1 ? ref data.Contact1 : ref i == 2 ? ref data.Contact2 : ref data.Contact3;
                Assert.True(c.Normal.Z == 0f, $"normal {c.Normal}");
                Assert.True(InPlaneOrAlongZ(c.Tangent1) && InPlaneOrAlongZ(c.Tangent2), $"tangents {c.Tangent1}, {c.Tangent2}");
            }
        }
    }

    private static bool InPlaneOrAlongZ(JVector v) => v.Z == 0f || (v.X == 0f && v.Y == 0f);

    /// <summary>The game's stage: a thin slab whose collider sits below its object's origin, on a wide floor.</summary>
    private static void Stage(PhysicMaterial material)
    {
        var ground = new GameObject("Ground") { Tag = "Ground" };
        var stage = ground.AddComponent<BoxCollider>();
        stage.FitToBounds(new Vector3(0f, -0.0525f, 0f), new Vector3(7.4f * Size, 0.3f * Size, 7.4f * Size));
        stage.SharedMaterial = material;
        var floor = new GameObject("Floor") { Tag = "Ground" };
        floor.Transform.SetParent(ground.Transform, worldPositionStays: false);
        floor.Transform.LocalPosition = new Vector3(0f, -0.3f * Size, 0f);
        var wide = floor.AddComponent<BoxCollider>();
        wide.FitToBounds(new Vector3(0f, -0.5f * Size, 0f), new Vector3(60f * Size, Size, 60f * Size));
        wide.SharedMaterial = material;
    }

    /// <summary>A block of the game's size with the game's body settings, turned <paramref name="tilt"/> radians about z.</summary>
    private static Rigidbody ColumnBlock(string name, float x, float y, float tilt, PhysicMaterial material, RigidbodyConstraints constraints)
    {
        var go = new GameObject(name) { Tag = "Tile" };
        go.Transform.Position = new Vector3(x, y, 0f);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt);
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector3(Size);
        collider.SharedMaterial = material;
        var body = go.AddComponent<Rigidbody>();
        body.Constraints = constraints;
        body.LinearDamping = 2.5f;
        body.AngularDamping = 3f;
        body.SleepLinearVelocity = 0.08f;
        body.SleepAngularVelocity = 0.25f;
        body.SleepTime = 0.12f;
        return body;
    }
}
