/*
 * Clicks a real button through the app's pointer input and watches four results: the click
 * handler, the hub event, the sound and the scale tween. The button helper builds a button on a
 * canvas of its own, and the click helper presses and releases over two frames. Feedback is
 * checked with game time stopped, then refusal is checked with the button off and with all input
 * blocked.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Qorv;
using Qorv.UI;

namespace Game.Tests.Services.UI;

/// <summary>Framework buttons clicked with the pointer in the running app: the click, the press feedback, the input blocker.</summary>
public sealed class ButtonExTests
{
    [Fact]
    public void A_click_plays_the_click_raises_the_hub_event_and_punches_the_button_in_real_time()
    {
        using var app = new AppHost();
        app.StepUntilGameShown();
        var (button, clicks) = Button(app);
        var raised = new List<Transform>();
        app.Hub.onButtonExClicked += raised.Add;
        // With game time at zero, a tween that followed the scaled clock would stand still and
        // never return the scale to one below.
        app.Runtime.Clock.TimeScale = 0f;

        Click(app, button);

        Assert.Equal(1, clicks());
        Assert.Equal([button.Transform], raised);
        Assert.Same(app.Hub.soundClick, AudioManager.Instance.SfxSource.clip);
        Assert.True(AudioManager.Instance.SfxSource.IsPlaying);
        Assert.True(Tween.IsTweening(button.Transform));
        Assert.NotEqual(Vector3.One, button.Transform.LocalScale);

        app.Step(15);
        Assert.False(Tween.IsTweening(button.Transform));
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void A_button_that_is_not_interactable_gives_no_feedback_and_the_input_blocker_swallows_every_press()
    {
        using var app = new AppHost();
        app.StepUntilGameShown();
        var (button, clicks) = Button(app);
        var raised = 0;
        app.Hub.onButtonExClicked += _ => raised++;

        button.interactable = false;
        Click(app, button);
        button.interactable = true;
        app.Hub.DisableInput();
        // The button is interactable again here, so the blocker alone keeps this click from
        // counting.
        Click(app, button);
        Assert.False(app.Hub.IsInputEnabled);
        Assert.IsType<Touchable>(app.Runtime.Ui.RaycastNow(Center(button)));

        app.Hub.EnableInput();
        Click(app, button);

        // Three clicks were made and just the last may count, for the handler and for the hub
        // event alike.
        Assert.Equal((1, 1), (clicks(), raised));
    }

    private static (ButtonEx Button, Func<int> Clicks) Button(AppHost app)
    {
        var canvas = UiFactory.CreateCanvas("Test Canvas", 500);
        var image = UiFactory.Create<Image>("Button", canvas.Transform);
        image.RectTransform.SizeDelta = new Vector2(300f, 200f);
        var button = image.GameObject.AddComponent<ButtonEx>();
        var clicks = 0;
        button.onClick += () => clicks++;
        app.Step();
        // The count is handed back as a function because a plain int would be copied here and stay
        // 0.
        return (button, () => clicks);
    }

    private static Vector2 Center(Component c) => ((RectTransform)c.Transform).ScreenRect.Center;

    private static void Click(AppHost app, Component target)
    {
        // Press and release each get a frame, so the input system sees the button go down before
        // it comes up.
        app.Host.Input.Press(Center(target));
        app.Step();
        app.Host.Input.Release();
        app.Step();
    }
}
