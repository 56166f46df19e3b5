using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

/// <summary>Builds the board the way the game lays it out: a floor at y = 0, unit blocks in the x–y plane.</summary>
internal static class PhysicsScene
{
    /// <summary>The settings the tall column stands with (fixed step and iterations as the game tunes them at full height).</summary>
    public static void UseColumnSettings(HeadlessHost host)
    {
        host.Runtime.Clock.FixedDeltaTime = 0.012f;
        var physics = host.Runtime.Physics;
        physics.SolverIterations = 24;
        physics.RelaxationIterations = 4;
        physics.Substeps = 2;
    }

    public static PhysicMaterial ColumnMaterial() => new("Block")
    {
        DynamicFriction = 0.5f,
        StaticFriction = 0.5f,
        Bounciness = 0f,
        FrictionCombine = PhysicMaterialCombine.Minimum,
        BounceCombine = PhysicMaterialCombine.Minimum,
    };

    public static GameObject Floor(PhysicMaterial? material = null)
    {
        var floor = new GameObject("Floor") { Tag = "Ground" };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var collider = floor.AddComponent<BoxCollider>();
        collider.Size = new Vector3(40f, 1f, 40f);
        collider.SharedMaterial = material;
        return floor;
    }

    public static Rigidbody Block(Vector3 position, PhysicMaterial? material = null, string name = "Block")
    {
        var block = new GameObject(name) { Tag = "Tile" };
        block.Transform.Position = position;
        block.AddComponent<BoxCollider>().SharedMaterial = material;
        var body = block.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.PlaneXY;
        return body;
    }

    /// <summary>A column of unit blocks resting on the floor at heights 0.5, 1.5, …, with the column's body settings.</summary>
    public static List<Rigidbody> Column(int count, PhysicMaterial material)
    {
        var blocks = new List<Rigidbody>(count);
        for (var i = 0; i < count; i++)
        {
            var body = Block(new Vector3(0f, 0.5f + i, 0f), material, $"Block{i}");
            body.Mass = 1f;
            body.LinearDamping = 2f;
            body.AngularDamping = 0f;
            body.SleepLinearVelocity = 0.2f;
            body.SleepAngularVelocity = 0.2f;
            body.SleepTime = 0.2f;
            blocks.Add(body);
        }

        return blocks;
    }

    /// <summary>The main camera in front of the column, looking along +z.</summary>
    public static Camera Camera(Vector3 position)
    {
        var go = new GameObject("Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        go.Transform.Position = position;
        return go.AddComponent<Camera>();
    }
}
