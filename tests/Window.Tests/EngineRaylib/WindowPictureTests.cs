/*
 * Renders small scenes through RaylibHost into a real window, saves a screenshot and compares
 * chosen pixels with the colours the scene was built from. Each test creates the host, then the
 * runtime, then the camera and objects, runs three frames, and only then loads the PNG and reads
 * host.View, the rectangle of the window that holds the game picture. Outside the border test,
 * expected points are worked out in picture pixels with y going up, and helpers turn them into
 * image pixels with y going down. Comparisons have a tolerance, so colours a test must tell apart
 * need clearly different bytes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;
using Engine.UI;
using Window.Tests.Support;

namespace Window.Tests.EngineRaylib;

/// <summary>
/// The backend in this process, drawing into a real window: things land on the pixels the
/// engine's own camera maths says they do (so picking and drawing agree, and the left-handed
/// engine is not drawn mirrored), labels show only from the side they face, and the UI sits where
/// its rectangles are. Colours are unlit so a pixel can be compared with its material.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowPictureTests
{
    private static readonly Color Red = new(0.9f, 0.1f, 0.1f);
    private static readonly Color Blue = new(0.1f, 0.2f, 0.9f);
    private static readonly Color Green = new(0.1f, 0.8f, 0.2f);
    /// <summary>
    /// In bytes this is (25, 25, 25), which Near cannot tell from the window border's (14, 16, 22):
    /// the differences of 11, 9 and 3 are all within its tolerance of 12. Don't use it where a test
    /// has to separate the two.
    /// </summary>
    private static readonly Color Dark = new(0.1f, 0.1f, 0.1f);
    private static readonly Color Sky = new(0.5f, 0.5f, 0.5f);

    [WindowFact]
    public void Objects_land_where_the_engine_camera_projects_them_in_any_window_shape()
    {
        // One window is taller than wide and one wider than tall. The using declarations end with
        // each pass, in reverse order, so the runtime and host of the first shape are disposed
        // before the second host is created.
        foreach (var (w, h) in new[] { (540, 960), (900, 700) })
        {
            using var dir = new TempDirectory();
            var shot = dir.File("world.png");
            using var host = new RaylibHost(new RaylibHostOptions { Width = w, Height = h, Uncapped = true });
            using var runtime = new Runtime(1, host.Input);
            var camera = MakeCamera(new Vector3(0f, 2f, -10f), MathUtil.Euler(8f, 15f, 0f));
            // Placed from the camera's point of view: right, upper left, lower left; turned every way.
            var red = Box("Red", camera.Transform.TransformPoint(new Vector3(2.2f, -0.5f, 9f)), Red, Quaternion.Identity);
            var blue = Box("Blue", camera.Transform.TransformPoint(new Vector3(-2.6f, 1.8f, 12f)), Blue, MathUtil.Euler(0f, 40f, 20f));
            var green = Box("Green", camera.Transform.TransformPoint(new Vector3(-1.4f, -1.6f, 6f)), Green, MathUtil.Euler(30f, 0f, 0f));

            var result = host.Run(runtime, frames: 3, screenshotPath: shot);

            Assert.Null(result.ScreenshotError);
            var png = PngImage.Load(shot);
            Assert.Equal((w, h), (png.Width, png.Height));
            var view = host.View;
            // WorldToScreenPoint is compared with pixels of the picture inside the window, so the
            // runtime's screen must have the size of that picture and not of the whole window.
            // Without this the points below would be scaled wrongly.
            Assert.Equal((view.Width, view.Height), (runtime.Screen.Width, runtime.Screen.Height));
            foreach (var (go, colour) in new[] { (red, Red), (blue, Blue), (green, Green) })
            {
                // The position is the box's centre, which its rotation leaves in place, and the
                // line of sight through the centre meets the box however it is turned.
                var p = camera.WorldToScreenPoint(go.Transform.Position);
                AssertColour(png, view, p, colour, $"{go.Name} in a {w}x{h} window");

                // A picture mirrored in x would have put it here instead.
                Assert.True(MathF.Abs(p.X - (runtime.Screen.Width * 0.5f)) > 60f, $"{go.Name} is too near the middle to tell a mirror");
                // Being more than 60 px off the middle puts the mirrored point more than 120 px
                // from the true one. In a picture 540 px wide, x = 400 mirrors to 140.
                var mirrored = new Vector3(runtime.Screen.Width - p.X, p.Y, p.Z);
                AssertNotColour(png, view, mirrored, colour, $"{go.Name} mirrored in a {w}x{h} window");
            }
        }
    }

    [WindowFact]
    public void A_label_shows_on_the_side_it_faces_and_not_through_the_back()
    {
        using var dir = new TempDirectory();
        var shot = dir.File("labels.png");
        using var host = new RaylibHost(new RaylibHostOptions { Uncapped = true });
        using var runtime = new Runtime(1, host.Input);
        var camera = MakeCamera(new Vector3(0f, 0f, -6f), Quaternion.Identity);

        // Left: a label on the face towards the camera. Right: one on the far face, facing away.
        var near = Box("Near", new Vector3(-1.2f, 0f, 0f), Dark, Quaternion.Identity);
        // The camera looks along +z from z = -6, so local z = -0.5 is the side nearest to it, and
        // a label without rotation reads towards it.
        Label(near, new Vector3(0f, 0f, -0.5f), Quaternion.Identity);
        var far = Box("Far", new Vector3(1.2f, 0f, 0f), Dark, Quaternion.Identity);
        // Half a turn about y makes this label face +z, away from the camera. It could only be
        // seen through the box or from its own back, and neither may show.
        Label(far, new Vector3(0f, 0f, 0.5f), MathUtil.Euler(0f, 180f, 0f));

        var result = host.Run(runtime, frames: 3, screenshotPath: shot);

        Assert.Null(result.ScreenshotError);
        var png = PngImage.Load(shot);
        var view = host.View;
        // A radius of 30 searches 61 x 61 pixels around the box's centre. Only the white text
        // counts as bright there: Dark is about 25 and Sky about 127 in each channel.
        Assert.True(BrightPixelsAround(png, view, camera.WorldToScreenPoint(near.Transform.Position), 30) > 40, "the facing label is not drawn");
        Assert.Equal(0, BrightPixelsAround(png, view, camera.WorldToScreenPoint(far.Transform.Position), 30));
        // Two labels exist, with the same text, size and colour, yet only one picture is expected.
        Assert.Equal(1, host.LabelPictureCount);
    }

    [WindowFact]
    public void Label_text_is_drawn_inside_its_rectangle_where_its_alignment_puts_it()
    {
        using var dir = new TempDirectory();
        var shot = dir.File("text.png");
        using var host = new RaylibHost(new RaylibHostOptions { Uncapped = true });
        using var runtime = new Runtime(1, host.Input);
        MakeCamera(new Vector3(0f, 0f, -6f), Quaternion.Identity).backgroundColor = Dark;
        var canvas = UiFactory.CreateCanvas("Canvas");
        // The same size as the picture, so one canvas unit is one pixel and the offsets below can
        // be added to pixel positions unscaled.
        canvas.referenceResolution = new Vector2(540f, 960f);

        // One line flush right in the upper half, one flush left in the lower half.
        var right = UiFactory.Create<Label>("Right", canvas.Transform);
        right.text = "WWW";
        right.fontSize = 40f;
        right.color = Color.White;
        right.alignment = TextAnchor.MiddleRight;
        right.GetRectTransform().SizeDelta = new Vector2(400f, 60f);
        right.GetRectTransform().AnchoredPosition = new Vector2(0f, 200f);
        var left = UiFactory.Create<Label>("Left", canvas.Transform);
        left.text = "WWW";
        left.fontSize = 40f;
        left.color = Color.White;
        left.alignment = TextAnchor.MiddleLeft;
        left.GetRectTransform().SizeDelta = new Vector2(400f, 60f);
        left.GetRectTransform().AnchoredPosition = new Vector2(0f, -200f);

        var result = host.Run(runtime, frames: 3, screenshotPath: shot);

        Assert.Null(result.ScreenshotError);
        var png = PngImage.Load(shot);
        var view = host.View;
        // With a 540 x 960 picture the middle is (270, 480), so the upper rectangle covers rows
        // 650 to 710 and the lower one rows 250 to 310, counted from the bottom.
        var cx = runtime.Screen.Width * 0.5f;
        var cy = runtime.Screen.Height * 0.5f;

        // The rectangles span cx - 200 .. cx + 200; the text is about 100 px wide.
        Assert.True(BrightPixelsIn(png, view, cx + 80f, cx + 200f, cy + 170f, cy + 230f) > 100, "no text at the right end of the upper rectangle");
        // The other end of the same rectangle must be empty, otherwise centred or overlong text
        // could pass the check above.
        Assert.Equal(0, BrightPixelsIn(png, view, cx - 200f, cx - 20f, cy + 170f, cy + 230f));
        Assert.True(BrightPixelsIn(png, view, cx - 200f, cx - 80f, cy - 230f, cy - 170f) > 100, "no text at the left end of the lower rectangle");
        Assert.Equal(0, BrightPixelsIn(png, view, cx + 20f, cx + 200f, cy - 230f, cy - 170f));
        // The band between the rectangles stays empty, which catches text drawn at the canvas
        // centre with its anchored position ignored.
        Assert.Equal(0, BrightPixelsIn(png, view, cx - 200f, cx + 200f, cy - 60f, cy + 60f));
    }

    [WindowFact]
    public void An_image_is_drawn_over_the_world_at_its_rectangle()
    {
        using var dir = new TempDirectory();
        var shot = dir.File("ui.png");
        using var host = new RaylibHost(new RaylibHostOptions { Uncapped = true });
        using var runtime = new Runtime(1, host.Input);
        MakeCamera(new Vector3(0f, 0f, -6f), Quaternion.Identity);
        Box("Behind", Vector3.Zero, Blue, Quaternion.Identity);
        var canvas = UiFactory.CreateCanvas("Canvas");
        canvas.referenceResolution = new Vector2(540f, 960f);
        var image = UiFactory.Create<Image>("Marker", canvas.Transform);
        image.color = Green;
        var rect = image.GetRectTransform();

        // 100 x 60 canvas units, its centre 150 to the right of and 200 above the window's centre.
        rect.SizeDelta = new Vector2(100f, 60f);
        rect.AnchoredPosition = new Vector2(150f, 200f);

        var result = host.Run(runtime, frames: 3, screenshotPath: shot);

        Assert.Null(result.ScreenshotError);
        var png = PngImage.Load(shot);
        var view = host.View;
        // The world-style z of 1 plays no part: ToImage uses x and y only.
        var centre = new Vector3((runtime.Screen.Width * 0.5f) + 150f, (runtime.Screen.Height * 0.5f) + 200f, 1f);
        AssertColour(png, view, centre, Green, "the image's centre");
        // The half size is 50 x 30, so (45, 25) is 5 px inside the corner, while 60 to the right
        // and 40 down in the next checks are 10 px outside. Together they pin both place and size.
        AssertColour(png, view, centre + new Vector3(45f, 25f, 0f), Green, "inside its top-right corner");
        AssertNotColour(png, view, centre + new Vector3(60f, 0f, 0f), Green, "right of its edge");
        AssertNotColour(png, view, centre + new Vector3(0f, -40f, 0f), Green, "below its edge");
        // The image starts 100 px to the right of the middle, so the box must still show here.
        // This fails if the UI pass wipes the world.
        AssertColour(png, view, new Vector3(runtime.Screen.Width * 0.5f, runtime.Screen.Height * 0.5f, 1f), Blue, "the world behind the UI");
    }

    [WindowFact]
    public void The_window_around_the_scene_is_cleared_to_the_border_and_the_scene_is_painted_over_its_background()
    {
        using var dir = new TempDirectory();
        var shot = dir.File("border.png");
        // Wider than the picture may be: bars left and right; and a strip at the picture's bottom the scene keeps clear.
        using var host = new RaylibHost(new RaylibHostOptions { Width = 900, Height = 700, Uncapped = true });
        using var runtime = new Runtime(1, host.Input);
        var camera = MakeCamera(new Vector3(0f, 0f, -6f), Quaternion.Identity);
        camera.bottomInset = 0.1f;
        Box("Middle", Vector3.Zero, Blue, Quaternion.Identity);

        var result = host.Run(runtime, frames: 3, screenshotPath: shot);

        Assert.Null(result.ScreenshotError);
        var png = PngImage.Load(shot);
        var view = host.View;
        // Bars of some width are needed first, or the bar samples at view.X / 2 would fall on the
        // picture's edge.
        Assert.True(view.X > 20, $"the picture should leave bars in a 900x700 window: {view}");
        var border = new Color(14f / 255f, 16f / 255f, 22f / 255f);
        var strip = camera.InsetPixels(view.Height);
        // These points are image pixels with rows counted from the top, not picture points. They
        // leave out view.Y, so they rely on the picture starting at the window's top row, with
        // bars at the sides only. The blue box is looked for in the middle of what remains above
        // the strip, not in the middle of the whole picture.
        foreach (var (x, y, colour, what) in new[]
        {
            (view.X / 2, view.Height / 2, border, "the bar left of the picture"),
            (view.X + view.Width + (view.X / 2), view.Height / 2, border, "the bar right of the picture"),
            (view.X + (view.Width / 2), view.Height - (strip / 2), border, "the strip the scene keeps clear"),
            (view.X + 10, 10, Sky, "the scene's background"),
            (view.X + (view.Width / 2), (view.Height - strip) / 2, Blue, "a mesh over the background"),
        })
        {
            Assert.True(Near(png[x, y], colour), $"{what}: pixel ({x}, {y}) is {png[x, y]}, expected about {Bytes(colour)}");
        }
    }

    private static Camera MakeCamera(Vector3 position, Quaternion rotation)
    {
        var go = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        var camera = go.AddComponent<Camera>();
        camera.backgroundColor = Sky;
        return camera;
    }

    /// <summary>
    /// No mesh is set, so the shape is the renderer's default; the label test takes its faces to
    /// lie half a unit from the centre. The unlit material keeps the drawn pixel equal to the given
    /// colour from every angle.
    /// </summary>
    private static GameObject Box(string name, Vector3 position, Color colour, Quaternion rotation)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(name) { Color = colour, Unlit = true };
        return go;
    }

    /// <summary>
    /// The parent is set before the local values, so position and rotation count from the block:
    /// (0, 0, -0.5) on a block at x = -1.2 ends up at (-1.2, 0, -0.5).
    /// </summary>
    private static void Label(GameObject block, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject("Label");
        go.Transform.SetParent(block.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        var tm = go.AddComponent<TextMesh>();
        tm.Text = "88";
        tm.characterSize = 0.6f;
        tm.color = Color.White;
    }

    /// <summary>The image pixel of a point in the game picture (bottom-left origin).</summary>
    private static (int X, int Y) ToImage(Letterbox view, Vector3 p) =>
        (view.X + (int)MathF.Round(p.X), view.Y + view.Height - 1 - (int)MathF.Round(p.Y));

    private static void AssertColour(PngImage png, Letterbox view, Vector3 p, Color expected, string what)
    {
        // ToImage adds the picture's offset in the window and flips y, with the extra 1 because
        // rows start at 0: in a 960-row picture without an offset, y = 680 becomes row 279.
        var (x, y) = ToImage(view, p);
        Assert.True(x >= 0 && y >= 0 && x < png.Width && y < png.Height, $"{what}: ({x}, {y}) is outside the picture");
        Assert.True(Near(png[x, y], expected), $"{what}: pixel ({x}, {y}) is {png[x, y]}, expected about {Bytes(expected)}");
    }

    /// <summary>
    /// A point outside the image passes without a check, since the colour cannot be there;
    /// AssertColour fails in the same case.
    /// </summary>
    private static void AssertNotColour(PngImage png, Letterbox view, Vector3 p, Color colour, string what)
    {
        var (x, y) = ToImage(view, p);
        if (x >= 0 && y >= 0 && x < png.Width && y < png.Height)
        {
            Assert.False(Near(png[x, y], colour), $"{what}: pixel ({x}, {y}) is {png[x, y]}");
        }
    }

    /// <summary>
    /// The square is not clipped to the image, so the point must lie at least the radius away from
    /// the image's borders.
    /// </summary>
    private static int BrightPixelsAround(PngImage png, Letterbox view, Vector3 p, int radius)
    {
        var (cx, cy) = ToImage(view, p);
        var n = 0;
        for (var y = cy - radius; y <= cy + radius; y++)
        {
            for (var x = cx - radius; x <= cx + radius; x++)
            {
                var (r, g, b, _) = png[x, y];
                if (r > 200 && g > 200 && b > 200)
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>Bright pixels in a box of the game picture given by its x and y ranges (y up).</summary>
    private static int BrightPixelsIn(PngImage png, Letterbox view, float x0, float x1, float y0, float y1)
    {
        var n = 0;
        // Both ends are included and each step is one pixel, so x from 80 to 200 visits 121
        // columns.
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var (ix, iy) = ToImage(view, new Vector3(x, y, 1f));
                var (r, g, b, _) = png[ix, iy];
                if (r > 200 && g > 200 && b > 200)
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>
    /// The cast truncates: 0.9 gives 229.5 and so 229, where a renderer may round to 230. Near's
    /// tolerance absorbs this.
    /// </summary>
    private static (int R, int G, int B) Bytes(Color c) => ((int)(c.R * 255f), (int)(c.G * 255f), (int)(c.B * 255f));

    /// <summary>
    /// Each channel may be off by up to 12, and alpha is ignored.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) px, Color c)
    {
        var (r, g, b) = Bytes(c);
        return Math.Abs(px.R - r) <= 12 && Math.Abs(px.G - g) <= 12 && Math.Abs(px.B - b) <= 12;
    }
}
