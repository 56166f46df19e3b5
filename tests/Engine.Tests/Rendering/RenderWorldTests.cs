/*
 * Checks the lists a render world keeps of renderers, texts and lights, and how the main camera is
 * picked. Objects are switched off, disabled, copied and destroyed, and the counts are read
 * straight after each change; only destruction is followed by a step first.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderWorldTests
{
    [Fact]
    public void The_lists_hold_exactly_the_enabled_things_in_active_objects()
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.Of(host.Runtime);
        var block = new GameObject("block");
        var renderer = block.AddComponent<MeshRenderer>();
        var label = new GameObject("label");
        label.Transform.SetParent(block.Transform);
        var text = label.AddComponent<TextMesh>();
        var light = new GameObject("sun").AddComponent<Light>();
        var other = new GameObject("other").AddComponent<MeshRenderer>();

        Assert.Equal((2, 1, 1), (world.Renderers.Count, world.Texts.Count, world.Lights.Count));

        block.SetActive(false);
        // The label is a child of the block, so its text goes with it although the label itself
        // wasn't touched.
        Assert.Equal((1, 0), (world.Renderers.Count, world.Texts.Count));
        Assert.Same(other, world.Renderers[0]);

        block.SetActive(true);
        renderer.Enabled = false;
        Assert.Equal((1, 1), (world.Renderers.Count, world.Texts.Count));

        var copy = GameObject.Instantiate(block);
        // The copy's renderer is disabled like the one it was copied from, so only the text count
        // grows.
        Assert.Equal((1, 2), (world.Renderers.Count, world.Texts.Count));

        GameObject.Destroy(copy);
        GameObject.Destroy(light.GameObject);
        host.Step();
        Assert.Equal((1, 1, 0), (world.Renderers.Count, world.Texts.Count, world.Lights.Count));
        Assert.Same(text, world.Texts[0]);
        Assert.NotSame(world, RenderWorld.Of(new HeadlessHost().Runtime));
    }

    [Fact]
    public void The_main_camera_is_the_first_made_enabled_camera_tagged_for_it()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        var untagged = new GameObject("untagged").AddComponent<Camera>();
        Assert.Null(Camera.Main);

        var first = new GameObject("first") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var second = new GameObject("second") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(first, Camera.Main);

        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        first.Enabled = true;
        // Creation order decides, not the order of enabling: the camera switched on last wins
        // because it was made first.
        Assert.Same(first, Camera.Main);
        GameObject.Destroy(first.GameObject);
        host.Step();
        Assert.Same(second, Camera.Main);
        Assert.NotSame(untagged, Camera.Main);
    }
}
