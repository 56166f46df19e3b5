using Cairnix;

namespace Game.Tests.Game.Board;

/// <summary>The rules over the whole column: a toppled column loses the run, a ragged one raises the disorder event once.</summary>
public sealed class LoseTests : TestStore
{
    [Fact]
    public void A_block_knocked_onto_the_ground_loses_the_run_and_stops_the_board()
    {
        // Alternate blocks hang 0.45 of a width out: the column cannot stand.
        BoardSetupTests.SaveColumn([2, 4, 8, 16, 32, 64, 128], [0f, 0.45f, -0.45f, 0.45f, -0.45f, 0.45f, -0.45f]);
        using var scene = new BoardScene();
        var lost = 0;
        scene.Board.onLose += () => lost++;

        Assert.True(scene.Host.StepUntil(() => lost > 0, 8 * 60));
        Assert.True(scene.Board.hasFallen);

        // The lowest block by height: a falling block that has dropped below the old bottom one
        // (beside the stage) makes that one count as fallen.
        var bottom = scene.Board.BottomItem;
        Assert.Contains(scene.Items, i => i != bottom && i.IsTouchingGround);
        Assert.Empty(scene.Board.mergeList);
        var savedAtLoss = Tesk.SecurePrefs.GetString(UserData.WorldInfo);

        // A lost board no longer plays: no saves, no refills, no second loss.
        var count = scene.Items.Count;
        scene.Run(3f);
        Assert.Equal(1, lost);
        Assert.Equal(count, scene.Items.Count);
        Assert.Equal(savedAtLoss, Tesk.SecurePrefs.GetString(UserData.WorldInfo));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Swipes_in_quick_succession_topple_a_tall_column_and_the_same_swipes_each_made_at_rest_leave_it_standing(bool waitForRest, bool falls)
    {
        // A straight 17-column of numbers that never fuse. The third block from the bottom goes out,
        // to alternate sides, twelve times: every half second (the part above still falling and
        // shaking from the last swipe), or each time only once the column has come back to rest.
        UserData.SetMaxStack(17);
        BoardSetupTests.SaveColumn([.. Enumerable.Range(1, 17).Select(p => 1L << p)]);
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var board = scene.Board;
        var lost = false;
        board.onLose += () => lost = true;
        var clock = scene.Host.Runtime.Clock;
        var start = clock.Time;
        for (var s = 0; s < 12 && !lost; s++)
        {
            board.SwipeItem(scene.Items[2], s % 2 == 0 ? Direction.Right : Direction.Left);
            if (waitForRest)
            {
                Assert.True(scene.Settle(), $"the column did not come to rest after swipe {s + 1}");
            }
            else
            {
                scene.Run(0.5f);
            }
        }

        // Hammered, it is down within 15 s of the first swipe (11 s at the latest in 50 slightly
        // crooked starts); swiped with care it is still standing a while after the last swipe.
        if (falls)
        {
            var framesLeft = (int)((start + 15f - clock.Time) * 60f);
            Assert.True(lost || scene.Host.StepUntil(() => lost, framesLeft), $"still standing {clock.Time - start:0.0} s after the first swipe");
        }
        else
        {
            scene.Run(3f);
            Assert.False(lost);
        }
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void With_the_disorder_watch_on_three_blocks_out_of_line_raise_the_event_once(int outOfLine, bool fires)
    {
        UserData.IsRunUnorganizedChecking = true;
        var xs = new float[7];
        for (var i = 0; i < outOfLine; i++)
        {
            // The top blocks sit 0.3 widths to the side together: offset, but standing.
            xs[6 - i] = 0.3f;
        }

        // The shipped limit is over half a block width from the centre line, where no column stands
        // still long enough to be counted; the count is tested against a limit the offset passes.
        BoardSetupTests.SaveColumn([2, 4, 8, 16, 32, 64, 128], xs);
        using var scene = new BoardScene(change: d => d.tuning["organizePopupXThreshsold"] = 0.2f * d.blockSize);
        var events = 0;
        scene.Board.onUnorganized += () => events++;
        Assert.True(scene.Settle());

        scene.Swipe(scene.Items[0], Direction.Left);
        scene.Run(0.5f);
        Assert.Equal(fires ? 1 : 0, events);
        Assert.Equal(!fires, UserData.IsRunUnorganizedChecking);

        Assert.True(scene.Settle());
        scene.Swipe(scene.Items[0], Direction.Right);
        scene.Run(0.5f);
        Assert.Equal(fires ? 1 : 0, events);
        Assert.False(scene.Board.hasFallen);
    }
}
