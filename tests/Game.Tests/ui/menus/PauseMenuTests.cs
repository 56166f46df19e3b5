/*
 * Opens, closes and walks the pause menu with simulated input and checks what it does to the
 * board, the countdowns and the physics. The menu's own behaviour runs on a ScreensScene from
 * Started, which hands it over already in play; the tests that compare falling blocks run on a
 * BoardScene. Input and lifecycle reports take effect when the scene is stepped, so the helpers
 * pair each one with steps before a test asserts. World writes the moving state as text, so a
 * frozen world shows as two equal strings. PauseMenu.Instance is read through Menu and needs a
 * scene to exist first.
 */
using System.Globalization;
using System.Text;
using Cairnix;
using Cairnix.UI;
using Engine.Input;
using Engine.UI;
using Game.Tests.Game.Board;
using Game.Tests.Ui.Popups;
using Qorv;

namespace Game.Tests.Ui.Menus;

/// <summary>The pause menu on the real game scene, opened and driven by keys, gamepad, pointer and the window's focus.</summary>
public sealed class PauseMenuTests
{
    /// <summary>
    /// Open turns each value into input or a lifecycle report. Its switch has no default, so a
    /// value added here without a case there would open nothing.
    /// </summary>
    public enum Opener
    {
        Escape,
        P,
        GamepadStart,
        HudButton,
        FocusLost,
        Minimised,
    }

    [Theory]
    [InlineData(Opener.Escape)]
    [InlineData(Opener.P)]
    [InlineData(Opener.GamepadStart)]
    [InlineData(Opener.HudButton)]
    [InlineData(Opener.FocusLost)]
    [InlineData(Opener.Minimised)]
    public void Each_way_of_pausing_holds_the_board_and_the_countdowns_until_resume(Opener opener)
    {
        using var scene = Started();
        var menu = Menu;
        var oil = scene.Hud.PowerUpUIs[0];
        scene.Hud.ShowPowerUp(PowerupType.Slick);
        // The countdown is started and run for 0.2 s before the pause, so it is already moving; a
        // timer that never ran would pass the frozen check for the wrong reason.
        oil.StartTimer(5f);
        scene.Run(0.2f);

        Open(scene, opener);
        scene.Run(0.5f);
        // Read half a second after opening, so the equality below covers the second spent under
        // the open menu and not the opening itself.
        var left = oil.CountDownLeft;

        Assert.True(menu.IsShowing);
        Assert.Equal(GameState.PopUp, scene.Board.CurrentState);
        Assert.True(menu.buttonResume!.interactable);
        scene.Run(1f);
        Assert.Equal(left, oil.CountDownLeft);

        if (opener is Opener.FocusLost or Opener.Minimised)
        {
            // Back at the window, the player finds the menu up and the game still paused.
            scene.Game.Runtime.Lifecycle.ReportFocus(true);
            // Both reports are sent whichever of the two openers ran, so one branch serves both.
            scene.Game.Runtime.Lifecycle.ReportMinimised(false);
            scene.Run(0.5f);
            Assert.True(menu.IsShowing);
            Assert.Equal(GameState.PopUp, scene.Board.CurrentState);
        }

        // Enter presses the focused button, which is resume on a freshly opened menu. The menu
        // stops showing at once, while the board may take up to a second to return to Play.
        scene.Tap(Key.Enter);
        Assert.False(menu.IsShowing);
        scene.Until(() => scene.Board.CurrentState == GameState.Play, 1f);
        Assert.False(menu.imageOverlay!.GameObject.ActiveSelf);
        scene.Run(0.5f);
        Assert.True(oil.CountDownLeft < left);
    }

    [Fact]
    public void Escape_P_Start_and_the_right_face_button_each_close_it_and_a_second_escape_opens_it_again()
    {
        using var scene = Started();
        var menu = Menu;
        // Each round opens with Escape and closes another way, so the first round also proves that
        // Escape does both. A round ends with the board in Play, which gives the next Escape the
        // same start as the first.
        foreach (var close in new Action[] { () => scene.Tap(Key.Escape), () => scene.Tap(Key.P), () => TapButton(scene, GamepadButton.Start), () => TapButton(scene, GamepadButton.East) })
        {
            scene.Tap(Key.Escape);
            Assert.True(menu.IsShowing);
            scene.Run(0.3f);
            close();
            Assert.False(menu.IsShowing);
            scene.Run(0.5f);
            Assert.Equal(GameState.Play, scene.Board.CurrentState);
        }
    }

    [Fact]
    public void It_stays_closed_while_another_screen_holds_the_board_and_that_screen_keeps_its_own_escape()
    {
        using var scene = Started();
        scene.Retry.Show();
        scene.Run(0.6f);

        // One Escape must close the retry question and go no further: if the same press also
        // reached the pause menu, the menu would open in its place.
        scene.Tap(Key.Escape);
        Assert.False(Menu.IsShowing);
        Assert.False(scene.Retry.IsShowing);

        // Focus is lost right after the question closes, with no time run in between. The menu
        // must stay shut then too, and the board must still reach Play by itself.
        scene.Game.Runtime.Lifecycle.ReportFocus(false);
        scene.Step();
        Assert.False(Menu.IsShowing);
        scene.Run(0.6f);
        Assert.Equal(GameState.Play, scene.Board.CurrentState);
    }

    [Fact]
    public void Up_and_down_move_the_bracketed_focus_and_restart_hands_the_paused_board_to_the_retry_question()
    {
        using var scene = Started();
        var menu = Menu;
        var oil = scene.Hud.PowerUpUIs[0];
        scene.Hud.ShowPowerUp(PowerupType.Slick);
        oil.StartTimer(5f);
        scene.Tap(Key.Escape);
        scene.Run(0.4f);
        // The marker is looked up by the button it follows now, then kept, so the later checks
        // show the same marker moving rather than another one being found.
        var marker = Marker(scene, menu.FocusedButton);
        Assert.Same(menu.buttonResume, marker.Shown);

        // Down goes from resume to settings and S, the second key for down, from settings to
        // restart.
        scene.Tap(Key.Down);
        scene.Tap(Key.S);
        Assert.Same(menu.buttonRestart, menu.FocusedButton);
        // FocusedButton has changed by the end of the tap; the marker is given one more step to
        // follow it.
        scene.Step();
        Assert.Same(menu.buttonRestart, marker.Shown);
        scene.Tap(Key.Up);
        scene.Tap(Key.Down);
        // Read before restart is pressed, so the equality below also catches a countdown that ran
        // on for a moment while the menu handed the board to the question.
        var left = oil.CountDownLeft;

        scene.Tap(Key.Space);
        Assert.False(menu.IsShowing);
        Assert.True(scene.Retry.IsShowing);
        scene.Run(1f);
        Assert.Equal(GameState.PopUp, scene.Board.CurrentState);
        Assert.Equal(left, oil.CountDownLeft);

        // No goes back to play.
        scene.Tap(Key.Right);
        // The question opens with yes focused, so without the Right before it this Enter would
        // restart the run.
        scene.Tap(Key.Enter);
        scene.Until(() => scene.Board.CurrentState == GameState.Play, 1f);
        scene.Run(0.3f);
        Assert.True(oil.CountDownLeft < left);
    }

    [Fact]
    public void The_mouse_moved_over_a_button_focuses_it_and_a_resting_mouse_leaves_the_focus_to_the_keys()
    {
        using var scene = Started();
        var menu = Menu;
        var input = scene.Game.Host.Input;

        // The menu opens under a mouse already resting on quit: the focus stays on resume.
        input.MoveTo(Middle(menu.buttonQuit!));
        scene.Step();
        scene.Tap(Key.Escape);
        scene.Run(0.4f);
        Assert.Same(menu.buttonResume, menu.FocusedButton);

        input.MoveTo(Middle(menu.buttonSettings!) + new System.Numerics.Vector2(3f, 0f));
        scene.Step();
        Assert.Same(menu.buttonSettings, menu.FocusedButton);

        // The keys go on from there, and a mouse that does not move does not take the focus back.
        scene.Tap(Key.Down);
        // The mouse still rests on settings during these 0.2 s, long enough for a hover check made
        // on every step to pull the focus back from restart.
        scene.Run(0.2f);
        Assert.Same(menu.buttonRestart, menu.FocusedButton);

        input.MoveTo(Middle(menu.buttonQuit!));
        scene.Step();
        Assert.Same(menu.buttonQuit, menu.FocusedButton);
        // Pointer and keys share one focus: Enter presses quit although only the mouse has been
        // there.
        scene.Tap(Key.Enter);
        scene.Step();
        Assert.True(scene.Game.Runtime.Lifecycle.QuitRequested);
    }

    private static System.Numerics.Vector2 Middle(Button button)
    {
        var rect = button.GetRectTransform().ScreenRect;
        // X and Y are the rectangle's corner, so half the size is added: X 100 and Width 40 give
        // 120. The rectangle is read at each call, so the point fits where the button is at that
        // moment.
        return new System.Numerics.Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f));
    }

    [Fact]
    public void Restart_then_yes_starts_the_run_over_on_a_fresh_board()
    {
        using var scene = Started();
        var first = scene.Board;
        // A score other than zero, so that the zero read after the restart proves a reset.
        UserData.AddScore(500);
        scene.Tap(Key.Escape);
        scene.Run(0.4f);
        scene.Click(Menu.buttonRestart!);
        scene.Run(0.6f);

        // Yes is focused when the question opens, so Enter alone confirms the restart.
        scene.Tap(Key.Enter);
        scene.Step(3);

        Assert.NotSame(first, LevelController.Instance);
        Assert.Equal(0, UserData.Score);
        Assert.Equal(1, Level.SelectedLevel);

        // The menu and the question froze the old game's world; the new one runs.
        var physics = scene.Game.Runtime.Physics;
        // Counted only once the new board is in place, so the steps that follow belong to the new
        // game and a freeze left over from the old one would show.
        var steps = physics.StepCount;
        scene.Step(3);
        Assert.True(physics.StepCount > steps);
    }

    [Fact]
    public void Quit_ends_the_game_as_closing_the_window_does()
    {
        using var scene = Started();
        scene.Tap(Key.Escape);
        scene.Run(0.4f);
        // Up from resume, the first button, wraps round to quit, the last.
        scene.Tap(Key.Up);
        Assert.Same(Menu.buttonQuit, Menu.FocusedButton);

        scene.Tap(Key.Enter);
        scene.Step();

        Assert.True(scene.Game.Runtime.Lifecycle.QuitRequested);
    }

    [Fact]
    public void Settings_take_the_menus_place_and_escape_goes_back_to_it_then_closes_it()
    {
        using var scene = Started();
        var menu = Menu;
        var settings = SettingsMenu.Instance!;
        scene.Tap(Key.Escape);
        scene.Run(0.4f);
        scene.Click(menu.buttonSettings!);
        scene.Run(0.4f);

        Assert.True(settings.IsShowing);
        Assert.False(menu.rectBoard!.GameObject.ActiveSelf);
        // With no focused button, the hidden menu has nothing for Enter to press while the
        // settings page takes the keys.
        Assert.Null(menu.FocusedButton);
        scene.Tap(Key.Escape);
        Assert.False(settings.IsShowing);
        Assert.True(menu.IsShowing);
        scene.Run(0.6f);
        Assert.True(ScreensScene.IsShown(menu.rectBoard));
        // The focus returns to the button that led to the page, not to resume as on a fresh
        // opening.
        Assert.Same(menu.buttonSettings, menu.FocusedButton);

        scene.Tap(Key.Escape);
        Assert.False(menu.IsShowing);
    }

    /// <summary>
    /// Escape and FocusLost open the menu and reach the retry question through it; HudRetry opens
    /// the question directly, so the test skips the menu steps for it.
    /// </summary>
    public enum Freezer
    {
        Escape,
        FocusLost,
        HudRetry,
    }

    [Theory]
    [InlineData(Freezer.Escape)]
    [InlineData(Freezer.FocusLost)]
    [InlineData(Freezer.HudRetry)]
    public void A_column_dropping_when_the_game_is_paused_hangs_still_under_the_menu_its_settings_and_the_retry_question(Freezer opener)
    {
        using var scene = new BoardScene(change: _ => Level.Select(4));
        // The blocks must be at rest first, so that the only movement afterwards comes from the
        // thrown block.
        Assert.True(scene.Settle());
        ThrowMiddleBlock(scene);

        var runtime = scene.Host.Runtime;
        if (opener == Freezer.HudRetry)
        {
            Click(scene, InGameUIController.Instance!.rectButtonRetry!);
        }
        else if (opener == Freezer.FocusLost)
        {
            runtime.Lifecycle.ReportFocus(false);
            scene.Step();
        }
        else
        {
            scene.PressKey(Key.Escape);
        }

        // The one reference for the whole test: each later snapshot is compared with this, not
        // with the one before, so even a slow drift adds up and shows.
        var paused = World(scene);
        var retry = RetryUIController.Instance!;
        if (opener != Freezer.HudRetry)
        {
            // The menu pops in, its settings page comes and goes, the restart asks the question.
            scene.Run(1f);
            Assert.True(ScreensScene.IsShown(Menu.rectBoard!));
            Assert.Equal(paused, World(scene));
            scene.PressKey(Key.Down);
            scene.PressKey(Key.Enter);
            scene.Run(1f);
            Assert.True(SettingsMenu.Instance!.IsShowing);
            Assert.Equal(paused, World(scene));
            scene.PressKey(Key.Escape);
            scene.Run(0.5f);
            Assert.Equal(paused, World(scene));
            // Escape left the focus on settings, so a single Down reaches restart.
            scene.PressKey(Key.Down);
            scene.PressKey(Key.Enter);
        }

        Assert.True(retry.IsShowing);
        scene.Run(1f);
        Assert.True(ScreensScene.IsShown(retry.rectBoard!));
        Assert.Equal(paused, World(scene));

        // No gives the column back as it stood, and it drops on from there.
        scene.PressKey(Key.Escape);
        Assert.True(scene.Host.StepUntil(() => scene.Board.CurrentState == GameState.Play, 60));
        // Compared as soon as the board reads Play: no game time may slip by between lifting the
        // freeze and handing the board back.
        Assert.Equal(paused, World(scene));
        scene.Step(3);
        Assert.NotEqual(paused, World(scene));
        Assert.Equal(1f, runtime.Clock.TimeScale);
    }

    [Fact]
    public void After_the_pause_the_column_and_the_glue_go_on_exactly_as_in_a_run_never_paused()
    {
        // Plays the same moves with or without a pause and returns the final World text. Both runs
        // must take the same number of unfrozen steps, or the texts would differ for that reason
        // alone.
        static string Play(bool pause)
        {
            using var scene = new BoardScene(change: _ =>
            {
                UserData.AddGems(100);
                BoardScene.UnlockPowerUps();
            });
            Assert.True(scene.Settle());
            scene.PressKey(Key.Digit2);
            ThrowMiddleBlock(scene);
            if (pause)
            {
                scene.Host.Input.Tap(Key.Escape);
                scene.Step();
                scene.Run(2f);
                scene.PressKey(Key.Enter);
                Assert.True(scene.Host.StepUntil(() => scene.Board.CurrentState == GameState.Play, 60));
            }
            else
            {
                // Matches the step that carries Escape in the paused run; without it the two runs
                // would be a step apart.
                scene.Step();
            }

            scene.Run(1f);
            // The glue must still have time left, or both runs could end at zero and their
            // equality would say nothing about its countdown.
            Assert.True(scene.Board.SuperGlueDuration > 0f);
            return World(scene);
        }

        Assert.Equal(Play(pause: false), Play(pause: true));
    }

    /// <summary>
    /// Looks the instance up on each use, so after a restart it gives the current menu, while a
    /// local copy would keep the old one.
    /// </summary>
    private static PauseMenu Menu => PauseMenu.Instance ?? throw new InvalidOperationException("no pause menu");

    /// <summary>Selects the middle block with the keys and throws it out: the blocks above it drop onto the one below.</summary>
    private static void ThrowMiddleBlock(BoardScene scene)
    {
        // The first Left only selects the block and the second throws it; the count, taken between
        // the two, must drop by exactly one.
        scene.PressKey(Key.Left);
        var count = scene.Items.Count;
        scene.PressKey(Key.Left);
        Assert.Equal(count - 1, scene.Items.Count);
    }

    /// <summary>What moves with game time, to the last bit: the game clock, the physics steps, the glue's time left, every block's pose and speeds.</summary>
    private static string World(BoardScene scene)
    {
        var runtime = scene.Host.Runtime;
        var text = new StringBuilder();
        // R keeps every digit of a double, so the smallest difference in time shows, and the
        // invariant culture keeps the text the same on any machine.
        text.Append(CultureInfo.InvariantCulture, $"{runtime.Clock.TimeAsDouble:R} {runtime.Physics.StepCount} {scene.Board.SuperGlueDuration:R}\n");
        var items = new List<Item>();
        runtime.Scenes.FindObjectsOfType(items);
        foreach (var item in items)
        {
            text.Append(CultureInfo.InvariantCulture, $"{item.Number} {item.Transform.Position} {item.Transform.Rotation} {item.RigidBody?.Velocity} {item.RigidBody?.AngularVelocity}\n");
        }

        return text.ToString();
    }

    private static void Click(BoardScene scene, RectTransform target)
    {
        // Press and release fall in separate steps, so the button is seen down in one frame and up
        // in the next.
        scene.Host.Input.Press(target.ScreenRect.Center);
        scene.Step();
        scene.Host.Input.Release();
        scene.Step();
    }

    /// <summary>The scene a moment into play, the first lesson's short hold over.</summary>
    private static ScreensScene Started()
    {
        // The caller owns the scene and disposes it. Play is asserted here so that a bad start
        // fails before the test's own checks.
        var scene = new ScreensScene();
        scene.Run(0.5f);
        Assert.Equal(GameState.Play, scene.Board.CurrentState);
        return scene;
    }

    private static void Open(ScreensScene scene, Opener opener)
    {
        var lifecycle = scene.Game.Runtime.Lifecycle;
        switch (opener)
        {
            case Opener.Escape:
                scene.Tap(Key.Escape);
                break;
            case Opener.P:
                scene.Tap(Key.P);
                break;
            case Opener.GamepadStart:
                TapButton(scene, GamepadButton.Start);
                break;
            case Opener.HudButton:
                // The pause button on the HUD is a field of the menu itself, so it is reached
                // through Menu.
                scene.Click(Menu.buttonPause!);
                break;
            case Opener.FocusLost:
                lifecycle.ReportFocus(false);
                scene.Step();
                break;
            case Opener.Minimised:
                lifecycle.ReportMinimised(true);
                scene.Step();
                break;
        }
    }

    private static void TapButton(ScreensScene scene, GamepadButton button)
    {
        var input = scene.Game.Host.Input;
        // Connecting on each tap spares the callers from setting up a gamepad first.
        input.ConnectGamepad(true);
        input.ButtonDown(button);
        scene.Step();
        input.ButtonUp(button);
        scene.Step();
    }

    private static FocusMarker Marker(ScreensScene scene, Engine.UI.Button? focused)
    {
        var markers = new List<FocusMarker>();
        scene.Game.Runtime.Scenes.FindObjectsOfType(markers);
        // Single throws unless exactly one marker follows the given button. A null button matches
        // none, so asking while nothing is focused fails here.
        return markers.Single(m => m.focused!() == focused && focused is not null);
    }
}
