/*
 * Calls the board's record and level-completion methods directly on the game scene, without
 * playing up to them, and checks the stored progress, the gems and the column afterwards.
 */
using Cairnix;
using Game.Tests.Scenes;
using Qorv;

namespace Game.Tests.Game.Flow;

public sealed class RecordAndAdvanceTests
{
    [Fact]
    public void A_new_record_is_stored_pays_the_reward_gems_and_shows_on_the_crown()
    {
        using var game = new GameSceneHost();
        game.Run(1f);
        game.Board.HighestReached(512);
        Assert.Equal(512, UserData.HighNumber);
        Assert.Equal(GameController.GemPrizeNewLevel, UserData.Gems);

        // The same record again is no news.
        game.Board.HighestReached(512);
        Assert.Equal(GameController.GemPrizeNewLevel, UserData.Gems);

        // The crown is read only after a frame has run, unlike the stored values above.
        game.Step();
        Assert.Equal(512, CrownedItemController.Instance!.item!.Number);
    }

    [Fact]
    public void A_won_level_completes_and_the_next_starts_on_the_same_column()
    {
        using var game = new GameSceneHost();
        game.Run(3f);
        var column = game.Board.Items.ToList();
        // A count other than zero makes the reset by the win visible.
        UserData.SetMatchCount(9);

        game.Board.LevelCompleted();
        Assert.Equal(2, Level.SelectedLevel);
        Assert.Equal(0, UserData.MatchCount);
        Assert.Equal(1, Level.CompletedLevels);
        game.Run(1f);
        // Only the first blocks are compared, so a block added on top during the second does not
        // fail the test.
        Assert.Equal(column, game.Board.Items.Take(column.Count));
    }
}
