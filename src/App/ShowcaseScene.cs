/*
 * Registers two scene builders that share Build and differ only in block count, 7 or 17. Build
 * creates the camera, lights, floor and blocks directly and keeps no state here, but it draws from
 * the shared Runtime.Current.Random and writes the shared RenderSettings.Current, so the runtime
 * must be in place before a builder runs. AddLight and AddLabel turn directions and face positions
 * into game objects, and ColourOf picks a block's colour from its index.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace App;

/// <summary>
/// A still column of numbered blocks on a floor, lit and framed the way the game frames its board:
/// what the window shows when no game scene is there, and what the window benchmark draws (with
/// the full 17 blocks). Each block carries a label on its front, back, sides and top, so the
/// numbers turn with it.
/// </summary>
internal static class ShowcaseScene
{
    public const string Name = "Showcase";
    public const string BenchName = "WindowBench";

    public static void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(Name, _ => Build(7));
        scenes.Register(BenchName, _ => Build(17));
    }

    private static void Build(int blocks)
    {
        // The whole framing follows from the column's height. Seven blocks give top 7.5, camera
        // height 5.65 and the minimum distance 12, since 7.5 * 1.35 is only 10.125; seventeen give
        // 17.5, 11.85 and 23.625, so a taller column pushes the camera back.
        var top = blocks + 0.5f;
        var cameraY = (top * 0.62f) + 1f;
        var cameraDistance = Math.Max(12f, top * 1.35f);
        var lookAtY = top * 0.48f;
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, cameraY, -cameraDistance);
        // Pitch is the angle from the camera down to lookAtY: for seven blocks, 5.65 - 3.6 = 2.05
        // over a distance of 12, about 9.7 degrees.
        camera.Transform.Rotation = MathUtil.Euler(MathF.Atan2(cameraY - lookAtY, cameraDistance) * MathUtil.Rad2Deg, 0f, 0f);
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.backgroundColor = new Color(0.86f, 0.89f, 0.93f);
        cam.backgroundTopColor = new Color(0.47f, 0.6f, 0.76f);

        AddLight("Sun", new Vector3(0.35f, -0.8f, 0.5f), new Color(1f, 0.97f, 0.92f), 0.62f);
        AddLight("Fill", new Vector3(-0.7f, -0.25f, 0.45f), new Color(0.75f, 0.82f, 1f), 0.22f);
        RenderWorldSettings();

        var floor = new GameObject("Ground") { Tag = "Ground" };
        floor.Transform.Position = new Vector3(0f, -0.2f, 0f);
        floor.Transform.LocalScale = new Vector3(5.5f, 0.4f, 5.5f);
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.mesh = Mesh.Cylinder;
        floorRenderer.SharedMaterial = new Material("Ground") { Color = new Color(0.8f, 0.78f, 0.74f), Smoothness = 0.1f };

        var random = Runtime.Current.Random;
        long number = 2;
        for (var i = 0; i < blocks; i++)
        {
            var block = new GameObject($"Block {number}") { Tag = "Tile" };
            // Each block takes two random values, yaw first and then the sideways shift; another
            // draw in between changes every value after it.
            var yaw = random.Range(-7f, 7f);
            block.Transform.Position = new Vector3(random.Range(-0.05f, 0.05f), 0.5f + i, 0f);
            block.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
            var r = block.AddComponent<MeshRenderer>();
            r.mesh = Mesh.RoundedBox;
            r.SharedMaterial = new Material($"Block {number}") { Color = ColourOf(i), Smoothness = 0.45f };
            var text = Cairnix.Utils.FormatToItemString(number);
            // Label positions are local to the block, half a unit from its centre, and each
            // rotation turns the text to face outwards from that side.
            AddLabel(block, text, new Vector3(0f, 0f, -0.5f), Quaternion.Identity);
            AddLabel(block, text, new Vector3(0f, 0f, 0.5f), MathUtil.Euler(0f, 180f, 0f));
            AddLabel(block, text, new Vector3(-0.5f, 0f, 0f), MathUtil.Euler(0f, 90f, 0f));
            AddLabel(block, text, new Vector3(0.5f, 0f, 0f), MathUtil.Euler(0f, -90f, 0f));
            AddLabel(block, text, new Vector3(0f, 0.5f, 0f), MathUtil.Euler(90f, 0f, 0f));
            number *= 2;
        }
    }

    private static void RenderWorldSettings() =>
        RenderSettings.Current.AmbientLight = new Color(0.5f, 0.52f, 0.58f);

    private static void AddLight(string name, Vector3 direction, Color color, float intensity)
    {
        var go = new GameObject(name);
        // Asin needs a unit vector, as a component beyond 1 would give NaN; a zero direction has
        // no valid result. The sun's direction becomes a pitch of about 53 degrees downwards and a
        // yaw of about 35.
        var d = Vector3.Normalize(direction);
        go.Transform.Rotation = MathUtil.Euler(MathF.Asin(-d.Y) * MathUtil.Rad2Deg, MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg, 0f);
        var light = go.AddComponent<Light>();
        light.color = color;
        light.intensity = intensity;
    }

    private static void AddLabel(GameObject block, string text, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject("Label");
        go.Transform.SetParent(block.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        var tm = go.AddComponent<TextMesh>();
        tm.Text = text;
        tm.characterSize = 0.46f;
        tm.maxWidth = 0.84f;
        tm.fontSize = 96;
        tm.color = Color.White;
    }

    /// <summary>One clear colour per number, the way the game gives each term its own material.</summary>
    private static Color ColourOf(int term)
    {
        ReadOnlySpan<uint> palette =
        [
            0x4FB3A9, 0xF2A541, 0xE8657A, 0x6C7BD0, 0x8CC152, 0xF0795B, 0xA66CC6, 0x3FA7D6, 0xD9534F,
            0xE0B531, 0x5B8C5A, 0xC0589B, 0x2E86AB, 0xF18F01, 0x7D5BA6, 0x48A9A6, 0xC73E1D,
        ];
        // The remainder wraps the index, so term 17 would reuse the first of the 17 colours; term
        // must not be negative. 0x4FB3A9 splits into 79, 179 and 169, or about 0.31, 0.70 and
        // 0.66.
        var rgb = palette[term % palette.Length];
        return new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
    }
}
