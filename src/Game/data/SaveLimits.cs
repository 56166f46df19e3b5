namespace Cairnix;

/// <summary>
/// What the game's tuning allows in the player's saved values: the column's highest height and the
/// number that sets off a soft reset (2 to the power of the same term index), and the stage the
/// saved column must stand on. Made by the game scene from its own tuning (<see cref="UserData.UseLimits"/>).
/// </summary>
public sealed record SaveLimits
{
    // New blocks drop in from 3 world units above the block below them, and several refills can
    // be on their way at once when the column is saved: each block of the tallest column may stand
    // that far above the one under it.
    private const float SpawnDrop = 3f;

    /// <param name="maxTermIndex">The column's highest height, and the exponent of the soft-reset number.</param>
    /// <param name="blockSize">Side of a block in world units.</param>
    /// <param name="groundY">Height of the floor the column stands on.</param>
    public SaveLimits(int maxTermIndex, float blockSize, float groundY = 0f)
    {
        // Block numbers are 64-bit: 2^62 is the largest power of two a sum of two can still hold.
        MaxStack = Math.Clamp(maxTermIndex, 1, 62);
        MaxNumber = 1L << MaxStack;
        BlockSize = blockSize;
        GroundY = groundY;
    }

    public int MaxStack { get; }

    /// <summary>The soft-reset number: the largest block number a saved column may hold.</summary>
    public long MaxNumber { get; }

    public float BlockSize { get; }

    public float GroundY { get; }

    /// <summary>How far from the column's axis a saved block may stand: past it a block has left play.</summary>
    public static float StageHalfWidth => Item.ClearDistanceX;

    /// <summary>Lowest saved centre height: half a block into the floor is still a block on it.</summary>
    public float MinY => GroundY - BlockSize;

    /// <summary>Highest saved centre height: the tallest column made of blocks each still dropping onto the one below.</summary>
    public float MaxY => GroundY + ((MaxStack + 1) * (BlockSize + SpawnDrop));
}
