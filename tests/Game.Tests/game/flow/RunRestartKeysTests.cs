/*
 * Plays one lost run through to its restart by keyboard: the loss raises the prompt, R clears the
 * run from the store and reloads the scene, and a new board fills up again. Gems must survive
 * this, while level, score and saved column must not.
 */
using System.Numerics;
using Cairnix;
using Engine.Input;
using Game.Tests.Scenes;
using Qorv;

namespace Game.Tests.Game.Flow;

public sealed class RunRestartKeysTests
{
    [Fact]
    public void After_a_lost_run_R_starts_over_on_level_1_with_a_fresh_column_and_keeps_the_gems()
    {
        using var game = new GameSceneHost();
        game.Run(3f);
        UserData.AddGems(45);
        UserData.AddScore(120);
        Level.Select(3);
        var board = game.Board;
        var lost = false;
        board.onLose += () => lost = true;

        // Knock a block of the column onto the floor beside it.
        board.Items[3].Transform.Position = new Vector3(1.4f, 0.6f, 0f);
        Assert.True(game.Host.StepUntil(() => lost, 120));
        var flow = game.Runtime.Scenes.FindObjectOfType<RunRestartKeys>()!;
        Assert.True(flow.IsLost);
        Assert.True(flow.gameOverPrompt!.ActiveSelf);
        // At least 120, not exactly: points scored by the column itself may come on top.
        Assert.True(UserData.HighScore >= 120);

        // R reloads the scene.
        game.Host.Input.KeyDown(Key.R);
        // The key has to stay down across a frame for the game to see it.
        game.Step();
        game.Host.Input.KeyUp(Key.R);
        Assert.Equal(1, Level.SelectedLevel);
        Assert.Equal(0, UserData.Score);
        Assert.Null(UserData.LoadWorld().itemsWorldInfo);

        game.Step(2);
        var fresh = LevelController.Instance;
        Assert.NotNull(fresh);
        // A different instance proves that the scene was reloaded and the old board not merely
        // refilled.
        Assert.NotSame(board, fresh);
        game.Run(3f);
        Assert.Equal(7, fresh.Items.Count);
        Assert.Equal(45, UserData.Gems);
    }
}
