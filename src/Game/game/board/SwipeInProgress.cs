namespace Cairnix;

/// <summary>The press that may become a swipe: the block under the pointer since the press and where the press began. Main thread only.</summary>
internal sealed class SwipeInProgress
{
    /// <summary>The block pressed, until the swipe or the release.</summary>
    public Item? selectedItem;

    /// <summary>Pointer x (scaled to unit length) where the press began.</summary>
    public float startTouchPositionX;
}
