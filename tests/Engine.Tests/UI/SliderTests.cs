/*
 * Checks how a slider ties pointer position, value, fill and handle together. Build assembles a
 * track with both child rectangles. Tests then drag through the host, ask ValueAt directly or set
 * the value in code, and compare the anchors, the pixel rectangles and the values passed to
 * onValueChanged.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SliderTests
{
    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void Dragging_sets_the_value_moves_fill_and_handle_and_reports_each_change()
    {
        using var ui = new UiFixture();
        var slider = Build(ui, SliderDirection.LeftToRight);
        var seen = new List<float>();
        slider.onValueChanged += seen.Add;

        // The track is 400 px wide, centred: x 340..740.
        ui.Host.Input.Press(new Vector2(440, 960));
        ui.Host.Step();
        ui.Host.Input.MoveTo(new Vector2(640, 970));
        ui.Host.Step();
        // (640 - 340) / 400 = 0.75. The pointer also moved 10 px up, which a horizontal slider
        // ignores.
        Assert.Equal(0.75f, slider.Value, 4);
        Assert.Equal(0.75f, slider.fillRect!.AnchorMax.X, 4);
        Assert.Equal(0.75f, slider.handleRect!.AnchorMin.X, 4);
        Assert.Equal(640f, slider.handleRect.ScreenRect.Center.X, 2);
        Assert.Equal(300f, slider.fillRect.ScreenRect.Width, 2);

        // Far outside the track the drag goes on and the value stops at 1. The release adds no
        // report, so three values are seen.
        ui.Host.Input.MoveTo(new Vector2(2000, 960));
        ui.Host.Step();
        ui.Host.Input.Release();
        ui.Host.Step();
        Assert.Equal([0.25f, 0.75f, 1f], seen);

        slider.interactable = false;
        ui.Host.Input.Press(new Vector2(440, 960));
        ui.Host.Step();
        Assert.Equal(1f, slider.Value);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 0.75f)]
    [InlineData(SliderDirection.BottomToTop, 0.25f)]
    [InlineData(SliderDirection.TopToBottom, 0.75f)]
    public void The_value_grows_along_the_direction(SliderDirection direction, float expected)
    {
        using var ui = new UiFixture();
        var slider = Build(ui, direction);
        // A square track gives both axes 400 px. The probed point lies 100 px from the left and
        // bottom edges: 100 / 400 = 0.25, or 0.75 when the value grows from the opposite edge.
        slider.GetRectTransform().SizeDelta = new Vector2(400, 400);
        ui.Host.Step();

        Assert.Equal(expected, slider.ValueAt(Centre - new Vector2(100, 100)), 4);
    }

    [Fact]
    public void Setting_the_value_from_code_clamps_and_can_stay_quiet()
    {
        using var ui = new UiFixture();
        var slider = Build(ui, SliderDirection.LeftToRight);
        var seen = new List<float>();
        slider.onValueChanged += seen.Add;

        slider.Value = 1.3f;
        slider.Value = -0.2f;
        slider.SetValueWithoutNotify(0.5f);

        Assert.Equal([1f, 0f], seen);
        Assert.Equal(0.5f, slider.fillRect!.AnchorMax.X);
    }

    private static Slider Build(UiFixture ui, SliderDirection direction)
    {
        var track = UiFixture.Box("slider", ui.Root, new Vector2(400, 40));
        var slider = track.GameObject.AddComponent<Slider>();
        slider.direction = direction;
        var fill = UiFactory.Create<Image>("fill", track.Transform).RectTransform;
        // Stretched with no extra size, the fill takes its extent from its anchors alone, and
        // those are what the slider moves.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        fill.SizeDelta = Vector2.Zero;
        var handle = UiFactory.Create<Image>("handle", track.Transform).RectTransform;
        handle.SizeDelta = new Vector2(40, 40);
        slider.fillRect = fill;
        slider.handleRect = handle;
        // Comes after both rectangles are assigned, so that setting the value can place them, and
        // tests start from 0.
        slider.SetValueWithoutNotify(0f);
        return slider;
    }
}
