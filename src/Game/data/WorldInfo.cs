namespace Cairnix;

/// <summary>The saved stack: one entry per block in the board's list order. No array means no saved stack.</summary>
public sealed class WorldInfo
{
    public ItemWorldInfo[]? itemsWorldInfo;
}
