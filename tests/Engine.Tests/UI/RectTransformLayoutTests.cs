/*
 * Checks how anchors, pivot, size and canvas scale turn into rectangles in window pixels, and how
 * these react to resizing, moving, rotating, copying and re-parenting. Build makes one named
 * layout under a canvas; tests step the host to run layout, then compare ScreenRect with expected
 * numbers through AssertRect. Coordinates start at the bottom-left with y upwards, and sizes refer
 * to 1080 by 1920, so a 540 by 960 window halves them. A name in Layouts must match a case in
 * Build, or the element keeps its default rectangle.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformLayoutTests
{
    /// <summary>
    /// Worked at scale 1: top-right has x = 1080 - 30 - 300 = 750 and y = 1920 - 60 - 120 = 1740.
    /// The bar of in-top-bar fills y 1720..1920, so its 100 high child, centred on 1820, starts at
    /// 1770.
    /// </summary>
    public static TheoryData<string, int, int, float, float, float, float> Layouts => new()
    {
        // case, window width, height, expected pixel rect x, y, width, height
        { "centred", 1080, 1920, 440, 910, 200, 100 },
        { "centred", 540, 960, 220, 455, 100, 50 },
        { "bottom-left", 1080, 1920, 10, 20, 100, 50 },
        { "bottom-left", 540, 960, 5, 10, 50, 25 },
        { "stretched-inset", 1080, 1920, 20, 20, 1040, 1880 },
        { "stretched-inset", 540, 960, 10, 10, 520, 940 },
        { "top-right", 1080, 1920, 750, 1740, 300, 120 },
        { "top-right", 540, 960, 375, 870, 150, 60 },
        { "in-top-bar", 1080, 1920, 20, 1770, 100, 100 },
        { "in-top-bar", 540, 960, 10, 885, 50, 50 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_size_lay_out_to_window_pixels(string layout, int width, int height, float x, float y, float w, float h)
    {
        using var ui = new UiFixture(width, height);
        var rect = Build(layout, ui.Root);
        ui.Host.Step();

        AssertRect(new UiRect(x, y, w, h), rect.ScreenRect);
        // Pixels divided by the scale give canvas units, so CanvasRect is the same for both window
        // sizes while ScreenRect is not.
        var s = ui.Canvas.ScaleFactor;
        AssertRect(new UiRect(x / s, y / s, w / s, h / s), rect.CanvasRect);
    }

    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1920, 1080, 0f, 1.7777778f)]
    [InlineData(1920, 1080, 1f, 0.5625f)]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(720, 1920, 1f, 1f)]
    public void Canvas_scales_the_reference_resolution_onto_the_window(int width, int height, float match, float scale)
    {
        using var ui = new UiFixture(width, height);
        // Match 0 scales by width / 1080 and match 1 by height / 1920. At 0.5 the factors 1.7778
        // and 0.5625 give 1, their geometric mean; a plain average would be about 1.17.
        ui.Canvas.matchWidthOrHeight = match;
        ui.Host.Step();

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(width / scale, height / scale), ui.Canvas.Size);
        AssertRect(new UiRect(0, 0, width, height), ui.Canvas.RectTransform.ScreenRect);
    }

    [Fact]
    public void Anchored_elements_follow_a_window_resize()
    {
        using var ui = new UiFixture(1080, 1920);
        var corner = Build("top-right", ui.Root);
        var inBar = Build("in-top-bar", ui.Root);
        ui.Host.Step();

        ui.Runtime.Screen.Width = 1440;
        ui.Runtime.Screen.Height = 1920;
        ui.Host.Step();

        // Width match keeps scale 1440/1080; the corner element hugs the new top-right corner.
        var s = 1440f / 1080f;
        // Comes to x 1000, y 1680 and 400 by 160 px: the 330 and 180 units back from the corner
        // grow by 4/3 to 440 and 240.
        AssertRect(new UiRect(1440 - ((30 + 300) * s), 1920 - ((60 + 120) * s), 300 * s, 120 * s), corner.ScreenRect);
        AssertRect(new UiRect(20 * s, 1920 - (150 * s), 100 * s, 100 * s), inBar.ScreenRect);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_so_layout_keeps_it()
    {
        using var ui = new UiFixture(540, 960);
        var rect = Build("bottom-left", ui.Root);
        ui.Host.Step();

        // A tween writes the world position in pixels (scale 0.5: 100 px is 200 canvas units).
        rect.Position += new Vector3(0, 100, 0);
        Assert.Equal(new Vector2(10, 220), rect.AnchoredPosition);
        ui.Host.Step();
        AssertRect(new UiRect(5, 110, 50, 25), rect.ScreenRect);

        // The other direction needs no step. Anchor and pivot are both the bottom-left corner, so
        // an anchored position of zero puts the transform at the window origin immediately.
        rect.AnchoredPosition = new Vector2(0, 0);
        Assert.Equal(new Vector3(0, 0, 0), rect.Position);
    }

    [Theory]
    [InlineData(0f, 1f, 620f, 960f, true)]
    [InlineData(90f, 1f, 620f, 960f, false)]
    [InlineData(90f, 1f, 540f, 1040f, true)]
    [InlineData(0f, 2f, 730f, 960f, true)]
    [InlineData(0f, 2f, 750f, 960f, false)]
    [InlineData(0f, 0f, 540f, 960f, false)]
    public void Hit_tests_follow_rotation_about_z_and_scale(float degrees, float scale, float px, float py, bool hit)
    {
        using var ui = new UiFixture();
        var rect = Build("centred", ui.Root);
        rect.LocalEulerAngles = new Vector3(0, 0, degrees);
        rect.LocalScale = new Vector3(scale, scale, 1);
        ui.Host.Step();

        // Unrotated, the box reaches 100 px sideways and 50 px up from (540, 960), so 80 to the
        // right hits. Turned by 90 degrees the reaches swap and the same point misses. Scale 2
        // reaches 200 px: 190 hits, 210 misses. At scale 0 not even the centre hits.
        Assert.Equal(hit, rect.ContainsScreenPoint(new Vector2(px, py)));
    }

    [Fact]
    public void A_copy_keeps_its_rectangle_under_the_same_parent()
    {
        using var ui = new UiFixture(540, 960);
        var original = Build("top-right", ui.Root);
        var child = FixtureChild(original);
        ui.Host.Step();

        var copy = GameObject.Instantiate(original.GameObject, ui.Root).GetRectTransform();
        ui.Host.Step();

        Assert.Equal(original.AnchorMin, copy.AnchorMin);
        Assert.Equal(original.Pivot, copy.Pivot);
        AssertRect(original.ScreenRect, copy.ScreenRect);
        AssertRect(child.ScreenRect, ((RectTransform)copy.GetChild(0)).ScreenRect);
    }

    [Fact]
    public void A_root_canvas_moved_under_another_lays_out_as_a_plain_rectangle()
    {
        using var ui = new UiFixture(540, 960);
        var popup = UiFactory.CreateCanvas("popup", sortingOrder: 2);
        var box = UiFixture.Box("box", popup.Transform, new Vector2(100, 100));
        ui.Host.Step();
        AssertRect(new UiRect(245, 455, 50, 50), box.RectTransform.ScreenRect);

        popup.Transform.SetParent(ui.Root, worldPositionStays: false);
        popup.RectTransform.Stretch();
        ui.Host.Step();

        // A nested canvas must give up the root scale of 0.5. If that stayed, it would multiply
        // with the outer canvas and the box would shrink to 25 px.
        Assert.False(popup.IsRootCanvas);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
        AssertRect(new UiRect(0, 0, 540, 960), popup.RectTransform.ScreenRect);
        AssertRect(new UiRect(245, 455, 50, 50), box.RectTransform.ScreenRect);
    }

    /// <summary>
    /// The width follows the parent: half of it less 10 units, so 140 under a 300 wide parent, at
    /// full height. A copy that lost the parent's size or the child's anchors would give a
    /// different rectangle.
    /// </summary>
    private static RectTransform FixtureChild(RectTransform parent)
    {
        var child = UiFactory.Create("child", parent).GetRectTransform();
        child.AnchorMin = new Vector2(0, 0);
        child.AnchorMax = new Vector2(0.5f, 1);
        child.SizeDelta = new Vector2(-10, 0);
        return child;
    }

    private static RectTransform Build(string layout, Transform canvas)
    {
        var rect = UiFactory.Create(layout, canvas).GetRectTransform();
        switch (layout)
        {
            case "centred":
                rect.SizeDelta = new Vector2(200, 100);
                break;
            case "bottom-left":
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
                rect.SizeDelta = new Vector2(100, 50);
                rect.AnchoredPosition = new Vector2(10, 20);
                break;
            case "stretched-inset":
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = Vector2.One;
                rect.SizeDelta = new Vector2(-40, -40);
                break;
            case "top-right":
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.One;
                rect.SizeDelta = new Vector2(300, 120);
                rect.AnchoredPosition = new Vector2(-30, -60);
                break;
            case "in-top-bar":
                // The object made above becomes the bar; the rectangle under test is its child,
                // which this case returns instead.
                rect.GameObject.Name = "bar";
                rect.AnchorMin = new Vector2(0, 1);
                rect.AnchorMax = Vector2.One;
                rect.Pivot = new Vector2(0.5f, 1);
                rect.SizeDelta = new Vector2(0, 200);
                var child = UiFactory.Create("child", rect).GetRectTransform();
                child.AnchorMin = child.AnchorMax = child.Pivot = new Vector2(0, 0.5f);
                child.SizeDelta = new Vector2(100, 100);
                child.AnchoredPosition = new Vector2(20, 0);
                return child;
        }

        return rect;
    }

    /// <summary>
    /// Allows each component to differ by less than 0.01, because scaling leaves float rounding
    /// that exact equality would reject.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
