/*
 * Checks the board as its scene builds it: the column, the spawn list, the random picks and the
 * physics settings. Tests that need a particular start write it to the stored user data before
 * creating a BoardScene, because the board takes it from there while loading. Some then run or
 * restart the scene to compare the live column with the saved one. SaveColumn also prepares
 * columns for the other board tests.
 */
using System.Numerics;
using Cairnix;
using Engine.Timing;
using Tesk;

namespace Game.Tests.Game.Board;

/// <summary>Starting the board: a fresh column, the saved column, the spawn list and the physics tuning.</summary>
public sealed class BoardSetupTests : TestStore
{
    [Fact]
    public void A_first_launch_stacks_the_starting_column_at_block_heights_from_the_levels_starter_numbers()
    {
        using var scene = new BoardScene();

        var items = scene.Items;
        Assert.Equal(7, items.Count);
        for (var k = 1; k <= items.Count; k++)
        {
            // Items run bottom first, so index k - 1 belongs to slot k; slot 1 is centred half a
            // block above the ground.
            var p = items[k - 1].Transform.Position;
            Assert.Equal(scene.SlotY(k), p.Y, 4);
            Assert.Equal(0f, p.X);
            Assert.Equal(0f, p.Z);
        }

        // Level 1's starter numbers come first, bottom up; then random ones, never equal to the block below.
        var starters = GameController.Instance!.levelInfos[0].starterItemNumbers;
        // Fewer than seven starters leaves at least one random block, so both parts of the column
        // are checked.
        Assert.InRange(starters.Length, 1, 6);
        Assert.Equal(starters, items.Take(starters.Length).Select(i => i.Number));
        for (var k = 1; k < items.Count; k++)
        {
            Assert.NotEqual(items[k - 1].Number, items[k].Number);
        }

        // The save is compared only once the column rests, and must list the blocks in the same
        // bottom-up order.
        Assert.True(scene.Settle());
        var saved = UserData.LoadWorld().itemsWorldInfo;
        Assert.NotNull(saved);
        Assert.Equal(items.Select(i => i.Number), saved.Select(s => s.number));
    }

    [Fact]
    public void A_saved_column_comes_back_exactly_after_the_scene_restarts()
    {
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        // Removing the fourth block forces a refill, and Settle succeeds only when the column is
        // full again.
        scene.Swipe(scene.Items[3], Direction.Left);
        Assert.True(scene.Settle());
        // Sorted by height, so that entry k - 1 is the block expected in slot k.
        var saved = UserData.LoadWorld().itemsWorldInfo!.OrderBy(s => s.position.Y).ToArray();
        Assert.Equal(scene.Items.Count, saved.Length);

        scene.Restart();

        // Restacked at exact block heights in the saved order, keeping each block's x and z.
        var items = scene.Items;
        Assert.Equal(saved.Length, items.Count);
        for (var k = 1; k <= items.Count; k++)
        {
            Assert.Equal(saved[k - 1].number, items[k - 1].Number);
            Assert.Equal(new Vector3(saved[k - 1].position.X, scene.SlotY(k), saved[k - 1].position.Z), items[k - 1].Transform.Position);
        }
    }

    [Fact]
    public void A_saved_column_taller_than_the_maximum_is_restored_whole_and_not_refilled()
    {
        UserData.SetMaxStack(8);
        // Nine blocks against a maximum of eight, with no equal neighbours, so no fusion can
        // change the count during the run.
        long[] numbers = [2, 4, 8, 16, 32, 64, 128, 2, 4];
        SaveColumn(numbers);
        using var scene = new BoardScene();

        Assert.Equal(numbers, scene.Items.Select(i => i.Number));
        scene.Run(2f);
        Assert.Equal(9, scene.Items.Count);
        Assert.False(scene.Board.hasFallen);
    }

    [Fact]
    public void A_damaged_saved_column_is_reported_in_one_line_and_a_fresh_column_is_built()
    {
        // The JSON breaks off after the position key and cannot be parsed. The log capture starts
        // before the scene because the error is reported while it loads.
        SecurePrefs.SetString(UserData.WorldInfo, "{\"itemsWorldInfo\": [{\"position\":");
        using var log = new LogCapture();
        using var scene = new BoardScene();

        var error = Assert.Single(log.Errors, e => e.Contains("saved stack", StringComparison.Ordinal));
        Assert.DoesNotContain('\n', error);
        Assert.Equal(7, scene.Items.Count);
        Assert.Equal(GameController.Instance!.levelInfos[0].starterItemNumbers[0], scene.Items[0].Number);
    }

    /// <summary>
    /// Below the threshold the list is 2 to 32. From the threshold on, the last entry is the
    /// highest number divided by 64 and the weights are flatter: 8192 gives 128, with 64, 32, 16
    /// and 8 before it. For 256 the last entry is only 4, so 4 repeats.
    /// </summary>
    [Theory]
    [InlineData(0, 256, new long[] { 2, 4, 8, 16, 32 }, new float[] { 40, 25, 20, 10, 5 })]
    [InlineData(128, 256, new long[] { 2, 4, 8, 16, 32 }, new float[] { 40, 25, 20, 10, 5 })]
    [InlineData(256, 256, new long[] { 2, 4, 4, 4, 4 }, new float[] { 25, 20, 20, 15, 10 })] // the exponents run into their floor
    [InlineData(512, 256, new long[] { 2, 4, 8, 8, 8 }, new float[] { 25, 20, 20, 15, 10 })]
    [InlineData(1024, 2048, new long[] { 2, 4, 8, 16, 32 }, new float[] { 40, 25, 20, 10, 5 })]
    [InlineData(2048, 2048, new long[] { 2, 4, 8, 16, 32 }, new float[] { 25, 20, 20, 15, 10 })]
    [InlineData(8192, 256, new long[] { 8, 16, 32, 64, 128 }, new float[] { 25, 20, 20, 15, 10 })]
    [InlineData(65536, 256, new long[] { 64, 128, 256, 512, 1024 }, new float[] { 25, 20, 20, 15, 10 })]
    [InlineData(131072, 256, new long[] { 128, 256, 512, 1024, 2048 }, new float[] { 25, 20, 20, 15, 10 })]
    public void The_spawn_list_follows_the_highest_number(long highNumber, int threshold, long[] numbers, float[] weights)
    {
        UserData.SetHighNumber(highNumber);
        using var scene = new BoardScene(change: d => d.tuning["spawnNumberThreshold"] = threshold);

        Assert.Equal(numbers, scene.Board.WeightedNumbersToSpawn.Select(w => w.number));
        Assert.Equal(weights, scene.Board.WeightedNumbersToSpawn.Select(w => w.weight));
        Assert.Equal(weights, GameController.Instance!.RandomWeight.Take(5));
    }

    [Theory]
    [InlineData(32, 32, 16)] // already the largest spawn number (2^5 on the early list): halved
    [InlineData(8, 8, 16)]
    [InlineData(2, 2, 4)]
    [InlineData(16, 16, 32)]
    [InlineData(4, 8, 8)]
    public void A_random_pick_equal_to_the_previous_one_is_doubled_or_halved(long previous, long pick, long expected)
    {
        using var scene = new BoardScene();
        var board = scene.Board;

        // 1 is never a block number, so it clears the memory of the last spawn.
        board.GetRandomNumber([new WeightedNumber(1, 1f)]);
        // A list with one entry leaves the draw no choice: this call sets the remembered number,
        // and the next shows its effect. After 8, a second 8 becomes 16, while 8 after 4 stays 8.
        Assert.Equal(previous, board.GetRandomNumber([new WeightedNumber(previous, 1f)]));
        Assert.Equal(expected, board.GetRandomNumber([new WeightedNumber(pick, 1f)]));
    }

    [Fact]
    public void Random_picks_from_the_spawn_list_never_repeat_and_reach_every_entry()
    {
        using var scene = new BoardScene();
        var board = scene.Board;
        var seen = new Dictionary<long, int>();
        // Zero is no block number, so the first pick cannot clash with it.
        var last = 0L;
        for (var i = 0; i < 2000; i++)
        {
            var n = board.GetRandomNumber(board.WeightedNumbersToSpawn);
            Assert.NotEqual(last, n);
            seen[n] = seen.GetValueOrDefault(n) + 1;
            last = n;
        }

        // The rarest entry weighs 5 out of 100, so 2000 draws make missing it practically
        // impossible.
        Assert.Equal([2L, 4, 8, 16, 32], seen.Keys.Order());
    }

    /// <summary>
    /// Both values change linearly between maximums of 7 and 16, and 17 gives the same as 16. For
    /// 10, three ninths of the way, the step is about 0.01733 and the solver count is 12 + 12 * 3 /
    /// 9 = 16.
    /// </summary>
    [Theory]
    [InlineData(7, 0.02f, 12)]
    [InlineData(10, 0.02f - (0.008f * 3 / 9), 16)]
    [InlineData(11, 0.02f - (0.008f * 4 / 9), 17)] // 17.33 rounds to 17
    [InlineData(16, 0.012f, 24)]
    [InlineData(17, 0.012f, 24)]
    public void The_physics_step_and_solver_follow_the_maximum_stack(int maxStack, float step, int solver)
    {
        UserData.SetMaxStack(maxStack);
        using var scene = new BoardScene();
        scene.Step();

        Assert.Equal(maxStack, scene.Board.CurrentMaxStack);
        Assert.Equal(step, Time.FixedDeltaTime, 6);
        Assert.Equal(solver, scene.Host.Runtime.Physics.SolverIterations);
    }

    /// <summary>Stores a column, bottom first, as the board would have saved it; <paramref name="widths"/> are the x offsets in block widths.</summary>
    internal static void SaveColumn(long[] numbers, float[]? widths = null)
    {
        var size = BoardScene.ShippedBlockSize;
        var entries = new ItemWorldInfo[numbers.Length];
        for (var i = 0; i < numbers.Length; i++)
        {
            // Block i is centred i + 0.5 sizes above zero, so the third sits at 2.5 sizes. Without
            // widths x is 0; otherwise widths needs an entry for each number, or the index runs
            // out of range.
            entries[i] = new ItemWorldInfo(new Vector3((widths?[i] ?? 0f) * size, (0.5f + i) * size, 0f), numbers[i]);
        }

        UserData.SaveWorld(new WorldInfo { itemsWorldInfo = entries });
    }
}
