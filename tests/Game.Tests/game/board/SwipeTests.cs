/*
 * Plays swipes on a real board scene and checks where the swiped block goes, how its neighbours
 * move and when the column is saved. Tests that need a column at rest call Settle first, read
 * positions, then swipe and step on. Pointer tests use scene.Swipe, or raw Press, MoveTo and
 * Release calls with a Step in between so that the board sees the press before the drag. Two tests
 * call Board.SwipeItem directly, with no pointer involved. A swiped block leaves scene.Items at
 * once, so blocks are held in locals beforehand.
 */
using Cairnix;
using Engine.Tweening;

namespace Game.Tests.Game.Board;

/// <summary>Pointer swipes through the camera: slide distances, neighbour drags, threshold and the column afterwards.</summary>
public sealed class SwipeTests : TestStore
{
    /// <summary>
    /// Seconds that one scene.Step() lasts, used to turn frame counts into game time: 180 frames
    /// are 3 s.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The full slide is worked out from its first two frames: the distance covered so far is
    /// divided by the share of the ease that has run. A block 0.2625 widths out at a share of 0.1
    /// is heading for 2.625 widths.
    /// </summary>
    [Theory]
    [InlineData(0, Direction.Right, 3f)] // the bottom block: 1.5 widths × 2
    [InlineData(0, Direction.Left, -3f)]
    [InlineData(3, Direction.Right, 2.625f)] // any other: 1.5 widths × 1.75
    [InlineData(5, Direction.Left, -2.625f)]
    public void A_swipe_slides_the_block_out_and_the_column_stays_standing(int index, Direction direction, float widths)
    {
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var lost = 0;
        scene.Board.onLose += () => lost++;
        var block = scene.Items[index];
        // The slide is measured from here because a settled block may rest slightly off centre.
        var x0 = block.Transform.Position.X;
        var width = block.Size.X;

        scene.Swipe(block, direction);

        // The slide began in the drag frame and has run two frames along the default ease.
        Assert.DoesNotContain(block, scene.Items);
        Assert.True(block.IsShouldRemove);
        var progress = Easing.Evaluate(Easing.Default, 2 * Frame / GameController.Instance!.itemFrictionMoveSpeed);
        var distance = (block.Transform.Position.X - x0) / progress;
        Assert.Equal(widths * width, distance, 0.02f);

        // Settling again covers the rest of the slide, the clearing of the block and the landing
        // of the refill, so seven blocks below means the gap was filled.
        Assert.True(scene.Settle());
        Assert.True(block.IsDestroyed);
        Assert.Equal(0, lost);
        Assert.False(scene.Board.hasFallen);
        Assert.Equal(7, scene.Items.Count);
        Assert.All(scene.Items, i => Assert.InRange(i.Transform.Position.X, -0.2f * width, 0.2f * width));
    }

    [Theory]
    [InlineData(0, Direction.Left, 3f, 5f)] // the bottom block: decided when the swipe starts, though another block is the bottom one by the end of the slide
    [InlineData(3, Direction.Right, 2.625f, 2f)]
    public void A_swiped_block_is_thrown_at_the_end_of_its_slide_and_flies_on_before_it_is_cleared(int index, Direction direction, float widths, float speed)
    {
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var block = scene.Items[index];
        var width = block.Size.X;
        var sign = direction == Direction.Left ? -1f : 1f;
        // Distance from the centre rather than signed x, so both directions compare alike: the
        // bottom block swiped left from x = 0 ends at |-3 widths| = 3 widths.
        var slideEnd = MathF.Abs(block.Transform.Position.X + (sign * widths * width));

        scene.Swipe(block, direction);
        var farthest = 0f;
        var kick = 0f;
        var frames = 0;
        var vx = block.RigidBody!.Velocity.X;
        // The cap of 180 frames turns a block that is never cleared into a failed assertion
        // instead of an endless loop.
        while (!block.IsDestroyed && frames < 3 * 60)
        {
            // Sampled before the step, since the step may destroy the block; the last sample is
            // then from just before it was cleared.
            farthest = MathF.Max(farthest, MathF.Abs(block.Transform.Position.X));
            scene.Step();
            frames++;
            if (!block.IsDestroyed)
            {
                var now = block.RigidBody.Velocity.X;
                // The throw shows as the largest one-frame gain in velocity along the swipe.
                // Multiplying by sign makes left throws count as positive: going from 0 to -5 with
                // sign -1 gives a kick of 5.
                kick = MathF.Max(kick, (now - vx) * sign);
                vx = now;
            }
        }

        Assert.True(block.IsDestroyed, "the swiped block was never cleared");
        // Frames are counted after Swipe returns, when two frames of the slide have already run,
        // so the block must outlive its slide by more than two frames.
        Assert.True(frames * Frame > GameController.Instance!.itemFrictionMoveSpeed, "cleared before its slide ended");
        Assert.True(farthest > slideEnd + (0.25f * width), $"thrown only to |x| = {farthest}, the slide ends at {slideEnd}");
        Assert.Equal(speed, kick, 0.4f);
    }

    [Theory]
    [InlineData(3, Direction.Left)] // the part above falls into the gap, drifting left
    [InlineData(1, Direction.Right)]
    public void After_a_swipe_the_column_is_saved_only_at_rest(int index, Direction direction)
    {
        // Distinct numbers, so nothing fuses; the refill is dropped at once and falls meanwhile.
        BoardSetupTests.SaveColumn([2, 4, 8, 16, 32, 64, 128]);
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        // A save is noticed by the stored text differing from the last one seen, so writing the
        // same column again would not be counted.
        var last = Tesk.SecurePrefs.GetString(UserData.WorldInfo);
        var saves = new List<ItemWorldInfo[]>();

        scene.Board.SwipeItem(scene.Items[index], direction);
        for (var frame = 0; frame < 4 * 60; frame++)
        {
            scene.Step();
            var now = Tesk.SecurePrefs.GetString(UserData.WorldInfo);
            if (now != last)
            {
                last = now;
                // Sorted bottom up like scene.Items, so that index k means the same block in both.
                saves.Add(UserData.LoadWorld().itemsWorldInfo!.OrderBy(s => s.position.Y).ToArray());
            }
        }

        // Nothing was still falling or sliding at a save: what was saved is where the column stays.
        Assert.True(scene.Settle());
        var items = scene.Items;
        Assert.NotEmpty(saves);
        Assert.Equal(items.Count, saves[^1].Length);
        foreach (var saved in saves)
        {
            // Runs over the saved length, not the final one, so a save holding fewer blocks than
            // the finished column is still compared from the bottom up.
            for (var k = 0; k < saved.Length; k++)
            {
                Assert.Equal(items[k].Number, saved[k].number);
                Assert.True(System.Numerics.Vector3.Distance(items[k].Transform.Position, saved[k].position) < 0.01f, $"block {k} of {saved.Length} saved at {saved[k].position}, rests at {items[k].Transform.Position}");
            }
        }
    }

    [Fact]
    public void Every_block_swiped_out_leaves_the_world_within_its_flight_time_even_at_two_swipes_a_second()
    {
        // A minute of fast play through the board's own swipe, refills caught mid-air included;
        // with the lose check off nothing stops it.
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var board = scene.Board;
        board.ToggleLoseCheck(false);
        var clock = scene.Host.Runtime.Clock;
        // The fixed seed makes the picks of block and direction repeat from run to run.
        var random = new Random(7);
        var thrown = new List<(Item Block, float At)>();
        for (var second = 0; second < 60; second++)
        {
            for (var half = 0; half < 2; half++)
            {
                // A block that is not interactable ignores a swipe, so picking one would record a
                // flight that never began and fail the time check below.
                var candidates = scene.Items.Where(i => i.Interactable).ToList();
                if (candidates.Count > 0)
                {
                    var block = candidates[random.Next(candidates.Count)];
                    board.SwipeItem(block, random.Next(2) == 0 ? Direction.Left : Direction.Right);
                    thrown.Add((block, clock.Time));
                }

                // Thirty frames are half a second, which gives the two swipes a second; flight
                // times are checked at the same half-second marks.
                scene.Step(30);
                foreach (var (gone, at) in thrown)
                {
                    // Blocks stay in the list after they are cleared, so IsDestroyed has to come
                    // first to let old throws pass. One frame of slack allows for the clearing
                    // falling on the next step.
                    Assert.True(gone.IsDestroyed || clock.Time - at <= Item.MaxFlightSeconds + Frame, $"a {gone.Number} thrown at {at:0.00} s is still at {gone.Transform.Position} {clock.Time - at:0.00} s later");
                }
            }
        }

        // There are 120 chances to swipe; asking for 100 keeps the test from passing because few
        // blocks could be thrown.
        Assert.True(thrown.Count >= 100, $"only {thrown.Count} swipes");
        // Swiped blocks that kept their physics bodies would pile up past the column's own count
        // plus 12 after a hundred or more throws.
        Assert.InRange(scene.Host.Runtime.Physics.BodyCount, scene.Items.Count, scene.Items.Count + 12);
    }

    [Fact]
    public void The_neighbours_of_a_swiped_block_are_dragged_by_their_shares_and_the_bottom_block_stays()
    {
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var before = scene.Items.Select(i => i.Transform.Position.X).ToArray();
        // A copy, because the swiped block leaves scene.Items and the indices above it shift down.
        var column = scene.Items.ToArray();
        // The shares apply to 1.5 widths, without the 1.75 factor of the block's own slide: 0.05 ×
        // 1.5 moves the block above by 0.075 widths.
        var a = 1.5f * column[2].Size.X;

        scene.Swipe(column[2], Direction.Right);
        scene.Run(0.4f);

        // Swiping index 2: the bottom block is two below (no drag), the one below gets half the
        // two-level share, one above the one-level share, two above the two-level share.
        float[] shares = [0f, 0.0125f, float.NaN, 0.05f, 0.025f];
        for (var i = 0; i < shares.Length; i++)
        {
            // NaN marks the swiped block itself, which has no share to check.
            if (!float.IsNaN(shares[i]))
            {
                Assert.Equal(shares[i] * a, column[i].Transform.Position.X - before[i], 0.004f);
            }
        }

        // Friction is back on the dragged blocks.
        var initial = column[3].InitialDynamicFriction;
        Assert.Equal(initial, column[3].Collider.Material.DynamicFriction);
        Assert.Equal(initial, column[1].Collider.Material.DynamicFriction);
    }

    [Fact]
    public void A_drag_within_the_threshold_or_a_press_on_empty_space_swipes_nothing()
    {
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var block = scene.Items[2];
        var start = scene.ScreenPoint(block);
        var input = scene.Host.Input;

        // 10 pixels sideways moves the measured pointer x by far less than 0.07.
        input.Press(start);
        scene.Step();
        input.MoveTo(start + new System.Numerics.Vector2(10f, 0f));
        scene.Step(3);
        input.Release();
        scene.Step();
        Assert.Contains(block, scene.Items);

        // This drag is 395 pixels long, far more than the first, but it starts where no block
        // lies, so nothing is selected and nothing can be swiped.
        input.Press(new System.Numerics.Vector2(5f, 5f));
        scene.Step();
        input.MoveTo(new System.Numerics.Vector2(400f, 5f));
        scene.Step(3);
        input.Release();
        scene.Step();
        Assert.Equal(7, scene.Items.Count);
        Assert.Null(scene.Board.selectedItem);
    }

    [Fact]
    public void A_drag_of_exactly_the_threshold_does_not_swipe_and_one_just_past_it_does()
    {
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var tuning = GameController.Instance!;
        var block = scene.Items[2];
        var start = scene.ScreenPoint(block);
        var end = start + new System.Numerics.Vector2(40f, 0f);
        var input = scene.Host.Input;
        input.Press(start);
        scene.Step();

        // The travel as the board measures it: x of the pixel position scaled to unit length.
        static float X(System.Numerics.Vector2 p) => p.X / new System.Numerics.Vector3(p.X, p.Y, 0f).Length();
        // With points (300, 400) and (340, 400) the scaled x goes from 0.6 to about 0.648, a
        // travel of about 0.048. It must be computed just as the board does, since the test
        // depends on the last bit of the float.
        var travel = MathF.Abs(X(start) - X(end));
        tuning.swipeThreshold = travel;
        input.MoveTo(end);
        scene.Step(3);
        Assert.Contains(block, scene.Items);

        // The next smaller float puts the same travel just past the threshold. The pointer stays
        // where it is, so the threshold is the one thing that changed.
        tuning.swipeThreshold = MathF.BitDecrement(travel);
        scene.Step();
        Assert.DoesNotContain(block, scene.Items);
        input.Release();
        scene.Step();
    }

    [Fact]
    public void A_block_that_is_not_interactable_ignores_the_swipe_until_it_is_again()
    {
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var swipes = 0;
        scene.Board.onSwipeItem += () => swipes++;
        var block = scene.Items[3];

        scene.Board.SetItemsUninteractable();
        scene.Swipe(block, Direction.Right);
        Assert.Contains(block, scene.Items);
        Assert.False(block.IsShouldRemove);
        Assert.Equal(0, swipes);

        // The same block and gesture now succeed, which shows that the interactable state alone
        // held the first swipe back.
        scene.Board.SetItemsInteractable();
        scene.Swipe(block, Direction.Right);
        Assert.DoesNotContain(block, scene.Items);
        Assert.Equal(1, swipes);
    }

    [Fact]
    public void A_press_the_interface_takes_is_no_press_on_the_board()
    {
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var block = scene.Items[3];

        // A panel over the whole picture, as a popup would lay one over the board.
        var canvas = Engine.UI.UiFactory.CreateCanvas("Cover", sortingOrder: 50);
        var cover = Engine.UI.UiFactory.Create<Engine.UI.Image>("Panel", canvas.Transform);
        // Anchors from zero to one with no size delta stretch the panel over its whole canvas, so
        // it covers the block wherever that is drawn.
        cover.RectTransform.AnchorMin = System.Numerics.Vector2.Zero;
        cover.RectTransform.AnchorMax = System.Numerics.Vector2.One;
        cover.RectTransform.SizeDelta = System.Numerics.Vector2.Zero;
        scene.Step();

        scene.Swipe(block, Direction.Left);
        Assert.Contains(block, scene.Items);

        // Repeating the swipe with the canvas off shows that the panel was what took the press.
        canvas.GameObject.SetActive(false);
        scene.Step();
        scene.Swipe(block, Direction.Left);
        Assert.DoesNotContain(block, scene.Items);
    }

    [Theory]
    [InlineData("empty space", false)]
    [InlineData("a blinking block", false)]
    [InlineData("a resting block", true)]
    public void A_press_on_empty_space_or_a_blinking_block_ends_the_frame_step_there(string target, bool stepRuns)
    {
        // The top pair of 8s blinks from the first frames on.
        BoardSetupTests.SaveColumn([2, 4, 16, 32, 64, 8, 8]);
        using var scene = new BoardScene();
        var blinking = scene.Items[^1];
        // Waits for the pair to join a merge group instead of settling, because the 8s would have
        // fused by the time the column rested.
        Assert.True(scene.Host.StepUntil(() => blinking.MergeGroup is not null, 30));
        var point = target switch
        {
            "empty space" => new System.Numerics.Vector2(5f, 5f),
            "a blinking block" => scene.ScreenPoint(blinking),
            _ => scene.ScreenPoint(scene.Items[1]),
        };

        // The last part of the frame step sets the physics step for the column's height.
        var clock = scene.Host.Runtime.Clock;
        var tuned = clock.FixedDeltaTime;
        // A marker value: if the frame step runs to its end it is overwritten with the tuned one,
        // and if the press ends the step early it survives.
        clock.FixedDeltaTime = 0.05f;
        scene.Host.Input.Press(point);
        scene.Step();
        Assert.Equal(stepRuns ? tuned : 0.05f, clock.FixedDeltaTime);
        scene.Host.Input.Release();
        // With the press released the step runs through again, so the tuned value is back for all
        // three targets.
        scene.Step();
        Assert.Equal(tuned, clock.FixedDeltaTime);
    }

    [Fact]
    public void One_press_swipes_at_most_once()
    {
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var input = scene.Host.Input;
        var start = scene.ScreenPoint(scene.Items[1]);
        var swipes = 0;
        scene.Board.onSwipeItem += () => swipes++;

        input.Press(start);
        scene.Step();
        for (var i = 1; i <= 6; i++)
        {
            // The drag goes on to 360 pixels with the button held, giving the board further frames
            // in which a second swipe could start.
            input.MoveTo(start + new System.Numerics.Vector2(i * 60f, 0f));
            scene.Step();
        }

        input.Release();
        scene.Step();
        Assert.Equal(1, swipes);
        // Seven less the one swiped, as no refill has joined the list yet.
        Assert.Equal(6, scene.Items.Count);
    }
}
