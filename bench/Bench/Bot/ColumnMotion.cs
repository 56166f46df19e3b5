using Cairnix;

namespace Bench.Bot;

/// <summary>What the watches of a game ask of its column from outside.</summary>
internal static class ColumnMotion
{
    /// <summary>A block of the column is still on its way in, or moves by the board's own test.</summary>
    public static bool AnyMoving(LevelController board)
    {
        foreach (var item in board.Items)
        {
            if (item.IsNewSpawn || (item.RigidBody is { } body && body.Velocity.Length() >= Item.MovingThreshold))
            {
                return true;
            }
        }

        return false;
    }
}
