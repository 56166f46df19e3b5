/*
 * Checks which UI element receives a press, drag, release or click, and when the UI claims the
 * pointer. Tests build boxes and buttons in a UiFixture, feed simulated input in window pixels and
 * step the host so that the change is processed. Results are read from click logs, button state
 * and PointerOverUi. Input has to be set before the step that should see it, and a press and its
 * release need a step between them to be seen as separate frames.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PointerRoutingTests
{
    /// <summary>
    /// Middle of a 1080 by 1920 window, where boxes with a zero offset are centred.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void A_click_on_overlapping_buttons_goes_to_the_one_drawn_last()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        UiFixture.ButtonBox("below", ui.Root, new Vector2(400, 400), Vector2.Zero, () => clicks.Add("below"));
        UiFixture.ButtonBox("above", ui.Root, new Vector2(200, 200), new Vector2(100, 0), () => clicks.Add("above"));

        // x = 640 lies in both boxes, 340..740 and 540..740, and the one created later wins. x =
        // 390 lies in the lower box alone.
        ui.Click(Centre + new Vector2(100, 0));
        ui.Click(Centre + new Vector2(-150, 0));

        Assert.Equal(["above", "below"], clicks);
    }

    [Fact]
    public void A_higher_sorting_order_wins_over_tree_order_and_a_child_over_its_parent()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var top = UiFactory.CreateCanvas("Top", sortingOrder: 5);
        UiFixture.ButtonBox("overlay", top.Transform, new Vector2(100, 100), Vector2.Zero, () => clicks.Add("overlay"));
        var parent = UiFixture.ButtonBox("parent", ui.Root, new Vector2(600, 600), Vector2.Zero, () => clicks.Add("parent"));
        UiFixture.ButtonBox("child", parent.Transform, new Vector2(200, 200), new Vector2(-200, 0), () => clicks.Add("child"));

        // The overlay was created first but its canvas sorts at 5. The child spans x 240..440, so
        // the clicks at x 540, 340 and 740 meet overlay over parent, child over parent, and the
        // parent alone.
        ui.Click(Centre);
        ui.Click(Centre + new Vector2(-200, 0));
        ui.Click(Centre + new Vector2(200, 200));

        Assert.Equal(["overlay", "child", "parent"], clicks);
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_the_click_through()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        UiFixture.ButtonBox("below", ui.Root, new Vector2(400, 400), Vector2.Zero, () => clicks.Add("below"));
        var above = UiFixture.ButtonBox("above", ui.Root, new Vector2(400, 400), Vector2.Zero, () => clicks.Add("above"));
        var group = above.GameObject.AddComponent<CanvasGroup>();

        group.blocksRaycasts = false;
        ui.Click(Centre);
        group.blocksRaycasts = true;
        ui.Click(Centre);

        Assert.Equal(["below", "above"], clicks);
    }

    [Fact]
    public void The_input_blocker_stops_the_click_and_claims_the_pointer_for_the_ui()
    {
        using var ui = new UiFixture();
        var clicks = 0;
        UiFixture.ButtonBox("button", ui.Root, new Vector2(200, 200), Vector2.Zero, () => clicks++);
        // Added after the button, so it lies above it in tree order.
        var blocker = UiFactory.Create<InputBlocker>("blocker", ui.Root);
        blocker.RectTransform.Stretch();
        var input = ui.Runtime.Input;

        ui.Host.Input.Press(Centre);
        ui.Host.Step();
        Assert.True(input.PointerOverUi);
        ui.Host.Input.Release();
        ui.Host.Step();
        Assert.True(input.PointerOverUi);
        Assert.Equal(0, clicks);

        // Far corner: the blocker covers the whole window, not only the button.
        ui.Host.Input.Press(new Vector2(3, 3));
        ui.Host.Step();
        Assert.True(input.PointerOverUi);
        ui.Host.Input.Release();
        ui.Host.Step();

        blocker.GameObject.SetActive(false);
        ui.Click(Centre);
        Assert.Equal(1, clicks);
        Assert.DoesNotContain(ui.Runtime.Ui.Build().Items.ToArray(), i => i.Source == blocker);
    }

    [Fact]
    public void A_press_that_starts_on_the_ui_keeps_it_until_the_release_and_a_miss_leaves_it_to_the_scene()
    {
        using var ui = new UiFixture();
        UiFixture.Box("panel", ui.Root, new Vector2(200, 200));
        var input = ui.Runtime.Input;

        ui.Host.Input.Press(Centre);
        ui.Host.Step();
        ui.Host.Input.MoveTo(new Vector2(10, 10));
        ui.Host.Step();
        Assert.True(input.PointerOverUi);
        // The frame that handles the release still reports the pointer as the UI's, so a scene
        // reading the same release can ignore it. The claim drops one step later.
        ui.Host.Input.Release();
        ui.Host.Step();
        Assert.True(input.PointerOverUi);
        ui.Host.Step();
        Assert.False(input.PointerOverUi);

        // Ownership is decided at the press. This one starts outside the panel, which spans x
        // 440..640, so moving onto it later does not hand the pointer to the UI.
        ui.Host.Input.Press(new Vector2(10, 10));
        ui.Host.Step();
        ui.Host.Input.MoveTo(Centre);
        ui.Host.Step();
        Assert.False(input.PointerOverUi);
    }

    [Fact]
    public void A_button_ignores_clicks_while_not_interactable_by_flag_or_group()
    {
        using var ui = new UiFixture();
        var clicks = 0;
        var button = UiFixture.ButtonBox("button", ui.Root, new Vector2(200, 200), Vector2.Zero, () => clicks++);
        var group = UiFactory.Create<CanvasGroup>("group", ui.Root);
        button.Transform.SetParent(group.Transform, worldPositionStays: false);

        button.interactable = false;
        ui.Click(Centre);
        Assert.Equal(0, clicks);
        Assert.Equal(button.disabledColor, ui.Runtime.Ui.Build()[0].Color);
        // A disabled button gives no click but still holds the pointer, so the press does not fall
        // through to the scene.
        Assert.True(ui.Runtime.Input.PointerOverUi);

        button.interactable = true;
        group.interactable = false;
        ui.Click(Centre);
        Assert.Equal(0, clicks);

        group.interactable = true;
        ui.Click(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_release_off_the_button_or_after_something_covers_it_is_no_click()
    {
        using var ui = new UiFixture();
        var clicks = 0;
        var button = UiFixture.ButtonBox("button", ui.Root, new Vector2(200, 200), Vector2.Zero, () => clicks++);

        ui.Host.Input.Press(Centre);
        ui.Host.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(button.pressedColor, ui.Runtime.Ui.Build()[0].Color);
        // x = 840 is outside the button's 440..640, so the pressed state ends before the release
        // does.
        ui.Host.Input.MoveTo(Centre + new Vector2(300, 0));
        ui.Host.Step();
        Assert.False(button.IsPressed);
        ui.Host.Input.Release();
        ui.Host.Step();

        ui.Host.Input.Press(Centre);
        ui.Host.Step();
        // The cover appears while the pointer is down and is drawn above the button. The release
        // then lands on the cover, and a click needs press and release to reach the same element.
        UiFixture.Box("cover", ui.Root, new Vector2(300, 300));
        ui.Host.Input.Release();
        ui.Host.Step();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Elements_popped_in_from_scale_zero_or_inactive_take_no_hits()
    {
        using var ui = new UiFixture();
        var clicks = 0;
        var button = UiFixture.ButtonBox("button", ui.Root, new Vector2(200, 200), Vector2.Zero, () => clicks++);

        // A zero scale leaves the button active but without area, so the UI does not even claim
        // the pointer. Of the three clicks, the last one counts, with scale and active state
        // restored.
        button.Transform.LocalScale = Vector3.Zero;
        ui.Click(Centre);
        Assert.False(ui.Runtime.Input.PointerOverUi);
        button.Transform.LocalScale = Vector3.One;
        button.GameObject.SetActive(false);
        ui.Click(Centre);
        button.GameObject.SetActive(true);
        ui.Click(Centre);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_custom_handler_gets_press_drags_release_and_click_from_a_child_graphic()
    {
        using var ui = new UiFixture();
        var handler = UiFactory.Create<Recorder>("pad", ui.Root);
        handler.GetRectTransform().SizeDelta = new Vector2(400, 400);
        // The pad has no graphic of its own: the hit lands on this child and is passed up to the
        // handler on its parent.
        UiFixture.Box("face", handler.Transform, new Vector2(400, 400));

        ui.Host.Input.Press(Centre);
        ui.Host.Step();
        // A held pointer that did not move gives no drag call. The later drags of 30 and 20 are
        // distances since the previous frame, not the 50 since the press, and up comes before
        // click.
        ui.Host.Step();
        ui.Host.Input.MoveTo(Centre + new Vector2(30, 0));
        ui.Host.Step();
        ui.Host.Input.MoveTo(Centre + new Vector2(50, 0));
        ui.Host.Step();
        ui.Host.Input.Release();
        ui.Host.Step();

        Assert.Equal(["down", "drag 30", "drag 20", "up", "click"], handler.Calls);
    }

    private sealed class Recorder : Component, IPointerHandler
    {
        public List<string> Calls { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Calls.Add("down");

        public void OnDrag(PointerEventData eventData) => Calls.Add($"drag {eventData.Delta.X:0}");

        public void OnPointerUp(PointerEventData eventData) => Calls.Add("up");

        public void OnPointerClick(PointerEventData eventData) => Calls.Add("click");
    }
}
