namespace Cairnix;

/// <summary>
/// A pending merge: equal blocks resting on each other that blink before they fuse. Made and
/// advanced only by the board; every member points back at it. Main thread only.
/// </summary>
public sealed class MergeGroup
{
    /// <summary>Blink step reached, from 0.</summary>
    public int step;

    /// <summary>Seconds left in the current step.</summary>
    public float duration;

    /// <summary>The members (2 or more), sorted by height every frame.</summary>
    public List<Item> itemsToMerge = [];
}
