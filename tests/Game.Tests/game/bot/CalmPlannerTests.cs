using Cairnix;

namespace Game.Tests.Game.Bot;

/// <summary>Calm's choice of throw on pictures of a column at rest.</summary>
public sealed class CalmPlannerTests
{
    private const long NoRecord = long.MaxValue;

    [Theory]
    // Straight columns: the block between equals whose fusion goes on fusing (4 out: 8+8, then 16, then 32).
    [InlineData(new long[] { 8, 4, 8, 16, 32, 2, 32 }, null, NoRecord, 1)]
    // No equals to join: the one that brings two equals a block apart, the smaller block out (the 4, not the 16).
    [InlineData(new long[] { 2, 16, 4, 32, 8 }, null, NoRecord, 2)]
    // The 64s would meet and make 128, then the 128s a record of 256: a record in two fusions is not made...
    [InlineData(new long[] { 128, 64, 2, 64 }, null, 256L, 3)]
    // ...while the same throw is taken when 256 is no record.
    [InlineData(new long[] { 128, 64, 2, 64 }, null, NoRecord, 2)]
    // The 2s would meet, but the 8 on top would be left sticking out: the 8 goes instead.
    [InlineData(new long[] { 16, 2, 4, 2, 8 }, new[] { 0f, 0f, 0f, 0f, 0.25f }, NoRecord, 4)]
    public void Takes_the_throw_a_careful_player_would(long[] numbers, float[]? xs, long recordFrom, int expected)
    {
        var plan = new CalmPlanner().Choose(Column(numbers, xs), recordFrom);

        Assert.Equal(expected, plan.Index);
        Assert.True(plan.Safe);
    }

    [Fact]
    public void A_single_fusion_may_make_a_record_and_a_throw_leaving_the_column_crooked_is_not_safe()
    {
        var planner = new CalmPlanner();

        var record = planner.Choose(Column([256, 4, 256, 2], null), recordFrom: 512);
        Assert.Equal((1, 1, 512L, true), (record.Index, record.Chain, record.Result, record.Safe));

        // Every block but the lowest sits well off the one below: no throw leaves it straight.
        var crooked = planner.Choose(Column([2, 4, 8, 16], [0f, 0.3f, -0.1f, 0.3f]), NoRecord);
        Assert.False(crooked.Safe);
        Assert.InRange(crooked.Index, 1, 3);
    }

    [Fact]
    public void Nothing_is_thrown_from_a_column_with_no_block_that_can_be_thrown()
    {
        var planner = new CalmPlanner();

        Assert.Equal(-1, planner.Choose(Column([2], null), NoRecord).Index);
        Assert.Equal(-1, planner.Choose([new ColumnBlock(2, 0f), new ColumnBlock(4, 0f, CanThrow: false)], NoRecord).Index);
        Assert.Equal(-1, planner.Choose([], NoRecord).Index);
    }

    private static ColumnBlock[] Column(long[] numbers, float[]? xs)
    {
        var column = new ColumnBlock[numbers.Length];
        for (var i = 0; i < numbers.Length; i++)
        {
            column[i] = new ColumnBlock(numbers[i], xs?[i] ?? 0f);
        }

        return column;
    }
}
