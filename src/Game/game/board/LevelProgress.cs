namespace Cairnix;

/// <summary>
/// The level being played and the run's records: the level's data, quota and merges so far, the
/// highest numbers (the run's record and the one spawning goes by, lowered by a soft reset), the
/// top number and a soft reset waiting for its block. Main thread only.
/// </summary>
internal sealed class LevelProgress
{
    /// <summary>Selected level number at the last level set-up.</summary>
    public long level;

    public LevelSO? currentLevelInfo;

    /// <summary>The level's match quota.</summary>
    public int totalMatchCount;

    /// <summary>Blocks merged so far in this level.</summary>
    public int currentMatchCount;

    /// <summary>Highest number reached in this run.</summary>
    public long highestNumberReached;

    /// <summary>Highest number spawning goes by; lowered by a soft reset.</summary>
    public long currentHighestNumberReached;

    /// <summary>The block number (2 to the power maxTermIndex) whose creation triggers a soft reset.</summary>
    public int maxGlobalPow;

    public bool isTimeToSoftReset;
    public Item? itemToSoftReset;

    /// <summary>A soft reset's block is exploding: the column is not refilled until it is gone.</summary>
    public bool isExploding;
}
