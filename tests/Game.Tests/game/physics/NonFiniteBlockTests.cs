using System.Numerics;
using Cairnix;
using Game.Tests.Scenes;

namespace Game.Tests.Game.Physics;

/// <summary>A block whose body leaves the finite range in the middle of play, on the real board.</summary>
public sealed class NonFiniteBlockTests
{
    [Fact]
    public void A_block_sent_to_infinity_during_a_swipe_comes_back_and_the_board_plays_on()
    {
        using var game = new GameSceneHost();
        game.Run(3f);
        var board = game.Board;
        var physics = game.Runtime.Physics;
        var count = board.Items.Count;
        board.SwipeItem(board.Items[4], Direction.Right);
        game.Step(3);

        // With the column in motion and its turns locked, one block's body is placed at infinity, as an
        // unchecked coordinate would place it. The block damps its velocity every fixed step, and the
        // board and the stabiliser sort, merge and guard the column by the blocks' positions.
        var victim = board.Items[2];
        var before = victim.Transform.Position;
        victim.Transform.Position = new Vector3(float.PositiveInfinity, before.Y, 0f);
        game.Run(4f);

        Assert.Equal(1, physics.NonFiniteIncidents);
        Assert.Equal(before.Y, victim.Transform.Position.Y, 0.2f);
        Assert.All(board.Items, i =>
        {
            Assert.True(float.IsFinite(i.Transform.Position.X + i.Transform.Position.Y), $"{i.Number} at {i.Transform.Position}");
            Assert.True(MathF.Abs(i.Transform.Position.X) < 0.5f, $"{i.Number} at {i.Transform.Position}");
        });
        Assert.Equal(count, board.Items.Count);
        Assert.False(board.hasFallen);
    }
}
