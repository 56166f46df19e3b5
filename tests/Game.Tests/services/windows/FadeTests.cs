/*
 * Drives two fades, an overlay component and a shared coloured panel, and samples their alpha
 * after each host frame. The tests cover the delay, the real-time speed, what becomes of an action
 * when requests overlap, and the state left at the end. Helpers build a hidden overlay, collect
 * alphas and issue a request from inside a component's update, since the frame counts depend on
 * when the request arrives.
 */
using Engine.Core;
using Engine.UI;
using Qorv.UI;

namespace Game.Tests.Services.Windows;

/// <summary>The fade overlay and the fade panel, stepped frame by frame from a component's Update, as the game asks for them.</summary>
public sealed class FadeTests : TestStore
{
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(2, 1f)]
    [InlineData(2, 0f)]
    public void A_show_waits_its_frames_then_rises_for_a_quarter_second_of_real_time_and_runs_its_action_once(int delay, float timeScale)
    {
        var fade = Overlay();
        Host.Runtime.Clock.TimeScale = timeScale;
        var actions = 0;
        InUpdate(() => fade.ShowFade(() => actions++, delay));

        // 24 frames leave room for the longest case: 2 of delay and up to 16 of rise.
        var alphas = Alphas(fade, 24);

        Assert.All(alphas.Take(delay), a => Assert.Equal(0f, a));
        // The added one is the frame that reaches 1, which TakeWhile leaves out. At 60 frames a
        // second a quarter second is 15 frames, and one more is allowed for rounding.
        var rising = alphas.Skip(delay).TakeWhile(a => a < 1f).Count() + 1;
        Assert.InRange(rising, 15, 16);
        Assert.Equal(1, actions);
        Assert.Equal(1f, fade.Alpha);
        Assert.True(fade.canvasGroup.blocksRaycasts);
    }

    [Fact]
    public void Two_shows_in_a_row_run_only_the_first_action_and_a_hide_of_a_hidden_overlay_runs_nothing()
    {
        var fade = Overlay();
        var ran = new List<string>();
        fade.HideFade(() => ran.Add("hide"), 0);
        Assert.False(fade.GameObject.ActiveSelf);

        fade.ShowFade(() => ran.Add("first"), 0);
        // This request comes while the first show is under way, so it is dropped together with its
        // action.
        fade.ShowFade(() => ran.Add("second"), 0);
        Host.Step(30);

        Assert.Equal(["first"], ran);
    }

    [Fact]
    public void A_show_during_a_hide_rises_from_where_it_is_and_a_hide_during_a_show_falls_from_1()
    {
        var fade = Overlay();
        var ran = new List<string>();
        fade.ShowFade(null, 0);
        Host.Step(20);
        fade.HideFade(() => ran.Add("hidden"), 0);
        Host.Step(5);
        var partway = fade.Alpha;

        fade.ShowFade(() => ran.Add("shown"), 0);
        Host.Step();
        // The hide takes one step at once and five more in the frames: at about 1/15 each, alpha
        // is near 0.6.
        Assert.InRange(partway, 0.5f, 0.75f);
        Assert.True(fade.Alpha > partway);
        Assert.True(fade.canvasGroup.blocksRaycasts);

        Host.Step(2);
        // The show must still be unfinished here, or the next check could not tell a fall from 1
        // from a fall from the current alpha.
        Assert.True(fade.Alpha < 0.95f);
        fade.HideFade(() => ran.Add("hidden"), 0);

        // From 1, less the first step taken at once.
        Assert.Equal(1f - (FadeController.Speed / 60f), fade.Alpha, 4);
        Assert.False(fade.canvasGroup.blocksRaycasts);
        Host.Step(20);

        // A single entry proves that the interrupted hide and the interrupted show both lost their
        // actions.
        Assert.Equal(["hidden"], ran);
        Assert.False(fade.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_panel_fade_takes_its_colour_at_each_show_and_is_off_before_its_hide_action_runs()
    {
        var red = new Color(1f, 0f, 0f);
        var canvasOnAtHideAction = true;
        PanelFade.Show(red, null, 0);
        var panel = PanelFade.Instance;
        Assert.True(panel.canvas.Enabled);
        Assert.Equal(red, panel.image.color);
        Host.Step(20);

        PanelFade.Hide(() => canvasOnAtHideAction = panel.canvas.Enabled, 0);
        Assert.True(panel.IsFading);
        Host.Step(20);

        Assert.False(canvasOnAtHideAction);
        Assert.Equal(0f, panel.CanvasGroup.alpha);
        // The overload without a colour must go back to black and not keep the red of the earlier
        // show.
        PanelFade.Show(null, 0);
        Assert.Equal(Color.Black, panel.image.color);
    }

    private FadeController Overlay()
    {
        var canvas = UiFactory.CreateCanvas("Fade", 100);
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        UiFactory.Create<Image>("Cover", canvas.Transform);
        // The object is switched off before the controller is added, so each test starts from a
        // hidden overlay, the state in which a hide does nothing.
        canvas.GameObject.SetActive(false);
        var fade = canvas.GameObject.AddComponent<FadeController>();
        fade.canvasGroup = group;
        return fade;
    }

    private List<float> Alphas(FadeController fade, int frames)
    {
        var alphas = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            alphas.Add(fade.Alpha);
        }

        return alphas;
    }

    /// <summary>Runs <paramref name="action"/> in the next frame's Update.</summary>
    private static void InUpdate(Action action) => new GameObject("Caller").AddComponent<OnceInUpdate>().action = action;

    private sealed class OnceInUpdate : Component
    {
        public Action? action;

        protected override void Update()
        {
            action?.Invoke();
            // Cleared after the call, so later frames do not repeat the request.
            action = null;
        }
    }
}
