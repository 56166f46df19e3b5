namespace Cairnix;

/// <summary>
/// A throw calm has weighed (<see cref="CalmPlanner"/>): the block (index from the bottom) and the
/// side; the lean of the column it leaves, in block widths, and whether that is within the limit;
/// the fusions it sets off and the number they end in; whether it leaves two equal blocks one apart.
/// </summary>
public readonly record struct CalmPlan(int Index, Direction Side, float Lean, bool Safe, int Chain, long Result, bool Setup)
{
    /// <summary>No throw: the column has no block that can be thrown.</summary>
    public static CalmPlan None => new(-1, Direction.None, float.PositiveInfinity, false, 0, 0, false);
}
