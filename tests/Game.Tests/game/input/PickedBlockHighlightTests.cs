/*
 * Drives the mouse over the real board and checks which block the highlight holds as picked. A
 * press on a free block picks it and shows the bracket; a throw or a release clears it. Positions
 * come from the block's screen point, so the column must have settled before they are read.
 */
using System.Numerics;
using Cairnix;
using Game.Tests.Game.Board;

namespace Game.Tests.Game.Input;

/// <summary>The mouse's pressed block shows that it is picked until it is thrown or let go.</summary>
public sealed class PickedBlockHighlightTests : TestStore
{
    [Fact]
    public void A_pressed_block_is_bracketed_while_the_drag_is_short_and_not_after_the_throw()
    {
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var highlight = scene.Host.Runtime.Scenes.FindObjectOfType<PickedBlockHighlight>()!;
        var block = scene.Items[3];
        var start = scene.ScreenPoint(block);
        var input = scene.Host.Input;

        input.Press(start);
        scene.Step();
        // Eight pixels sideways is too short for a throw, so the block stays picked.
        input.MoveTo(start + new Vector2(8f, 0f));
        scene.Step();
        Assert.Same(block, highlight.Picked);
        Assert.True(highlight.outline!.IsShown);

        // This travel throws the block while the button is still down, so the pick must end with
        // the throw and not wait for the release.
        input.MoveTo(start + new Vector2(150f, 0f));
        scene.Step();
        Assert.True(block.IsShouldRemove);
        Assert.Null(highlight.Picked);
        Assert.False(highlight.outline.IsShown);
        input.Release();
        scene.Step();

        // Let go before any drag: the bracket goes with the press.
        var other = scene.Items[1];
        input.Press(scene.ScreenPoint(other));
        scene.Step();
        Assert.Same(other, highlight.Picked);
        input.Release();
        scene.Step();
        Assert.Null(highlight.Picked);
    }

    [Fact]
    public void A_blinking_block_or_empty_space_picks_nothing()
    {
        using var scene = new BoardScene();
        Assert.True(scene.Settle());
        var highlight = scene.Host.Runtime.Scenes.FindObjectOfType<PickedBlockHighlight>()!;
        var block = scene.Items[2];
        // Being in a merge group is what makes the block blink and unavailable to the mouse.
        block.SetMergeGroup(new MergeGroup());
        var input = scene.Host.Input;

        input.Press(scene.ScreenPoint(block));
        scene.Step();
        Assert.Null(highlight.Picked);
        input.Release();
        scene.Step();

        input.Press(new Vector2(5f, 5f));
        scene.Step();
        Assert.Null(highlight.Picked);
    }
}
