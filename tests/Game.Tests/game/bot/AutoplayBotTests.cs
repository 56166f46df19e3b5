/*
 * Runs AutoplayBot against a live BoardScene and judges it by its Stats counters and by the state
 * of the blocks. The bot gets the scene's runtime and input, acts while the scene is stepped, and
 * is declared after the scene so that it is disposed first. Calm tests arrange a column and check
 * which block is taken out and when; frantic tests cover the steady rhythm of throws, restarting
 * after a loss, resuming from pause and quitting on time. Fixed seeds keep the runs repeatable.
 */
using System.Numerics;
using Cairnix;
using Game.Tests.Game.Board;

namespace Game.Tests.Game.Bot;

/// <summary>The autoplay bot on the real board, through its keys.</summary>
public sealed class AutoplayBotTests : TestStore
{
    [Fact]
    public void Calm_waits_for_rest_then_takes_out_the_block_between_equals_whose_fusion_goes_on_fusing()
    {
        // Out with the 4: the 8s meet and make 16, which meets the 16 and makes 32, which meets the
        // 32. Out with the 2 instead: only the 32s would meet.
        BoardSetupTests.SaveColumn([8, 4, 8, 16, 32, 2, 32]);
        using var scene = new BoardScene();
        using var bot = new AutoplayBot(scene.Host.Runtime, scene.Host.Input, AutoplayMode.Calm, seed: 1, gameSeconds: 60);
        var four = scene.Items[1];

        Assert.True(scene.Host.StepUntil(() => bot.Stats.Swipes > 0, 5 * 60), "calm never threw");
        Assert.True(four.IsShouldRemove, "calm threw another block than the 4");
        // Two fusions with the swipe count still at one mean that both the 16 and the 32 came from
        // the single throw.
        Assert.True(scene.Host.StepUntil(() => bot.Stats.Merges >= 2, 8 * 60), "the throw set off no fusions");
        Assert.Equal(1, bot.Stats.Swipes);
    }

    [Fact]
    public void Calm_throws_out_a_block_sticking_out_at_once_to_the_side_it_sticks_out_to()
    {
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var block = scene.Items[4];
        var width = block.ItemSize.X;
        // Moved after settling and before the bot exists, so the bot finds the block sticking out
        // from its first frame.
        block.Transform.Position += new Vector3(0.35f * width, 0f, 0f);
        using var bot = new AutoplayBot(scene.Host.Runtime, scene.Host.Input, AutoplayMode.Calm, seed: 1, gameSeconds: 60);

        // One tap shows the selection, at most four walk it there, one throws.
        scene.Step(8);
        Assert.True(block.IsShouldRemove, "the block sticking out is still in the column");
        // Ten more frames let the slide carry the block from 0.35 widths to beyond one; the
        // positive x shows that it went right.
        scene.Step(10);
        Assert.True(block.Transform.Position.X > width, "it was not thrown to the side it stuck out to");
    }

    [Fact]
    public void Calm_without_a_wait_still_waits_for_rest_and_plays_on()
    {
        using var scene = new BoardScene();
        // Zero quiet time removes the pause before a throw, so the absence of losses below rests
        // on the bot still waiting for the column to come to rest.
        using var bot = new AutoplayBot(scene.Host.Runtime, scene.Host.Input, AutoplayMode.Calm, seed: 1, gameSeconds: 60) { calmQuiet = 0f };

        scene.Run(20f);

        // The lower bound shows that it keeps playing; the upper one allows three throws a second
        // over 20 s.
        Assert.InRange(bot.Stats.Swipes, 3, 60);
        Assert.Equal(0, bot.Stats.Losses);
    }

    [Fact]
    public void Calm_glues_the_column_while_a_fusion_that_makes_a_record_blinks()
    {
        BoardScene.UnlockPowerUps();
        UserData.AddGems(50);
        // The two 128s already touch, so their fusion into 256 begins without a throw.
        BoardSetupTests.SaveColumn([16, 128, 128, 2, 4]);
        using var scene = new BoardScene();
        using var bot = new AutoplayBot(scene.Host.Runtime, scene.Host.Input, AutoplayMode.Calm, seed: 1, gameSeconds: 60);

        Assert.True(scene.Host.StepUntil(() => scene.Board.SuperGlueDuration > 0f, 3 * 60), "calm never glued the column");
        // One glue at 20 gems leaves 30 of the 50; a second purchase would leave 10.
        Assert.Equal(30, UserData.Gems);
    }

    [Fact]
    public void Frantic_yanks_out_the_bottom_block_of_a_landed_column()
    {
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var bottom = scene.Items[0];
        using var bot = new AutoplayBot(scene.Host.Runtime, scene.Host.Input, AutoplayMode.Frantic, seed: 1, gameSeconds: 60);

        Assert.True(scene.Host.StepUntil(() => bot.Stats.Swipes > 0, 60), "frantic never threw");
        Assert.True(bottom.IsShouldRemove, "frantic threw another block than the bottom one");
    }

    [Fact]
    public void After_a_lost_run_the_bot_starts_over_and_plays_on()
    {
        using var scene = new BoardScene();
        using var bot = new AutoplayBot(scene.Host.Runtime, scene.Host.Input, AutoplayMode.Frantic, seed: 3, gameSeconds: 60);
        // Kept so that the restart can be recognised by LevelController.Instance being a different
        // object.
        var first = scene.Board;
        // Puts a block far out to the side of the column to bring about the loss, without waiting
        // for the bot to cause one.
        first.Items[3].Transform.Position = new Vector3(1.4f, 0.6f, 0f);
        Assert.True(scene.Host.StepUntil(() => bot.Stats.Losses == 1, 120));

        // The game-over board comes half a second after the loss and offers its retry a little later.
        Assert.True(scene.Host.StepUntil(() => LevelController.Instance is { } b && b != first, 6 * 60), "the bot never started over");
        // Throws from the lost run are subtracted, so the count below covers just the 3 s on the
        // new board: 3 / 0.3 gives 10, plus one for a throw on the edge of the interval.
        var swipes = bot.Stats.Swipes;
        scene.Run(3f);
        // A throw every 0.3 s, but none at a block that is blinking.
        Assert.InRange(bot.Stats.Swipes - swipes, 4, 11);
        Assert.Equal(1, bot.Stats.Losses);
    }

    [Fact]
    public void When_the_window_loses_focus_the_pause_menu_comes_up_and_the_bot_resumes_and_plays_on()
    {
        using var scene = new BoardScene();
        using var bot = new AutoplayBot(scene.Host.Runtime, scene.Host.Input, AutoplayMode.Frantic, seed: 3, gameSeconds: 60);
        scene.Run(1f);

        // Focus is never reported as regained, so closing the pause menu is left to the bot.
        scene.Host.Runtime.Lifecycle.ReportFocus(false);
        scene.Step();
        Assert.True(Cairnix.UI.PauseMenu.Instance!.IsShowing);
        var swipes = bot.Stats.Swipes;

        Assert.True(scene.Host.StepUntil(() => !Cairnix.UI.PauseMenu.Instance!.IsShowing, 3 * 60), "the bot never resumed");
        scene.Run(2f);
        Assert.True(bot.Stats.Swipes > swipes, "the bot stopped playing after the pause");
    }

    [Fact]
    public void The_bot_asks_to_quit_once_its_game_seconds_are_over()
    {
        using var scene = new BoardScene();
        using var bot = new AutoplayBot(scene.Host.Runtime, scene.Host.Input, AutoplayMode.Frantic, seed: 3, gameSeconds: 2);
        // Twice the bot's two game seconds, so a bot that never asks to quit fails here instead of
        // running on.
        Assert.True(scene.Host.StepUntil(() => scene.Host.Runtime.Lifecycle.QuitRequested, 4 * 60));
        Assert.True(bot.IsDone);
        // The margin of 0.05 s is three frames at 60 a second.
        Assert.InRange(bot.Stats.GameSeconds, 2.0, 2.05);
        // One throw per 0.3 s fits at most seven times into 2 s, at 0, 0.3 and so on up to 1.8.
        Assert.InRange(bot.Stats.Swipes, 1, 7);
    }
}
