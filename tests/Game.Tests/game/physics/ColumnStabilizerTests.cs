/*
 * Drives the real game scene frame by frame and checks how the column's blocks are kept from
 * turning around swipes and refills, woken from a false rest, and damped. Each test builds its own
 * host, lets the board settle, acts through the board or directly on rigid bodies, then reads
 * constraints, sleep state or damping after stepping. Timings come from the scene's clock, so
 * limits carry a tolerance of a frame or two at 60 frames a second. The stabilizer is reached
 * through its static instance, which is read after the host has loaded the scene.
 */
using System.Numerics;
using Cairnix;
using Engine.Physics;
using Game.Tests.Game.Block;
using Game.Tests.Scenes;

namespace Game.Tests.Game.Physics;

/// <summary>The turn lock and the sleep guard on the real board's column.</summary>
public sealed class ColumnStabilizerTests
{
    /// <summary>
    /// A locked block has the usual plane constraint plus a frozen Z rotation; a released one is
    /// back to PlaneXY alone, so comparing for equality catches any leftover flag.
    /// </summary>
    private const RigidbodyConstraints Locked = RigidbodyConstraints.PlaneXY | RigidbodyConstraints.FreezeRotationZ;

    [Fact]
    public void A_swipe_locks_the_column_from_turning_until_the_part_above_has_landed()
    {
        using var game = new GameSceneHost();
        game.Run(3f);
        var board = game.Board;
        var swiped = board.Items[3];
        var rest = board.Items.Where(i => i != swiped).ToList();
        // The neighbours are taken before the swipe, because the links change once the swiped
        // block leaves and these two then have to meet.
        var falling = swiped.UpperItem!;
        var support = swiped.LowerItem!;
        var stabilizer = ColumnStabilizer.Instance!;
        var clock = game.Runtime.Clock;
        var start = clock.Time;

        board.SwipeItem(swiped, Direction.Right);
        Assert.True(stabilizer.IsLocking);
        Assert.All(rest, i => Assert.Equal(Locked, i.RigidBody!.Constraints));
        // The swiped block itself stays free to turn; the lock covers the blocks that remain in
        // the column.
        Assert.Equal(RigidbodyConstraints.PlaneXY, swiped.RigidBody!.Constraints);

        float? landed = null;
        // The 2 s limit lies beyond the longest permitted lock, so a lock that sticks ends the
        // loop and fails the assertions below instead of hanging the test.
        while (stabilizer.IsLocking && clock.Time - start < 2f)
        {
            game.Step();
            // Landing is the first frame on which the block above has the former support as its
            // lower neighbour; later frames must not move that time.
            if (landed is null && falling.LowerItem == support)
            {
                landed = clock.Time;
            }
        }

        var released = clock.Time;
        Assert.NotNull(landed);
        // The lock outlives the landing by 0.1 s. Sampling once a frame can shorten the measured
        // gap by one frame or lengthen it by two, giving about 0.083 to 0.133 s.
        Assert.InRange(released - landed!.Value, 0.1f - (1f / 60f), 0.1f + (2f / 60f));
        // Whenever the landing happens, the whole lock is capped at 1.2 s from the swipe, plus one
        // frame for sampling.
        Assert.True(released - start <= 1.2f + (1f / 60f));
        Assert.All(rest, i => Assert.Equal(RigidbodyConstraints.PlaneXY, i.RigidBody!.Constraints));
    }

    [Fact]
    public void A_swipe_into_a_column_that_is_still_moving_gets_no_lock()
    {
        // Numbers that never fuse, so nothing but the test moves the column.
        using var game = new GameSceneHost(load: false);
        Game.Board.BoardSetupTests.SaveColumn([2, 4, 8, 16, 32, 64, 128]);
        game.Load();
        game.Run(3f);
        var board = game.Board;
        var stabilizer = ColumnStabilizer.Instance!;

        // A block of the column still sliding from the last move.
        board.Items[5].RigidBody!.Velocity = new Vector3(0.3f, 0f, 0f);
        board.SwipeItem(board.Items[2], Direction.Left);
        Assert.False(stabilizer.IsLocking);
        // A refused lock must leave no trace, so even the blocks that were at rest keep their
        // plain constraints.
        Assert.All(board.Items, i => Assert.Equal(RigidbodyConstraints.PlaneXY, i.RigidBody!.Constraints));

        // Back at rest, the next swipe is helped again.
        game.Run(0.25f);
        // Waits up to 6 s for the slide and spawning to end, since a swipe made any earlier would
        // meet a moving column and be refused again.
        Assert.True(game.Host.StepUntil(() => !board.tileMoving && !board.IsAnyTileMoving() && board.Items.All(i => !i.IsNewSpawn), 6 * 60));
        board.SwipeItem(board.Items[2], Direction.Right);
        Assert.True(stabilizer.IsLocking);
    }

    [Fact]
    public void Swipes_in_quick_succession_never_keep_the_column_locked_longer_than_one_swipe_s_lock()
    {
        using var game = new GameSceneHost();
        game.Run(3f);
        var board = game.Board;
        var stabilizer = ColumnStabilizer.Instance!;
        var clock = game.Runtime.Clock;
        // Keeps the lose check from interfering with a long run of swipes that may well upset the
        // column.
        board.ToggleLoseCheck(false);

        // A swipe every 0.3 s for 4 s, on the block above the bottom one while there is one.
        float? lockedSince = null;
        var longest = 0f;
        for (var s = 0; s < 13; s++)
        {
            if (board.Items.Count > 1)
            {
                board.SwipeItem(board.Items[1], s % 2 == 0 ? Direction.Left : Direction.Right);
            }

            // 18 frames at 60 a second make the 0.3 s between swipes; 13 rounds add up to 3.9 s.
            for (var f = 0; f < 18; f++)
            {
                game.Step();
                // Keeps the start of the current unbroken lock and forgets it on the first
                // unlocked frame, so separate locks are not added together.
                lockedSince = stabilizer.IsLocking ? lockedSince ?? clock.Time : null;
                longest = MathF.Max(longest, lockedSince is { } since ? clock.Time - since : 0f);
            }
        }

        // The lower bound proves that a lock was seen at all; without it, a stabilizer that never
        // locks would pass.
        Assert.InRange(longest, 0.1f, stabilizer.lockMaxDuration + (1f / 60f));
    }

    [Fact]
    public void A_refill_cannot_turn_while_it_falls_and_until_a_moment_after_it_lands()
    {
        using var game = new GameSceneHost();
        game.Run(3f);
        var board = game.Board;
        var clock = game.Runtime.Clock;
        board.SpawnNewItem();
        var refill = board.TopItem!;
        Assert.True(refill.IsNewSpawn);
        // The refill's freeze is its own: the column-wide lock stays off while the new block
        // falls.
        Assert.False(ColumnStabilizer.Instance!.IsLocking);
        game.Step(3);
        Assert.Equal(Locked, refill.RigidBody!.Constraints);

        Assert.True(game.Host.StepUntil(() => !refill.IsNewSpawn, 240));
        var landed = clock.Time;
        // On the frame the block stops counting as a new spawn it must still be frozen; the
        // release comes about 0.25 s later.
        Assert.Equal(Locked, refill.RigidBody.Constraints);
        Assert.True(game.Host.StepUntil(() => refill.RigidBody.Constraints == RigidbodyConstraints.PlaneXY, 60));
        Assert.InRange(clock.Time - landed, 0.25f - (1f / 60f), 0.25f + (2f / 60f));
    }

    [Fact]
    public void With_nothing_above_the_lock_ends_with_the_slide()
    {
        using var game = new GameSceneHost();
        game.Run(3f);
        var stabilizer = ColumnStabilizer.Instance!;
        var clock = game.Runtime.Clock;
        var start = clock.Time;

        game.Board.SwipeItem(game.Board.Items[^1], Direction.Left);
        Assert.True(game.Host.StepUntil(() => !stabilizer.IsLocking, 120));
        // No block has to land here, so the lock lasts the 0.3 s of the slide, without the extra
        // 0.1 s that follows a landing.
        Assert.InRange(clock.Time - start, 0.3f - (1f / 60f), 0.3f + (2f / 60f));
    }

    [Fact]
    public void An_overhang_that_falls_asleep_is_woken_and_tips()
    {
        using var game = new GameSceneHost();
        game.Run(3f);
        var top = game.Board.Items[^1];

        // Far enough out that its centre is past the edge below; it would hang there asleep.
        top.Transform.Position = top.Transform.Position + new Vector3(0.62f, 0.02f, 0f);
        game.Step(2);
        // Puts the whole column to sleep, so no moving neighbour can wake the top block and hide a
        // guard that does nothing.
        foreach (var item in game.Board.Items)
        {
            item.RigidBody!.Sleep();
        }

        game.Step(3);
        Assert.False(top.RigidBody!.IsSleeping);
        Assert.True(game.Host.StepUntil(() => top.IsTouchingGround, 180));
    }

    [Fact]
    public void A_block_on_its_way_out_or_down_flies_without_the_column_s_damping_and_gets_it_back_when_it_lands()
    {
        using var game = new GameSceneHost();
        game.Run(1f);
        var resting = game.Board.Items[0].RigidBody!;
        // Both blocks start 20 units up, so they are still in the air when their damping is read
        // two frames later.
        var spawn = ItemTests.FreeBlock(game, 2, new Vector3(6f, 20f, 0f));
        spawn.SetIsNewSpawn();
        var thrown = ItemTests.FreeBlock(game, 4, new Vector3(-1.8f, 20f, 0f));
        thrown.SetShouldRemove();
        game.Step(2);

        var block = game.Data.physics.block;
        Assert.Equal((block.linearDamping, block.angularDamping), (resting.LinearDamping, resting.AngularDamping));
        // Rules out an empty comparison: if the configured damping were zero, flying and resting
        // blocks would look alike.
        Assert.NotEqual(0f, resting.LinearDamping);
        Assert.Equal((0f, 0f), (spawn.RigidBody!.LinearDamping, spawn.RigidBody.AngularDamping));
        Assert.Equal((0f, 0f), (thrown.RigidBody!.LinearDamping, thrown.RigidBody.AngularDamping));

        Assert.True(game.Host.StepUntil(() => !spawn.IsNewSpawn, 240));
        game.Step(2);
        Assert.Equal((block.linearDamping, block.angularDamping), (spawn.RigidBody.LinearDamping, spawn.RigidBody.AngularDamping));
    }
}
