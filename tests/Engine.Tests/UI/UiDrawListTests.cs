/*
 * Checks the draw list built from the UI tree: which items it holds, in what order, and the
 * geometry, colour, fill, sprite and text they carry. Tests set up elements in a UiFixture,
 * usually step the host so that layout is current, then call Build and inspect the items by index,
 * back to front. Build reads elements as they are at the call, so a changed alpha or fill amount
 * shows without another step. One test runs input and building by hand to measure allocations, and
 * another checks the radial outline as plain geometry.
 */
using Engine.Rendering;
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UiDrawListTests
{
    [Fact]
    public void Group_alpha_multiplies_down_the_subtree_into_every_item()
    {
        using var ui = new UiFixture();
        var outer = UiFactory.Create<CanvasGroup>("outer", ui.Root);
        outer.alpha = 0.5f;
        var inner = UiFactory.Create<CanvasGroup>("inner", outer.Transform);
        inner.alpha = 0.5f;
        var image = UiFixture.Box("image", inner.Transform, new Vector2(100, 100));
        image.color = new Color(1, 0, 0, 0.8f);
        var label = UiFactory.Create<Label>("label", inner.Transform);
        label.text = "7";
        var own = UiFactory.Create<CanvasGroup>("own", inner.Transform);
        own.alpha = 0.9f;
        own.ignoreParentGroups = true;
        UiFixture.Box("free", own.Transform, new Vector2(100, 100));
        ui.Host.Step();

        var items = ui.Runtime.Ui.Build().Items.ToArray();

        Assert.Equal(["image", "label", "free"], items.Select(i => i.Source.Name));
        // 0.8 × 0.5 × 0.5 = 0.2 for the image and 0.25 for the label. The free box sits inside
        // both outer groups but ignores them, so just its own group's 0.9 counts.
        Assert.Equal(new Color(1, 0, 0, 0.2f), items[0].Color);
        Assert.Equal(0.25f, items[1].Color.A, 5);
        Assert.Equal(0.9f, items[2].Color.A, 5);

        // At a combined alpha of 0 the image and label are left out of the list rather than sent
        // as transparent items.
        outer.alpha = 0f;
        Assert.Equal(["free"], ui.Runtime.Ui.Build().Items.ToArray().Select(i => i.Source.Name));
    }

    [Fact]
    public void Items_come_back_to_front_by_sorting_order_then_tree_order()
    {
        using var ui = new UiFixture();
        var front = UiFactory.CreateCanvas("front", sortingOrder: 10);
        UiFixture.Box("front-image", front.Transform, new Vector2(10, 10));
        var a = UiFixture.Box("a", ui.Root, new Vector2(10, 10));
        UiFixture.Box("a-child", a.Transform, new Vector2(10, 10));
        var nested = UiFactory.Create<Canvas>("nested", a.Transform);
        // Lifts this canvas out of its parent's order: at 20 its image comes after the separate
        // canvas at 10, although it sits under a, whose own items stay at 0.
        nested.overrideSorting = true;
        nested.sortingOrder = 20;
        UiFixture.Box("nested-image", nested.Transform, new Vector2(10, 10));
        UiFixture.Box("b", ui.Root, new Vector2(10, 10));
        UiFactory.CreateCanvas("back", sortingOrder: -1).GameObject.AddComponent<Image>();
        ui.Host.Step();

        var list = ui.Runtime.Ui.Build();

        Assert.Equal(["back", "a", "a-child", "b", "front-image", "nested-image"], list.Items.ToArray().Select(i => i.Source.Name));
        Assert.Equal([-1, 0, 0, 0, 10, 20], list.Items.ToArray().Select(i => i.SortingOrder));
    }

    [Fact]
    public void A_quad_carries_the_pixel_geometry_of_its_rectangle()
    {
        using var ui = new UiFixture(540, 960);
        var image = UiFixture.Box("image", ui.Root, new Vector2(200, 100), new Vector2(100, 0));
        var rect = image.RectTransform;
        // Moving the pivot to the left edge leaves the anchored position alone, so the item's
        // position is 540 / 2 + 100 × 0.5 = 320. Its size is 200 × 2 × 0.5 by 100 × 0.5, and the
        // rotation turns about that pivot.
        rect.Pivot = new Vector2(0, 0.5f);
        rect.LocalEulerAngles = new Vector3(0, 0, 30);
        rect.LocalScale = new Vector3(2, 1, 1);
        ui.Host.Step();

        var item = ui.Runtime.Ui.Build()[0];
        Span<Vector2> expected = stackalloc Vector2[4];
        Span<Vector2> actual = stackalloc Vector2[4];
        rect.GetScreenCorners(expected);
        item.GetCorners(actual);

        Assert.Equal(new Vector2(320, 480), item.Position);
        Assert.Equal(new Vector2(200, 50), item.Size);
        Assert.Equal(30f, item.Rotation, 3);
        for (var i = 0; i < 4; i++)
        {
            Assert.True(Vector2.Distance(expected[i], actual[i]) < 0.01f, $"corner {i}: {expected[i]} vs {actual[i]}");
        }
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 440f, 910f, 50f, 100f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 590f, 910f, 50f, 100f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 440f, 910f, 200f, 50f, 0f, 0f, 1f, 0.5f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 440f, 960f, 200f, 50f, 0f, 0.5f, 1f, 0.5f)]
    [InlineData(FillMethod.Radial360, 2, 0.5f, 440f, 910f, 200f, 100f, 0f, 0f, 1f, 1f)]
    public void Linear_fills_arrive_cut_and_radial_fills_as_parameters(
        FillMethod method, int origin, float amount, float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        using var ui = new UiFixture();
        var image = UiFixture.Box("bar", ui.Root, new Vector2(200, 100));
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        ui.Host.Step();

        var item = ui.Runtime.Ui.Build()[0];
        // Lower-left corner of the cut quad. For a quarter filled from the right, x = 640 - 50 =
        // 590 and u = 0.75: quad and texture window are cut by the same share, so the picture is
        // not squeezed. The radial case keeps the full quad and passes the cut on as a flag and
        // parameters.
        var corner = item.PointAt(Vector2.Zero);

        Assert.Equal(new UiRect(x, y, w, h), new UiRect(MathF.Round(corner.X), MathF.Round(corner.Y), item.Size.X, item.Size.Y));
        Assert.Equal(new UiRect(u, v, uw, vh), item.Uv);
        Assert.Equal(method == FillMethod.Radial360, item.RadialFill);
    }

    [Fact]
    public void An_empty_fill_draws_nothing_and_a_full_radial_fill_is_a_plain_quad()
    {
        using var ui = new UiFixture();
        var image = UiFixture.Box("bar", ui.Root, new Vector2(200, 100));
        image.type = ImageType.Filled;

        // An amount of 0 yields no item at all, not one of zero size.
        image.fillAmount = 0f;
        Assert.Equal(0, ui.Runtime.Ui.Build().Count);
        image.fillAmount = 1f;
        Assert.False(ui.Runtime.Ui.Build()[0].RadialFill);
    }

    [Theory]
    [InlineData(2, 0.25f, true, "0.5,0.5 0.5,1 1,1 1,0.5")]
    [InlineData(2, 0.25f, false, "0.5,0.5 0.5,1 0,1 0,0.5")]
    [InlineData(0, 0.5f, true, "0.5,0.5 0.5,0 0,0 0,1 0.5,1")]
    [InlineData(1, 0.1f, true, "0.5,0.5 1,0.5 1,0.137")]
    [InlineData(0, 1f, true, "0.5,0.5 0.5,0 0,0 0,1 1,1 1,0 0.5,0")]
    [InlineData(3, 0f, true, "")]
    public void Radial_fill_outline_sweeps_from_the_origin_edge(int origin, float amount, bool clockwise, string expected)
    {
        // The buffer must hold the longest outline. A full sweep gives 7 points: the centre, the
        // starting point, four corners and the starting point again.
        Span<Vector2> points = stackalloc Vector2[UiGeometry.MaxRadialPoints];
        // Points lie in a unit square with y upwards, centre first. Origin 0 starts at the middle
        // of the bottom edge, 1 at the right and 2 at the top. For origin 1 and amount 0.1
        // clockwise, the ray turns 36 degrees down from the right and meets the edge at 0.5 - 0.5
        // × tan 36° = 0.137. Amount 0 returns no points.
        var n = UiGeometry.RadialFillPolygon(origin, amount, clockwise, points);

        var text = new List<string>();
        foreach (var p in points[..n])
        {
            text.Add($"{Round(p.X)},{Round(p.Y)}");
        }

        Assert.Equal(expected, string.Join(' ', text));
    }

    [Fact]
    public void Sprite_material_and_aspect_reach_the_item()
    {
        using var ui = new UiFixture();
        var image = UiFixture.Box("icon", ui.Root, new Vector2(200, 200));
        image.sprite = new Sprite("ui/gem.png", 100, 50, new UiRect(0.5f, 0f, 0.5f, 0.5f));
        image.preserveAspect = true;
        image.material = new UiMaterial("grey", greyscale: true);
        var plain = UiFixture.Box("plain", ui.Root, new Vector2(10, 10));
        ui.Host.Step();

        var list = ui.Runtime.Ui.Build();
        var item = list[0];

        Assert.Equal("ui/gem.png", item.Sprite!.Name);
        Assert.Equal(new UiRect(0.5f, 0f, 0.5f, 0.5f), item.Uv);
        Assert.True(item.Greyscale);
        // The 100 by 50 sprite fits the 200 wide box at 200 by 100. It stays centred, so its lower
        // edge moves up from 860 to 910.
        Assert.Equal(new Vector2(200, 100), item.Size);
        Assert.Equal(new Vector2(440, 910), item.PointAt(Vector2.Zero));
        Assert.Null(list[1].Sprite);
        Assert.False(list[1].Greyscale);
        Assert.Same(plain, list[1].Source);

        image.sprite = new Sprite("ui/icon.png", 64, 32);
        image.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), image.RectTransform.SizeDelta);
    }

    [Fact]
    public void Text_runs_arrive_in_pixels_at_the_canvas_scale()
    {
        using var ui = new UiFixture(540, 960);
        var label = UiFactory.Create<Label>("combo", ui.Root);
        label.text = "<size=115>x</size>2";
        label.fontSize = 80;
        label.alignment = TextAnchor.MiddleCenter;
        ui.Host.Step();

        var list = ui.Runtime.Ui.Build();
        var item = list[0];

        Assert.Equal(UiDrawKind.Text, item.Kind);
        // The 540 wide window halves font sizes: 80 becomes 40, and the tag's 115, an absolute
        // size in canvas units, becomes 57.5.
        Assert.Equal(40f, item.FontSize);
        Assert.Equal(TextAnchor.MiddleCenter, item.Alignment);
        Assert.Equal([new TextRun("x", 57.5f), new TextRun("2", 40f)], list.RunsOf(item).ToArray());
    }

    [Fact]
    public void A_copied_canvas_draws_like_its_original_and_keeps_its_own_text()
    {
        using var ui = new UiFixture(540, 960);
        var popup = UiFactory.CreateCanvas("popup", sortingOrder: 3);
        var board = UiFixture.Box("board", popup.Transform, new Vector2(600, 400), new Vector2(0, 200));
        var label = UiFactory.Create<Label>("title", board.Transform);
        label.text = "<size=60>A</size>";
        ui.Host.Step();

        var copy = GameObject.Instantiate(popup.GameObject);
        copy.GetComponentInChildren<Label>()!.text = "B";
        ui.Host.Step();
        var items = ui.Runtime.Ui.Build().Items.ToArray();

        Assert.Equal(4, items.Length);
        // Both canvases sort at 3 and each contributes its board and title together, so index 2 is
        // the board of the second canvas.
        Assert.Equal(items[0].Position, items[2].Position);
        Assert.Equal(items[0].Size, items[2].Size);
        Assert.Equal("A", label.Runs[0].Text);
        Assert.Equal("B", Assert.Single(copy.GetComponentInChildren<Label>()!.Runs).Text);
    }

    [Fact]
    public void Routing_and_building_allocate_nothing_once_warm()
    {
        using var ui = new UiFixture();
        var clicks = 0;
        for (var i = 0; i < 20; i++)
        {
            var b = UiFixture.ButtonBox($"b{i}", ui.Root, new Vector2(50, 50), new Vector2(i * 10, 0), () => clicks++);
            UiFactory.Create<Label>("l", b.Transform).text = "<size=50>x</size>3";
        }

        var slider = UiFixture.Box("slider", ui.Root, new Vector2(400, 40), new Vector2(0, 300)).GameObject.AddComponent<Slider>();
        slider.fillRect = UiFactory.Create("fill", slider.Transform).GetRectTransform();
        ui.Host.Step();
        var input = ui.Runtime.Input;
        var system = ui.Runtime.Ui;

        void Frame(int i)
        {
            // Click a button, then drag the slider, over and over.
            var step = i % 8;
            // Steps 0 to 3 press and release on the overlapping buttons at the centre. Steps 4 to
            // 7 press the slider at x 560, drag to 600 and let go.
            var target = step < 4 ? new Vector2(540, 960) : new Vector2(400 + (step * 40), 1260);
            input.ReportPointer(target, down: step is 0 or 1 or 4 or 5);
            input.BeginFrame();
            system.ProcessPointer(input);
            system.Build();
        }

        // One-time work, such as growing lists and compiling methods, must be over before the byte
        // count is taken.
        for (var i = 0; i < 50; i++)
        {
            Frame(i);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 400; i++)
        {
            Frame(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Keeps the test from passing on frames that did nothing: clicks and drags must have taken
        // effect.
        Assert.True(clicks > 0 && slider.Value > 0f);
    }

    /// <summary>
    /// Three decimals with a dot in whatever culture the tests run, so that points compare with the
    /// text in the rows.
    /// </summary>
    private static string Round(float v) => MathF.Round(v, 3).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
