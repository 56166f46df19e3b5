using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Cairnix;

/// <summary>
/// The block as a designer lays it out: a rounded box of the scene's block size (every length below
/// is written for a unit block and scaled by it) wearing one material per number term,
/// the number on its front, back, left and right faces, a box collider with the block friction
/// material, a body in the x–y plane, a sparkle burst, an oil ring and a glue coat with two blend
/// shapes (the seam, then the ooze). The board copies the inactive template for every block.
/// </summary>
internal static class BlockTemplate
{
    /// <summary>Sideways gap between a face and its label (in block widths), so the label never fights the face.</summary>
    private const float LabelLift = 0.503f;

    /// <summary>One material per number term, lowest first.</summary>
    public static Material[] Materials(GameSceneData data)
    {
        var colors = data.look.blockColors;
        var materials = new Material[colors.Length];
        for (var i = 0; i < colors.Length; i++)
        {
            materials[i] = new Material($"Block {i}") { Color = Color.FromHex(colors[i]), Smoothness = data.look.blockSmoothness };
        }

        return materials;
    }

    public static PhysicMaterial BlockSurface(GameSceneData data) => new("Block")
    {
        DynamicFriction = data.physics.block.friction,
        StaticFriction = data.physics.block.friction,
        Bounciness = data.physics.block.bounciness,
        FrictionCombine = data.physics.block.frictionCombine,
        BounceCombine = data.physics.block.bounceCombine,
    };

    /// <summary>The inactive template the board copies; it sits where it is made and never runs itself.</summary>
    public static Item Build(GameSceneData data, Material[] materials, PhysicMaterial surface, Transform? parent)
    {
        var root = new GameObject("Block") { Tag = Item.TileTag };
        root.SetActive(false);
        if (parent is not null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }

        var item = AddVisuals(root, data, materials);
        var size = data.blockSize;
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(size);
        collider.SharedMaterial = surface;

        var settings = data.physics.block;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = settings.mass;
        body.LinearDamping = settings.linearDamping;
        body.AngularDamping = settings.angularDamping;
        body.SleepLinearVelocity = settings.sleepLinearVelocity;
        body.SleepAngularVelocity = settings.sleepAngularVelocity;
        body.SleepTime = settings.sleepTime;
        body.Constraints = settings.planeXY ? RigidbodyConstraints.PlaneXY : RigidbodyConstraints.None;

        var sparkle = SceneEffects.Particles(root.Transform, "Sparkle", data.effects.blockSparkle, size);
        sparkle.GameObject.SetActive(false);
        item.particleSparkle = sparkle;
        item.slickEffect = SlickRing(root.Transform, size);
        item.glueMeshRenderer = GlueCoat(root.Transform, size);
        return item;
    }

    /// <summary>A block that only shows a number: no body, no collider, no effects (the crown's display).</summary>
    public static Item BuildDisplay(GameSceneData data, Material[] materials, Transform parent)
    {
        var root = new GameObject("Display Block") { Tag = "Untagged" };
        root.SetActive(false);
        root.Transform.SetParent(parent, worldPositionStays: false);
        var item = AddVisuals(root, data, materials);
        root.SetActive(true);
        return item;
    }

    private static Item AddVisuals(GameObject root, GameSceneData data, Material[] materials)
    {
        // The mesh itself has the block's size (the object stays unscaled, so tweens of its scale
        // keep their meaning) and the board reads the block size from its bounds.
        var size = data.blockSize;
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.mesh = new Mesh("Block", PrimitiveType.RoundedBox, new Vector3(size));
        renderer.SharedMaterial = materials[0];

        var textColor = Color.FromHex(data.look.textColor);
        var lift = LabelLift * size;
        var labels = new TextMesh[]
        {
            Label(root.Transform, "Front", new Vector3(0f, 0f, -lift), Quaternion.Identity, textColor, size),
            Label(root.Transform, "Back", new Vector3(0f, 0f, lift), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), textColor, size),
            Label(root.Transform, "Left", new Vector3(-lift, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.5f), textColor, size),
            Label(root.Transform, "Right", new Vector3(lift, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI * 0.5f), textColor, size),
        };

        var item = root.AddComponent<Item>();
        item.textsNumber = labels;
        item.materials = materials;
        return item;
    }

    private static TextMesh Label(Transform parent, string name, Vector3 position, Quaternion rotation, Color color, float size)
    {
        var go = new GameObject("Number " + name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        var text = go.AddComponent<TextMesh>();
        text.color = color;
        text.characterSize = 0.46f * size;
        text.maxWidth = 0.84f * size;
        text.fontSize = 128;
        text.anchor = TextAnchor.MiddleCenter;
        return text;
    }

    private static Transform SlickRing(Transform parent, float size)
    {
        // The effect's full size is its root's unit scale; the show and hide tween that scale.
        // A glossy coat over the block and a dark ring where it drips off its bottom edge.
        var root = new GameObject("Slick");
        root.Transform.SetParent(parent, worldPositionStays: false);
        ScenePart.Add(root.Transform, "Oil Coat", Mesh.RoundedBox, Vector3.Zero, new Vector3(1.06f, 1.06f, 1.06f) * size,
            new Material("Oil Coat") { Color = new Color(0.42f, 0.3f, 0.06f, 0.42f), Smoothness = 1f });
        ScenePart.Add(root.Transform, "Oil Ring", Mesh.Cylinder, new Vector3(0f, -0.47f, 0f) * size, new Vector3(1.34f, 0.1f, 1.34f) * size,
            new Material("Oil Ring") { Color = new Color(0.14f, 0.1f, 0.04f, 0.92f), Smoothness = 0.95f });
        return root.Transform;
    }

    private static BlendShapeRenderer GlueCoat(Transform parent, float size)
    {
        var go = new GameObject("Glue");
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.SetActive(false);
        var glue = go.AddComponent<BlendShapeRenderer>();
        glue.mesh = Mesh.RoundedBox;

        // Collapsed at rest; shape 0 fills the seam to the block above, shape 1 lets it ooze out.
        glue.baseSize = new Vector3(1.02f, 0f, 1.02f) * size;
        glue.baseOffset = new Vector3(0f, 0.5f, 0f) * size;
        glue.AddBlendShape("Seam", new Vector3(0f, 0.24f, 0f) * size);
        glue.AddBlendShape("Ooze", new Vector3(0.22f, 0.1f, 0.22f) * size, new Vector3(0f, -0.02f, 0f) * size);
        glue.SharedMaterial = new Material("Glue") { Color = new Color(0.98f, 0.74f, 0.2f, 0.82f), Smoothness = 0.9f };
        return glue;
    }
}
