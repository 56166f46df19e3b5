using Cairnix;
using Cairnix.UI;

namespace Game.Tests.Ui.Popups;

public sealed class BoardPauseTests
{
    [Fact]
    public void The_board_plays_again_only_when_the_last_screen_over_it_has_closed()
    {
        using var scene = new ScreensScene();
        var reward = scene.Reward;
        var retry = scene.Retry;
        reward.Show(null);
        retry.Show();
        scene.Run(3f);

        // The retry question froze the world; closing it lifts the freeze, not the reward's hold.
        retry.Hide();
        scene.Run(0.6f);
        Assert.Equal(GameState.PopUp, scene.Board.CurrentState);
        Assert.False(BoardPause.Current.IsWorldFrozen);

        reward.OnButtonDeclineClicked();
        scene.Until(() => !reward.IsShowing);
        scene.Run(1.5f);
        Assert.Equal(GameState.Play, scene.Board.CurrentState);
    }

    [Fact]
    public void A_screen_gone_with_its_scene_no_longer_holds_the_board()
    {
        using var scene = new ScreensScene();
        scene.GameOver.Show();
        scene.Run(0.5f);

        var scenes = scene.Game.Runtime.Scenes;
        scenes.UnloadAsync(scene.Game.Scene!);
        scene.Step(2);
        scene.Game.Load();
        scene.Step();
        var retry = scene.Retry;
        retry.Show();
        scene.Run(0.6f);
        retry.Hide();
        scene.Run(0.6f);

        Assert.Equal(GameState.Play, scene.Board.CurrentState);
    }

    [Fact]
    public void A_game_over_board_gone_with_its_scene_is_let_go_and_keeps_its_scene_alive_no_longer()
    {
        // No lessons: a lesson's close would let go of the screens gone before, and after a lost
        // run the game shows none.
        using var scene = new ScreensScene(data => data.screens.tutorials = []);
        var gone = ShowGameOverThenUnload(scene);
        scene.Game.Load();
        scene.Step();
        scene.GameOver.Show();
        scene.Run(0.5f);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive, "the game-over board of the unloaded scene is still held");
    }

    /// <summary>A weak reference to the first scene's game-over board, shown and then unloaded with its scene.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference ShowGameOverThenUnload(ScreensScene scene)
    {
        scene.GameOver.Show();
        scene.Run(0.5f);
        var gone = new WeakReference(scene.GameOver);
        scene.Game.Runtime.Scenes.UnloadAsync(scene.Game.Scene!);
        scene.Step(2);
        return gone;
    }
}
