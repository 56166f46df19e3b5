/*
 * Checks the retry dialog's two answers and how it holds the board and the power-up countdowns
 * still. No or Escape marks the dialog as not showing at once, but play resumes and the close
 * callback runs only after about half a second of closing. Yes raises its event and leaves the
 * dialog up. Tests wait 0.6 s after Show so that the buttons accept input.
 */
using Cairnix;
using Engine.Input;

namespace Game.Tests.Ui.Popups;

public sealed class RetryUIControllerTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void No_closes_and_play_and_countdowns_resume_only_once_the_closing_is_done()
    {
        using var scene = new ScreensScene();
        var dialog = scene.Retry;
        var oil = scene.Hud.PowerUpUIs[0];
        scene.Hud.ShowPowerUp(PowerupType.Slick);
        oil.StartTimer(5f);
        scene.Run(0.5f);
        var closes = 0;

        dialog.Show(() => closes++);
        scene.Run(0.6f);
        // Taken while the dialog is open and compared again in the frame the callback runs, so a
        // countdown that moved during the closing would show up.
        var left = oil.CountDownLeft;
        Assert.Equal(GameState.PopUp, scene.Board.CurrentState);
        Assert.True(dialog.buttonNo!.interactable);

        scene.Click(dialog.buttonNo);
        Assert.False(dialog.IsShowing);
        Assert.False(dialog.buttonYes!.interactable);
        var closing = scene.Until(() => closes == 1);

        // The click's own two frames pass before the measuring starts, so the lower bound is
        // looser than the upper.
        Assert.InRange(closing, 0.5f - (4 * Frame), 0.5f + (2 * Frame));
        Assert.Equal(left, oil.CountDownLeft);
        Assert.Equal(GameState.Play, scene.Board.CurrentState);
        Assert.False(dialog.rectBoard!.GameObject.ActiveSelf);
        Assert.False(dialog.imageOverlay!.GameObject.ActiveSelf);
        scene.Run(0.5f);
        Assert.True(oil.CountDownLeft < left);
    }

    [Fact]
    public void Opening_again_while_it_closes_keeps_the_board_paused()
    {
        using var scene = new ScreensScene();
        var dialog = scene.Retry;
        var closes = new List<string>();
        dialog.Show(() => closes.Add("first"));
        scene.Run(0.6f);
        dialog.Hide();
        // Still short of the half-second closing, so Show interrupts it. The first callback must
        // run all the same, while the second waits for its own closing.
        scene.Run(0.35f);

        dialog.Show(() => closes.Add("second"));
        scene.Run(0.6f);

        Assert.Equal(["first"], closes);
        Assert.True(dialog.IsShowing);
        Assert.Equal(GameState.PopUp, scene.Board.CurrentState);
        Assert.True(ScreensScene.IsShown(dialog.rectBoard!));
        Assert.Equal(0.8f, dialog.imageOverlay!.color.A, 3);
    }

    [Fact]
    public void Yes_asks_for_the_restart_and_keeps_the_dialog_while_escape_answers_no()
    {
        using var scene = new ScreensScene();
        var dialog = scene.Retry;
        var yes = 0;
        dialog.onButtonYesClicked += () => yes++;
        dialog.Show();
        scene.Run(0.6f);
        scene.Tap(Key.Enter);
        scene.Tap(Key.Space);

        Assert.Equal(1, yes);
        Assert.True(dialog.IsShowing);
        Assert.False(dialog.buttonNo!.interactable);

        // Yes leaves the first dialog open, so Escape is tried in a new scene. Its dialog must be
        // fetched again, as Retry reads the current static Instance.
        using var second = new ScreensScene();
        var other = second.Retry;
        other.Show();
        second.Run(0.6f);
        second.Tap(Key.Escape);
        Assert.False(other.IsShowing);
        second.Run(0.6f);
        Assert.Equal(GameState.Play, second.Board.CurrentState);
    }
}
