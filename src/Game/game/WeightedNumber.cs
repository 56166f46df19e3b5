namespace Cairnix;

/// <summary>One entry of the spawn list: a block number and its weight.</summary>
public struct WeightedNumber(long number, float weight)
{
    public long number = number;
    public float weight = weight;
}
