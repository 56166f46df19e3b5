/*
 * Checks the game-over board in the real scene: when its parts pop in, when retry can be pressed,
 * and that one restart is asked for. Both tests build a ScreensScene, call Show and then move time
 * forward by frames, since the board's timeline advances only as the scene steps. Times get three
 * frames (0.05 s) of slack.
 */
using Cairnix;
using Engine.Core;
using Engine.Input;

namespace Game.Tests.Ui.Popups;

public sealed class GameOverUIControllerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Rows are 0.125 s apart. Retry takes the next slot plus one second: with the level row 0.75 +
    /// 0.125 + 1 = 1.875 s, without it 0.625 + 0.125 + 1 = 1.75 s.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0.25f, 0.375f, 0.5f, 0.625f, 0.75f }, 1.875f)]
    [InlineData(false, new[] { 0.25f, 0.375f, 0.5f, 0.625f }, 1.75f)]
    public void Rows_pop_in_staggered_and_retry_a_second_later_pressable_once_grown(bool showLevel, float[] rows, float retryAt)
    {
        using var scene = new ScreensScene(d => d.screens.gameOver["showLevel"] = showLevel);
        var board = scene.GameOver;
        var parts = new List<Transform>(board.RectsToScale) { board.rectButtonRetry! };
        var start = scene.Now;
        board.Show();
        Assert.Equal(GameState.PopUp, scene.Board.CurrentState);

        // The window ends 0.1 s after retry appears, inside its 0.25 s of growth, so the button
        // must still refuse presses below.
        var shown = scene.FirstShown(parts, retryAt + 0.1f);
        for (var i = 0; i < rows.Length; i++)
        {
            Assert.InRange(shown[i], rows[i] - 0.001f, rows[i] + (3 * Frame));
        }

        Assert.InRange(shown[^1], retryAt - 0.001f, retryAt + (3 * Frame));
        Assert.False(board.buttonRetry!.interactable);
        scene.Until(() => board.buttonRetry.interactable);
        Assert.InRange(scene.Now - start, retryAt + 0.25f - 0.001f, retryAt + 0.25f + (3 * Frame));
        Assert.Equal(showLevel, board.rectLevel!.GameObject.ActiveSelf);
    }

    [Fact]
    public void It_shows_the_run_and_asks_for_the_restart_once()
    {
        using var scene = new ScreensScene();
        var board = scene.GameOver;
        var retries = 0;

        // The board alone: the game flow's reload of the scene is left out here.
        board.onButtonRetryClick -= GameController.Instance!.ReloadScene;
        board.onButtonRetryClick += () => retries++;
        board.SetLevel(7);
        board.SetScore(12345);
        board.SetHighScore(99999);
        board.Show();
        scene.Run(1f);
        scene.Tap(Key.Enter);
        Assert.Equal(0, retries);

        // About 2.3 s have now passed, beyond retry's growth in either layout.
        scene.Run(1.3f);
        scene.Tap(Key.Enter);
        scene.Click(board.buttonRetry!);
        board.Show();
        scene.Run(0.5f);

        Assert.Equal(1, retries);
        Assert.Equal("LEVEL 7", board.textLevel!.text);
        Assert.Equal("12345", board.textScore!.text);
        Assert.Equal("99999", board.textHighScore!.text);
        Assert.True(board.IsShowing);
        Assert.True(board.rectBoard!.GameObject.ActiveSelf);
        Assert.Equal(GameState.PopUp, scene.Board.CurrentState);
    }
}
