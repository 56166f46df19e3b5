/*
 * Plays the real board by keys and gamepad and checks the selection, the bracket drawn round it
 * and the throws it causes. Each test lets the column settle first, then sends input and steps
 * frames, since input is read only when a frame runs. The first key or button merely shows the
 * selection, so the tests spend one press on that before they count moves. Throws are counted
 * through the board's onSwipeItem, which shows that they take the same path as a mouse swipe.
 */
using System.Numerics;
using Cairnix;
using Engine.Input;
using Engine.Rendering;
using Game.Tests.Game.Board;

namespace Game.Tests.Game.Input;

/// <summary>Keyboard and gamepad play on the real board: the selection, its bracket and throws through the board's swipe.</summary>
public sealed class ColumnSelectionTests : TestStore
{
    [Fact]
    public void The_first_key_shows_the_selection_then_up_and_down_walk_the_column_and_stop_at_its_ends()
    {
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var selection = Selection(scene);
        Assert.False(selection.IsShown);

        scene.PressKey(Key.Up);
        Assert.True(selection.IsShown);
        // The first Up only reveals the selection at index 3, the middle of seven blocks; it does
        // not move it as well.
        Assert.Equal(3, selection.SelectedIndex);

        scene.PressKey(Key.W);
        scene.PressKey(Key.Up);
        Assert.Equal(5, selection.SelectedIndex);
        // From index 5 a single step reaches the top of seven blocks, so the other presses check
        // that the selection stops there and does not wrap.
        for (var i = 0; i < 4; i++)
        {
            scene.PressKey(Key.Up);
        }

        Assert.Same(scene.Items[^1], selection.Selected);
        // Nine presses are more than the six steps from top to bottom, and alternating the keys
        // checks both bindings.
        for (var i = 0; i < 9; i++)
        {
            scene.PressKey(i % 2 == 0 ? Key.Down : Key.S);
        }

        Assert.Same(scene.Items[0], selection.Selected);

        // A press of the mouse ends keyboard play until a key is used again.
        scene.Host.Input.Press(new Vector2(5f, 5f));
        scene.Step();
        scene.Host.Input.Release();
        scene.Step();
        Assert.False(selection.IsShown);
        Assert.False(selection.outline!.IsShown);
    }

    [Fact]
    public void The_bracket_follows_the_selected_block_and_stays_clear_of_its_face()
    {
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var selection = Selection(scene);
        scene.PressKey(Key.Down);
        // The first Down shows index 3 and the second moves to index 2.
        scene.PressKey(Key.Down);
        var block = selection.Selected!;
        Assert.True(selection.outline!.IsShown);

        var x = block.Transform.Position.X;
        var half = block.ItemSize.X * 0.5f;
        var parts = new List<MeshRenderer>();
        selection.outline.GameObject.GetComponentsInChildren(parts);
        Assert.NotEmpty(parts);
        foreach (var part in parts)
        {
            var b = part.Bounds;
            // Each part must lie wholly to the right of the face or wholly to the left of it, give
            // or take a thousandth for rounding.
            Assert.True(b.Min.X >= x + half - 1e-3f || b.Max.X <= x - half + 1e-3f, $"a part of the bracket at {b.Min.X}..{b.Max.X} covers the face {x - half}..{x + half}");
            Assert.InRange(b.Center.Y, block.Transform.Position.Y - block.ItemSize.Y, block.Transform.Position.Y + block.ItemSize.Y);
        }
    }

    [Theory]
    [InlineData(2, Key.Right, 1f)]
    [InlineData(4, Key.A, -1f)]
    [InlineData(0, Key.Left, -1f)]
    public void A_throw_sends_the_selected_block_out_through_the_swipe_and_selects_the_one_that_takes_its_place(int index, Key key, float side)
    {
        // A run whose refills after the throw leave the column standing (with seed 1 the throw of the
        // third block sets off a triple fusion whose top lands off-centre and falls).
        using var scene = new BoardScene(seed: 2);
        Assert.True(scene.Settle());
        var selection = Selection(scene);
        var swipes = 0;
        scene.Board.onSwipeItem += () => swipes++;
        scene.PressKey(Key.Up);
        // Move takes an offset, not an index: the selection starts at 3, so the three cases move
        // it by -1, 1 and -3.
        selection.Move(index - selection.SelectedIndex);
        var block = selection.Selected!;
        Assert.Same(scene.Items[index], block);
        // Fetched before the throw, because removing the block shifts those above it down by one
        // index. The thrown block therefore must not be the topmost.
        var above = scene.Items[index + 1];
        var x0 = block.Transform.Position.X;

        // Pressed and let go within one frame.
        scene.Host.Input.Tap(key);
        scene.Step(12);

        Assert.Equal(1, swipes);
        Assert.True(block.IsShouldRemove);
        Assert.DoesNotContain(block, scene.Items);
        // Multiplying by side makes travel in the expected direction positive, so one check serves
        // left and right, and a slide the wrong way fails.
        Assert.True((block.Transform.Position.X - x0) * side > block.ItemSize.X, "the block did not slide out to that side");
        Assert.Same(above, selection.Selected);

        // The throw may set off a chain of fusions and refills in the shipped opening column.
        Assert.True(scene.Settle(12f));
        Assert.Equal(7, scene.Items.Count);
    }

    /// <summary>
    /// Sets up one obstacle at a time and lifts it before the next, so each refused key press has a
    /// single cause. The swipe count is checked after all three.
    /// </summary>
    [Fact]
    public void A_throw_is_refused_when_a_drag_would_be_a_blinking_block_an_organize_under_way_or_a_popup()
    {
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var selection = Selection(scene);
        var swipes = 0;
        scene.Board.onSwipeItem += () => swipes++;
        scene.PressKey(Key.Up);
        var block = selection.Selected!;

        block.SetMergeGroup(new MergeGroup());
        scene.PressKey(Key.Right);
        block.SetMergeGroup(null);

        scene.Board.SetOrganize(false);
        scene.PressKey(Key.Right);
        // Organizing keeps swipes disabled for a while; without this wait the popup check would
        // pass for the wrong reason.
        Assert.True(scene.Host.StepUntil(() => !scene.Board.disableSwipe, 60));

        scene.Board.ChangeState(GameState.PopUp);
        scene.PressKey(Key.Right);
        Assert.False(selection.outline!.IsShown);
        scene.Board.ChangeState(GameState.Play);

        Assert.Equal(0, swipes);
        Assert.Contains(block, scene.Items);
        // The same key on the same block now throws, which proves that the obstacles caused the
        // refusals and not a dead key or a lost selection.
        scene.PressKey(Key.Right);
        Assert.Equal(1, swipes);
    }

    [Fact]
    public void The_gamepad_moves_with_the_d_pad_or_stick_throws_to_the_side_and_presses_power_ups()
    {
        BoardScene.UnlockPowerUps();
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var selection = Selection(scene);
        var pad = scene.Host.Input;
        pad.ConnectGamepad(true);
        UserData.AddGems(1000);

        Tap(scene, GamepadButton.DPadDown);
        // As with the keys, the first press shows index 3 and the second moves to 2.
        Tap(scene, GamepadButton.DPadDown);
        Assert.Equal(2, selection.SelectedIndex);

        // Pushed up: one step; easing back to half way is still pushed; let go and pushed again: one more.
        foreach (var y in (ReadOnlySpan<float>)[0.9f, 0.5f, 0.1f, 0.8f, 0f])
        {
            pad.SetLeftStick(new Vector2(0f, y));
            scene.Step();
        }

        // From index 2, 0.9 steps to 3, 0.5 still counts as held, 0.1 lets go, and 0.8 steps to 4.
        // Were 0.5 taken as a release, nothing would change here, but a 0.5 taken as a new push
        // would end at 5.
        Assert.Equal(4, selection.SelectedIndex);
        var block = selection.Selected!;
        pad.SetLeftStick(new Vector2(-1f, 0f));
        scene.Step();
        // Centring the stick ends the push, so it can't act again during the button press below.
        pad.SetLeftStick(Vector2.Zero);
        scene.Step();
        Assert.True(block.IsShouldRemove);

        Tap(scene, GamepadButton.West);
        Assert.True(scene.Board.SlickDuration > 0f);
    }

    private static ColumnSelection Selection(BoardScene scene) =>
        scene.Host.Runtime.Scenes.FindObjectOfType<ColumnSelection>() ?? throw new InvalidOperationException("The game scene has no column selection.");

    /// <summary>
    /// Holds the button for one frame and releases it for another, so that two taps in a row count
    /// as two separate presses.
    /// </summary>
    private static void Tap(BoardScene scene, GamepadButton button)
    {
        scene.Host.Input.ButtonDown(button);
        scene.Step();
        scene.Host.Input.ButtonUp(button);
        scene.Step();
    }
}
