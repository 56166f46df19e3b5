/*
 * Exercises single blocks, and the settled column, inside the real game scene run without a
 * display. Each test owns a GameSceneHost, moves time on with Step or Run, and then reads the
 * block's state, physics body or visuals. FreeBlock supplies blocks beside the column that are not
 * in the board's list; tests of neighbours and straightening take blocks from board.Items after
 * three seconds of settling. Expected times depend on the frame and physics step lengths.
 */
using System.Numerics;
using Cairnix;
using Engine.Core;
using Engine.Rendering;
using Game.Tests.Scenes;

namespace Game.Tests.Game.Block;

/// <summary>Blocks made from the game scene's own template, under real physics next to the real board.</summary>
public sealed class ItemTests
{
    /// <summary>
    /// There are 18 materials, so terms above 17 use the last one: 2^40 has term 39 and wears index
    /// 17.
    /// </summary>
    [Theory]
    [InlineData(1L, 0)]
    [InlineData(2L, 0)]
    [InlineData(3L, 1)]
    [InlineData(8L, 2)]
    [InlineData(131072L, 16)]
    [InlineData(1L << 40, 17)]
    [InlineData(long.MaxValue, 17)]
    public void A_block_wears_its_own_copy_of_the_material_for_its_term_and_high_terms_wear_the_last(long number, int expected)
    {
        using var game = new GameSceneHost();
        var item = FreeBlock(game, number, new Vector3(6f, 3f, 0f));
        var materials = item.materials;
        Assert.Equal(18, materials.Length);

        var worn = item.GetComponent<MeshRenderer>()!;
        Assert.NotNull(item.MaterialUsed);
        // The renderer must hold the very copy that MaterialUsed gives, or a glow set on the block
        // would not be seen.
        Assert.Same(item.MaterialUsed, worn.SharedMaterial);
        Assert.NotSame(materials[expected], item.MaterialUsed);
        Assert.Equal(materials[expected].Color, item.MaterialUsed!.Color);
        Assert.All(item.textsNumber, t => Assert.Equal(Utils.FormatToItemString(number), t.Text));

        // The glow goes to this block only.
        item.SetEmission(new Vector3(1f, 1f, 1f));
        Assert.Equal(new Color(1f, 1f, 1f, 0f), item.MaterialUsed.EffectiveEmission);
        // The shared material stays without emission; otherwise each block of the same term would
        // light up.
        Assert.False(materials[expected].EmissionEnabled);
    }

    /// <summary>
    /// The length of the velocity counts, not each axis: (0.0141, -0.0141) has a speed of about
    /// 0.01994, while (-0.0142, 0.0142) has about 0.02008, though both components are under 0.02.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0.0141f, -0.0141f, false)] // just under 0.02 units/s
    [InlineData(0f, -3f, true)] // falling
    [InlineData(-1f, 0f, true)] // drifting left
    [InlineData(0.02f, 0f, true)]
    [InlineData(-0.0142f, 0.0142f, true)]
    public void A_block_moving_in_any_direction_at_0_02_units_per_second_or_more_is_moving(float x, float y, bool moving)
    {
        using var game = new GameSceneHost();
        var item = FreeBlock(game, 2, new Vector3(6f, 3f, 0f));
        item.RigidBody!.Velocity = new Vector3(x, y, 0f);
        item.CheckIfMoving();
        Assert.Equal(moving, item.IsMoving);
    }

    [Fact]
    public void With_glue_on_blocks_only_move_vertically_except_a_swiped_one()
    {
        using var game = new GameSceneHost();

        // Past the first level's swipe lesson, which holds the board for a moment as it begins.
        game.Run(0.5f);
        game.Board.SetSuperGlue();
        var held = FreeBlock(game, 2, new Vector3(6f, 8f, 0f));
        var swiped = FreeBlock(game, 4, new Vector3(-6f, 8f, 0f));
        swiped.SetShouldRemove();
        foreach (var item in (Item[])[held, swiped])
        {
            item.RigidBody!.Velocity = new Vector3(3f, 1f, 0f);
            item.RigidBody.AngularVelocity = new Vector3(0f, 0f, 2f);
        }

        // Makes sure physics really ran in these frames; the swiped block would keep its speed
        // just as well if no step had been taken.
        var steps = game.Runtime.Physics.StepCount;
        game.Step(3);
        Assert.True(game.Runtime.Physics.StepCount > steps);

        // Glue takes away sideways speed and spin but leaves the vertical part to gravity, which
        // has pulled it below the starting 1.
        Assert.Equal(0f, held.RigidBody!.Velocity.X);
        Assert.Equal(Vector3.Zero, held.RigidBody.AngularVelocity);
        Assert.True(held.RigidBody.Velocity.Y < 1f, "gravity still acts");
        // The bounds lie under the starting 3 and 2 to leave room for damping.
        Assert.True(swiped.RigidBody!.Velocity.X > 2.5f);
        Assert.True(swiped.RigidBody.AngularVelocity.Z > 1f);
    }

    [Fact]
    public void A_block_in_free_flight_keeps_e_to_the_minus_0_8_of_its_sideways_speed_after_a_second_and_falls_as_fast()
    {
        // The shipped scene, one fixed step of 0.02 s (the board's step at the starting height)
        // per frame: a thrown block or a refill on its way down has only the block's own damping.
        using var game = new GameSceneHost(frameSeconds: 0.02f);
        // One frame has to pass before the step length is read, as the board sets it while
        // running.
        game.Step();
        Assert.Equal(0.02f, game.Runtime.Clock.FixedDeltaTime);
        var item = FreeBlock(game, 2, new Vector3(6f, 40f, 0f));
        item.SetIsNewSpawn();
        item.RigidBody!.Velocity = new Vector3(4f, 0f, 0f);

        var start = game.Runtime.Physics.StepCount;
        game.Step(50);
        // Fifty steps of 0.02 s make exactly the one second that the formulas below assume.
        Assert.Equal(50, game.Runtime.Physics.StepCount - start);
        Assert.True(item.IsNewSpawn, "no contact on the way");
        var v = item.RigidBody.Velocity;
        // Damping at 0.8 per second leaves 4 × e^-0.8, about 1.797. The fall follows the same law
        // with gravity added, about 0.688 × g after a second, and gets a wider tolerance because
        // discrete steps only approach that curve.
        Assert.Equal(4f * MathF.Exp(-0.8f), v.X, 3);
        var g = game.Data.physics.gravity;
        Assert.Equal(g * (1f - MathF.Exp(-0.8f)) / 0.8f, v.Y, 0.1f);
        Assert.Equal(0f, v.Z);
    }

    [Fact]
    public void A_swiped_block_landing_on_the_floor_is_gone_by_the_end_of_that_frame_and_plops()
    {
        using var game = new GameSceneHost();
        // Lets the opening column come to rest before the block is dropped beside it.
        game.Run(3f);
        var sounds = SoundController.Instance!;
        var item = FreeBlock(game, 2, new Vector3(1.3f, 2f, 0f));
        item.SetShouldRemove();

        // Stops at the first frame with ground contact, so the next line tests that same frame.
        // The limit of 120 frames makes a block that never lands fail here.
        Assert.True(game.Host.StepUntil(() => item.IsTouchingGround, 120));
        Assert.True(item.IsDestroyed);
        // Despite its name, elapsedTimePlop holds the clock time of the last plop, so it is
        // compared with the current time; the second check narrows the gap to less than one frame.
        Assert.Equal(game.Runtime.Clock.Time, sounds.elapsedTimePlop, 1);
        Assert.True(game.Runtime.Clock.Time - sounds.elapsedTimePlop < 1f / 60f);
    }

    [Fact]
    public void Blocks_of_a_column_at_rest_know_the_blocks_above_and_below()
    {
        using var game = new GameSceneHost();
        game.Run(3f);
        var items = game.Board.Items;
        Assert.Equal(7, items.Count);
        // Items run from bottom to top, so index 0 has no lower neighbour and index 6 no upper
        // one.
        for (var i = 0; i < items.Count; i++)
        {
            Assert.Same(i > 0 ? items[i - 1] : null, items[i].LowerItem);
            Assert.Same(i < items.Count - 1 ? items[i + 1] : null, items[i].UpperItem);
        }
    }

    [Fact]
    public void A_neighbour_that_is_destroyed_reads_as_none()
    {
        using var game = new GameSceneHost();
        game.Run(3f);
        var top = game.Board.Items[^1];
        var below = top.LowerItem!;
        GameObject.Destroy(top.GameObject);
        // The reference is checked a frame after the destruction, when the block below must report
        // null and not a dead object.
        game.Step();
        Assert.Null(below.UpperItem);
    }

    [Fact]
    public void Glue_unfolds_and_folds_once_however_often_it_is_hidden()
    {
        using var game = new GameSceneHost();
        game.Run(0.5f);
        var item = FreeBlock(game, 2, new Vector3(6f, 0.5f, 0f));
        var glue = item.glueMeshRenderer!;

        // Hiding a coat that is not shown starts nothing.
        var routines = game.Runtime.Routines.Count;
        item.HideGlue();
        Assert.Equal(routines, game.Runtime.Routines.Count);
        Assert.False(glue.GameObject.ActiveSelf);

        item.ShowGlue();
        Assert.True(item.IsShowingGlue);
        game.Run(0.6f);
        Assert.True(glue.GameObject.ActiveSelf);
        Assert.Equal(100f, glue.GetBlendShapeWeight(0));
        Assert.Equal(100f, glue.GetBlendShapeWeight(1));

        routines = game.Runtime.Routines.Count;
        item.HideGlue();
        item.HideGlue();
        // Two hides in a row add a single routine, so the folding can't run twice at once.
        Assert.Equal(routines + 1, game.Runtime.Routines.Count);
        Assert.False(item.IsShowingGlue);

        game.Step();
        // Folding goes in stages: shape 1 shrinks first while shape 0 is still full. The object is
        // switched off only at the end, with shape 0 back at 0.
        Assert.True(glue.GetBlendShapeWeight(1) < 100f);
        Assert.Equal(100f, glue.GetBlendShapeWeight(0));
        game.Run(0.6f);
        Assert.False(glue.GameObject.ActiveSelf);
        Assert.Equal(0f, glue.GetBlendShapeWeight(0));
    }

    [Fact]
    public void The_explosion_swells_the_block_and_ends_1_2125_s_after_it_starts()
    {
        using var game = new GameSceneHost();
        game.Run(0.5f);
        var item = FreeBlock(game, 2, new Vector3(6f, 0.5f, 0f));
        var clock = game.Runtime.Clock;
        var start = clock.TimeAsDouble;
        // Stays null until the callback runs, which makes it both the finished flag and the time
        // stamp.
        double? end = null;
        item.AnimateExplode(() => end = clock.TimeAsDouble);
        // The completion callback is optional; a second block runs the same animation with null
        // beside the first.
        FreeBlock(game, 4, new Vector3(-6f, 0.5f, 0f)).AnimateExplode(null);

        game.Run(0.2f);
        // The body is still moved by physics at 0.2 s and is taken out of it by 0.3 s.
        Assert.False(item.RigidBody!.IsKinematic);
        game.Run(0.1f);
        Assert.True(item.RigidBody.IsKinematic);
        Assert.True(game.Host.StepUntil(() => end is not null, 120));
        // The callback can only fire on a frame, so it may come up to 1/60 s late; the small
        // allowance below covers summed rounding.
        Assert.InRange(end!.Value - start, 1.2125 - 1e-6, 1.2125 + (1.0 / 60.0));
        Assert.Equal(1.25f, item.Transform.LocalScale.X, 4);
        // The animation leaves the block in place at 1.25 times its size; removing it is up to the
        // caller.
        Assert.False(item.IsDestroyed);
    }

    [Fact]
    public void A_second_oil_ring_in_a_row_stays_for_its_whole_show()
    {
        using var game = new GameSceneHost();
        game.Run(0.5f);
        var item = FreeBlock(game, 2, new Vector3(6f, 0.5f, 0f));
        var ring = item.slickEffect!;
        Assert.False(ring.GameObject.ActiveSelf);

        item.ShowSlick();
        game.Run(0.3f);
        Assert.True(ring.GameObject.ActiveSelf);
        item.ShowSlick();

        // The first ring's hide (due at 0.5 s) must not switch the second one off.
        game.Run(0.4f);
        // Now 0.7 s after the first call, past its hide time of 0.5 s, but only 0.4 s after the
        // second, whose hide is due at 0.8 s. The last check, at 1.1 s, finds the ring off.
        Assert.True(ring.GameObject.ActiveSelf);
        Assert.Equal(1f, ring.LocalScale.X, 3);
        game.Run(0.4f);
        Assert.False(ring.GameObject.ActiveSelf);
    }

    [Fact]
    public void While_the_column_is_straightened_a_falling_block_is_kept_from_sinking_into_its_slot()
    {
        using var game = new GameSceneHost();
        game.Run(3f);
        var board = game.Board;
        var top = board.Items[^1];
        // With seven blocks this is 6.51 block heights above the ground's position: the middle of
        // the seventh layer plus a hundredth of a height, so the block doesn't start out pressed
        // into the one below.
        var slot = board.ground!.Transform.Position.Y + ((board.Items.Count - 0.49f) * top.ItemSize.Y);
        top.SetIsNewSpawn();
        // Puts the block 0.3 too low and 0.2 to the side, as if it had fallen past its slot.
        top.Transform.Position = new Vector3(0.2f, slot - 0.3f, 0f);

        top.SetShouldOrganize(isLevelUp: true);
        Assert.True(top.IsOrganizing);
        // Both offsets are corrected within the call itself, before any frame runs.
        Assert.Equal(new Vector3(0f, slot, 0f), top.Transform.Position);

        game.Run(0.6f);
        // Once straightening ends the body has to return to physics, or the block would hang in
        // the air when those below it go.
        Assert.False(top.IsOrganizing);
        Assert.False(top.RigidBody!.IsKinematic);
    }

    /// <summary>A copy of the scene's block template outside the column (the board does not know it).</summary>
    internal static Item FreeBlock(GameSceneHost game, long number, Vector3 position)
    {
        // The copy shares the parent of the column's blocks but isn't added to board.Items, so
        // rules that walk that list pass it by. Initialize comes last and gives the block its
        // number, material and texts.
        var board = game.Board;
        var item = GameObject.Instantiate(board.itemPrefab!, board.itemsParent);
        item.Transform.Position = position;
        item.GameObject.SetActive(true);
        item.Initialize(number);
        return item;
    }
}
