using Cairnix;

namespace Game.Tests.Game.Board;

/// <summary>Equal blocks resting on each other: the blink, the fusion, score and quota, and the soft reset at the top number.</summary>
public sealed class MergeTests : TestStore
{
    private const int MaxFrames = 5 * 60;

    [Fact]
    public void With_the_shipped_tuning_a_block_dropped_onto_its_equal_fuses_with_it()
    {
        // A full column whose top is 64; a 64 dropped from above the stack lands and comes to rest
        // on it, and the two fuse (nothing else in the column matches).
        BoardSetupTests.SaveColumn([128, 2, 4, 8, 16, 32, 64]);
        using var scene = new BoardScene();
        Assert.Equal(0.4f, GameController.Instance!.mergeDistanceThreshold);
        var top = scene.Items[^1];
        scene.Board.SpawnNewItemWithNumber(64);
        scene.Step();
        var dropped = scene.Items.Single(i => i != top && i.Number == 64);
        Assert.True(dropped.Transform.Position.Y - top.Transform.Position.Y > 2f, "not dropped from above");

        Assert.True(scene.Host.StepUntil(() => scene.Items.Any(i => i.Number == 128 && i != scene.Items[0]), MaxFrames), "the equal blocks never fused");
        Assert.True(top.IsDestroyed || top.MergeGroup is not null);
        Assert.Equal(128, UserData.Score);
        Assert.Equal(7, scene.Items.Count);
    }

    [Theory]
    [InlineData(new long[] { 2, 4, 2, 4, 32, 8, 8 }, 2, 16L, 16L)]
    [InlineData(new long[] { 2, 4, 2, 16, 8, 8, 8 }, 3, 32L, 24L)] // three 8s make 32 and score 24
    [InlineData(new long[] { 2, 4, 64, 8, 8, 8, 8 }, 4, 32L, 32L)]
    public void Equal_blocks_blink_then_fuse_into_one_halfway_between_them(long[] column, int members, long expected, long score)
    {
        BoardSetupTests.SaveColumn(column);
        using var scene = new BoardScene();
        var group = scene.Items.Skip(column.Length - members).ToArray();
        var top = group[^1];

        // Watch the blink of the top member from the first pair found until the group is gone
        // from the column; the other members join as their contacts begin, a frame or two later.
        var emissions = new List<float>();
        var formedAt = -1;
        var joined = false;
        var frame = 0;
        while (group.All(scene.Items.Contains) && frame < MaxFrames)
        {
            scene.Step();
            frame++;
            if (formedAt < 0 && group.Any(i => i.MergeGroup is not null))
            {
                formedAt = frame;
            }

            if (!joined && group.All(i => i.MergeGroup is not null))
            {
                joined = true;
                Assert.All(group, i => Assert.Same(group[0].MergeGroup, i.MergeGroup));
            }

            if (top.MergeGroup is not null && top.MaterialUsed is { } m && (emissions.Count == 0 || emissions[^1] != m.EmissionColor.R))
            {
                emissions.Add(m.EmissionColor.R);
            }
        }

        Assert.True(joined, "no merge group formed");
        Assert.InRange((frame - formedAt) / 60f, 0.6f, 0.7f);
        Assert.Equal([0f, 0.25f, 0f, 1f], emissions);

        // This frame's fusion: the members are on their way out, the new block is in their place.
        var merged = Assert.Single(scene.Items, i => !scene.Items.Take(column.Length - members).Contains(i) && i.Number == expected);
        var halfway = (group[0].Transform.Position.Y + group[^1].Transform.Position.Y) * 0.5f;
        Assert.Equal(halfway, merged.Transform.Position.Y, 4);
        Assert.Equal(0f, merged.Transform.Position.X);
        Assert.False(merged.IsNewSpawn);
        Assert.Equal(score, UserData.Score);
        Assert.Equal(members, UserData.MatchCount);
        Assert.Equal(members, scene.Board.currentMatchCount);
        Assert.Empty(scene.Board.mergeList);

        scene.Step();
        Assert.All(group, i => Assert.True(i.IsDestroyed));
    }

    [Theory]
    [InlineData(0f, 1.2f)] // lifted clear, as a knock from a falling block would
    [InlineData(1.6f, 0f)] // pushed aside by more than a width and 0.1
    public void A_pending_merge_whose_members_drift_apart_is_cancelled_and_stops_glowing(float widths, float heights)
    {
        BoardSetupTests.SaveColumn([2, 4, 2, 4, 32, 8, 8]);
        using var scene = new BoardScene();
        var lower = scene.Items[5];
        var upper = scene.Items[6];
        Assert.True(scene.Host.StepUntil(() => upper.MergeGroup is not null, 30));
        scene.Step(12);

        var size = scene.Board.itemSize;
        upper.Transform.Position += new System.Numerics.Vector3(widths * size.X, heights * size.Y, 0f);
        scene.Step(2);

        Assert.Null(upper.MergeGroup);
        Assert.Null(lower.MergeGroup);
        Assert.Equal(0f, upper.MaterialUsed!.EmissionColor.R);
        Assert.Equal(0f, lower.MaterialUsed!.EmissionColor.R);
        Assert.Contains(upper, scene.Items);
        Assert.Equal(0, UserData.Score);
    }

    [Theory]
    [InlineData(1.9f, 1)]
    [InlineData(2.1f, 0)]
    public void A_merge_within_two_seconds_of_the_last_continues_the_combo_and_a_later_one_starts_it_again(float gap, int combo)
    {
        BoardSetupTests.SaveColumn([2, 4, 8, 16, 32, 64, 128]);
        using var scene = new BoardScene();
        var board = scene.Board;
        scene.Run(2.5f);
        board.CheckCombo();
        Assert.Equal(0, board.Combo);

        scene.Run(gap);
        board.CheckCombo();
        Assert.Equal(combo, board.Combo);
    }

    [Theory]
    [InlineData(32L, 0L)]
    [InlineData(64L, 64L)]
    [InlineData(128L, 128L)]
    public void A_new_highest_number_below_256_is_tracked_from_64_on_but_is_no_record_and_grows_nothing(long number, long tracked)
    {
        using var scene = new BoardScene();
        var board = scene.Board;
        var spawnList = board.WeightedNumbersToSpawn.ToArray();
        var records = 0;
        var grew = 0;
        board.onNewHighestNumber += _ => records++;
        board.onMaxStackIncreased += () => grew++;

        board.HighestReached(number);

        Assert.Equal(tracked, UserData.TrackingHighNumber);
        Assert.Equal((0, 0), (records, grew));
        Assert.Equal(7, board.CurrentMaxStack);
        Assert.Equal(0, UserData.HighNumber);
        Assert.Equal(spawnList, board.WeightedNumbersToSpawn);
    }

    [Fact]
    public void A_spawn_of_256_is_a_record_that_grows_the_column_by_one_and_moves_the_camera_once()
    {
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var board = scene.Board;
        var records = new List<long>();
        board.onNewHighestNumber += records.Add;
        var camera = CameraController.Instance!;
        var presets = camera.cameraPositions;

        board.SpawnNewItemWithNumber(256);
        Assert.Equal([256L], records);
        Assert.Equal(8, board.CurrentMaxStack);
        Assert.Equal(8, UserData.MaxStack);
        Assert.Equal(256, UserData.HighNumber);
        scene.Run(3f);
        Assert.Equal(presets[1], camera.Transform.Position);

        // The same number again is no record: nothing more grows.
        board.SpawnNewItemWithNumber(256);
        Assert.Single(records);
        Assert.Equal(8, board.CurrentMaxStack);
    }

    [Theory]
    [InlineData(5L, false, true)] // the column is straightened at the level-up
    [InlineData(6L, true, false)] // the disorder watch goes on instead
    public void Completing_a_level_straightens_the_column_unless_level_6_switched_the_disorder_watch_on(long level, bool watch, bool straightens)
    {
        Qorv.Level.Select(level);
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var wins = 0;
        scene.Board.onWin += () => wins++;

        scene.Board.LevelCompleted();

        Assert.Equal(1, wins);
        Assert.Equal(watch, UserData.IsRunUnorganizedChecking);
        Assert.Equal(straightens, scene.Board.disableSwipe);
        Assert.Equal(straightens, scene.Items.All(i => i.IsOrganizing));
    }

    [Fact]
    public void A_block_swiped_while_it_blinks_leaves_the_merge_and_nothing_fuses()
    {
        // The player holds the top 8; an 8 lands on it and both start to blink; the drag comes
        // late in the blink, when the merge would resolve before the slide takes the block apart.
        BoardSetupTests.SaveColumn([2, 4, 16, 32, 64, 128, 8]);
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var held = scene.Items[^1];
        var sixteen = scene.Items[2];
        var start = scene.ScreenPoint(held);
        var input = scene.Host.Input;
        input.Press(start);
        scene.Step();
        scene.Board.SpawnNewItemWithNumber(8);
        var dropped = scene.Board.TopItem!;
        Assert.True(scene.Host.StepUntil(() => held.MergeGroup is not null, 3 * 60), "the dropped 8 never joined the held one");
        Assert.Same(held.MergeGroup, dropped.MergeGroup);
        Assert.True(scene.Host.StepUntil(() => held.MergeGroup is not { step: < 4 }, 60));

        input.MoveTo(start + new System.Numerics.Vector2(150f, 0f));
        scene.Step();
        input.Release();
        Assert.True(held.IsShouldRemove);
        scene.Run(1.5f);

        Assert.DoesNotContain(scene.Items, i => i.Number == 16 && i != sixteen);
        Assert.Equal(0, UserData.Score);
        Assert.Null(dropped.MergeGroup);
        Assert.Equal(0f, dropped.MaterialUsed!.EmissionColor.R);
        Assert.Empty(scene.Board.mergeList);
    }

    [Fact]
    public void A_fusion_that_makes_the_top_number_explodes_it_and_spawning_restarts_from_what_is_left()
    {
        BoardSetupTests.SaveColumn([8192, 65536, 65536]);
        using var scene = new BoardScene(change: d => d.tuning["showPopUpHighestBlock"] = false);
        var grew = 0;
        scene.Board.onMaxStackIncreased += () => grew++;

        Assert.True(scene.Host.StepUntil(() => scene.Items.Any(i => i.Number == 131072), MaxFrames));
        var top = scene.Items.Single(i => i.Number == 131072);

        // A new record: announced (without the reward popup the game flow stores it and runs the
        // soft reset at once) and the stack grows by one; the lose check waits for the explosion.
        Assert.Equal(131072, UserData.HighNumber);
        Assert.Equal(1, grew);
        Assert.Equal(8, UserData.MaxStack);
        Assert.False(scene.Board.isTimeToSoftReset);
        Assert.False(scene.Board.enableLoseCheck);

        // No refill from the old spawn list while it explodes: the column only gets new blocks after.
        var exploding = scene.Items.ToList();
        Assert.True(scene.Host.StepUntil(() => top.IsDestroyed || scene.Items.Except(exploding).Any(), 2 * 60));
        Assert.Empty(scene.Items.Except(exploding));
        Assert.DoesNotContain(top, scene.Items);
        Assert.True(scene.Board.enableLoseCheck);
        Assert.Equal(8192, scene.Board.GetHighestNumberOnStack());
        Assert.Equal([8L, 16, 32, 64, 128], scene.Board.WeightedNumbersToSpawn.Select(w => w.number));
        Assert.Equal([25f, 20, 20, 15, 10], scene.Board.WeightedNumbersToSpawn.Select(w => w.weight));
        Assert.Equal(131072, scene.Board.highestNumberReached);

        // The organize that follows straightens the column and hands the board back; the refill comes from the new list.
        Assert.True(scene.Host.StepUntil(() => !scene.Board.disableSwipe, 2 * 60));
        Assert.False(scene.Board.hasFallen);
        Assert.True(scene.Host.StepUntil(() => scene.Items.Count == scene.Board.CurrentMaxStack, 4 * 60));
        var spawnable = scene.Board.WeightedNumbersToSpawn.Select(w => w.number).ToHashSet();
        Assert.All(scene.Items.Except(exploding), i => Assert.Contains(i.Number, spawnable));
    }

    [Fact]
    public void The_first_fusion_after_the_start_begins_a_chain_however_soon_it_comes()
    {
        BoardSetupTests.SaveColumn([2, 16, 16, 4, 32, 64, 128]);
        using var scene = new BoardScene();
        var fused = false;
        UserData.onScoreChanged += () => fused = true;

        Assert.True(scene.Host.StepUntil(() => fused, MaxFrames));
        Assert.True(scene.Host.Runtime.Clock.Time < GameController.MergeComboDuration);
        Assert.Equal(0, scene.Board.Combo);
        Assert.Equal(0f, Cairnix.UI.InGameUIController.Instance!.canvasGroupCombo!.alpha);
    }

    [Fact]
    public void Meeting_the_quota_wins_the_level_and_the_next_one_starts_on_the_same_column()
    {
        // Level 1 asks for 6 merged blocks: two triples.
        BoardSetupTests.SaveColumn([2, 8, 8, 8, 32, 4, 4, 4]);
        using var scene = new BoardScene();
        var wins = 0;
        scene.Board.onWin += () => wins++;
        var goal = scene.Board.totalMatchCount;
        Assert.Equal(6, goal);

        Assert.True(scene.Host.StepUntil(() => wins > 0, MaxFrames));
        Assert.Equal(1, wins);
        Assert.Equal(2, Qorv.Level.SelectedLevel);
        Assert.Equal(0, scene.Board.currentMatchCount);
        Assert.Equal(0, UserData.MatchCount);
        Assert.NotEmpty(scene.Items);
    }
}
