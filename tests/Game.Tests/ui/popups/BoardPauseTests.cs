using Cairnix;

namespace Game.Tests.Ui.Popups;

public sealed class BoardPauseTests
{
    [Fact]
    public void The_board_plays_again_only_when_the_last_screen_over_it_has_closed()
    {
        using var scene = new ScreensScene();
        var reward = scene.Reward;
        var retry = scene.Retry;
        retry.Show();
        reward.Show(null);
        scene.Run(3f);

        reward.OnButtonDeclineClicked();
        scene.Until(() => !reward.IsShowing);
        Assert.Equal(GameState.PopUp, scene.Board.CurrentState);

        retry.Hide();
        scene.Run(0.6f);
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
}
