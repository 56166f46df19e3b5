/*
 * Checks the board's position lookups against columns of seven different numbers, which cannot
 * fuse and so keep their order. The tests compare the live column with the sorted copy that
 * usingHelper selects, and the topmost block with the topmost landed one, before and after a swipe
 * brings a refill.
 */
using Cairnix;

namespace Game.Tests.Game.Board;

/// <summary>Where a block stands in the column, counted from the bottom or from the top, and the highest block that has landed.</summary>
public sealed class ColumnQueryTests : TestStore
{
    [Fact]
    public void Blocks_are_found_by_position_from_the_bottom_and_from_the_top()
    {
        BoardSetupTests.SaveColumn([2, 4, 8, 16, 32, 64, 128]);
        using var scene = new BoardScene();
        var board = scene.Board;
        var column = scene.Items.ToArray();
        for (var k = 0; k < column.Length; k++)
        {
            // ItemIndex counts from 0 and GetItemIndex from 1, so their results for a missing
            // block are -1 and 0.
            Assert.Equal(k, board.ItemIndex(column[k]));
            Assert.Equal(k + 1, board.GetItemIndex(column[k], usingHelper: false));
        }

        // 1 is the top; too far down gives the bottom; the sign does not count.
        (int Index, int Expected)[] fromTop = [(1, 6), (2, 5), (7, 0), (12, 0), (-1, 6), (-3, 4)];
        // With seven blocks, -3 acts as 3 and gives index 7 - 3 = 4, while 12 stops at index 0.
        foreach (var (index, expected) in fromTop)
        {
            Assert.Same(column[expected], board.ItemAtIndexFromTheTop(index));
        }
    }

    [Fact]
    public void A_swiped_block_leaves_the_column_at_once_but_the_sorted_copy_only_once_everything_rests()
    {
        BoardSetupTests.SaveColumn([2, 4, 8, 16, 32, 64, 128]);
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var board = scene.Board;
        var swiped = scene.Items[3];

        // No frame runs between this call and the lookups, so the sorted copy still holds the
        // swiped block.
        board.SwipeItem(swiped, Direction.Left);
        Assert.Equal(-1, board.ItemIndex(swiped));
        Assert.Equal(0, board.GetItemIndex(swiped, usingHelper: false));
        Assert.Equal(4, board.GetItemIndex(swiped, usingHelper: true));

        Assert.True(scene.Settle());
        Assert.Equal(0, board.GetItemIndex(swiped, usingHelper: true));
        // The block that was above the swiped one has moved down into fourth place.
        Assert.Equal(4, board.GetItemIndex(scene.Items[3], usingHelper: true));
    }

    [Fact]
    public void The_top_block_on_the_stack_is_the_highest_that_has_landed_not_a_refill_on_its_way_down()
    {
        BoardSetupTests.SaveColumn([2, 4, 8, 16, 32, 64, 128]);
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var board = scene.Board;
        var top = scene.Items[^1];
        Assert.Same(top, board.TopItemOnStack);

        board.SwipeItem(scene.Items[2], Direction.Right);
        Assert.True(scene.Host.StepUntil(() => board.TopItem != top, 30), "no refill");
        var refill = board.TopItem!;
        // A few frames on, the refill is still falling: it is already TopItem but not yet
        // TopItemOnStack.
        scene.Step(5);
        Assert.True(refill.IsNewSpawn);
        Assert.Same(top, board.TopItemOnStack);

        Assert.True(scene.Host.StepUntil(() => !refill.IsNewSpawn, 3 * 60));
        scene.Step();
        Assert.Same(refill, board.TopItemOnStack);
    }
}
