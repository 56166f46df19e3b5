namespace Cairnix;

/// <summary>
/// Calm's choice of throw, made on a picture of the column at rest (<see cref="ColumnBlock"/>,
/// bottom to top). For every block but the lowest, and for each side, it works out the column the
/// throw leaves: the neighbours dragged a little toward the throw, the block above landing on the
/// one below, and every fusion that follows, each fused block coming back centred under the blocks
/// above it. That column's <em>lean</em> is the most any block sticks out over the one below it, or
/// any upper part's middle sits off the block it stands on, in block widths.
/// <para>
/// A throw is safe when its lean stays within <see cref="safeLean"/> and, if its fusions make a new
/// record, it makes it in a single fusion: the reward board that follows keeps every hand off the
/// column for several seconds, and a chain of fusions drops the blocks above a block at a time
/// while nobody can catch one that slides off. Among the safe throws it
/// takes, in this order: one that lets two equal blocks meet (the longest chain of fusions, then
/// the largest result); one that leaves two equal blocks one apart, for the next throw (the
/// smaller block out); else the one that leaves the straightest column. When no throw is safe it
/// takes the one that leaves the straightest column, which is the one that takes a crooked block out.
/// </para>
/// <para>Plain computation on the caller's thread; it keeps its scratch arrays between calls.</para>
/// </summary>
public sealed class CalmPlanner
{
    /// <summary>Most lean, in block widths, a throw may leave.</summary>
    public float safeLean = 0.12f;

    /// <summary>Drag of the blocks one level above and below a throw, in block widths (the board's share of its 1.5-width swipe).</summary>
    public float oneLevelDrag = 0.075f;

    /// <summary>Drag of the blocks two levels away, in block widths.</summary>
    public float twoLevelDrag = 0.0375f;

    private long[] _numbers = new long[24];
    private float[] _xs = new float[24];

    /// <summary>The throw to make on <paramref name="column"/>; <see cref="CalmPlan.None"/> when no block can be thrown.</summary>
    /// <param name="column">The column bottom to top.</param>
    /// <param name="recordFrom">The smallest number whose making opens the reward board (a new record).</param>
    public CalmPlan Choose(ReadOnlySpan<ColumnBlock> column, long recordFrom)
    {
        var best = CalmPlan.None;
        for (var i = 1; i < column.Length; i++)
        {
            if (!column[i].CanThrow)
            {
                continue;
            }

            foreach (var side in (ReadOnlySpan<Direction>)[Direction.Left, Direction.Right])
            {
                var plan = Evaluate(column, i, side, recordFrom);
                if (Better(plan, best, column, i))
                {
                    best = plan;
                }
            }
        }

        return best;
    }

    /// <summary>The lean of <paramref name="column"/> as it stands.</summary>
    public static float Lean(ReadOnlySpan<ColumnBlock> column)
    {
        Span<float> xs = stackalloc float[column.Length];
        for (var i = 0; i < column.Length; i++)
        {
            xs[i] = column[i].X;
        }

        return Lean(xs);
    }

    private static float Lean(ReadOnlySpan<float> xs)
    {
        var lean = 0f;
        var sum = 0f;
        for (var k = xs.Length - 1; k >= 1; k--)
        {
            sum += xs[k];
            var above = xs.Length - k;
            lean = MathF.Max(lean, MathF.Abs(xs[k] - xs[k - 1]));
            lean = MathF.Max(lean, MathF.Abs((sum / above) - xs[k - 1]));
        }

        return lean;
    }

    /// <summary>The column left by throwing block <paramref name="index"/> to <paramref name="side"/>, and what the throw is worth.</summary>
    private CalmPlan Evaluate(ReadOnlySpan<ColumnBlock> column, int index, Direction side, long recordFrom)
    {
        var n = column.Length;
        if (_numbers.Length < n)
        {
            _numbers = new long[n];
            _xs = new float[n];
        }

        // The throw drags its neighbours along (the board's shares: none for the lowest block
        // below it, half the two-level share one level further from the floor).
        var sign = side == Direction.Left ? -1f : 1f;
        var count = 0;
        for (var k = 0; k < n; k++)
        {
            if (k == index)
            {
                continue;
            }

            var drag = (k - index) switch
            {
                1 => oneLevelDrag,
                2 => twoLevelDrag,
                -1 => index == 1 ? 0f : index == 2 ? twoLevelDrag * 0.5f : oneLevelDrag,
                -2 => index == 2 ? 0f : index == 3 ? twoLevelDrag * 0.5f : twoLevelDrag,
                _ => 0f,
            };
            _numbers[count] = column[k].Number;
            _xs[count] = column[k].X + (sign * drag);
            count++;
        }

        // The block above lands on the one below; equal ones fuse into one centred block, which
        // may fuse on with the block under it or on it.
        var chain = 0;
        var result = 0L;
        var p = index - 1;
        while (p >= 0 && p + 1 < count && _numbers[p] == _numbers[p + 1])
        {
            result = _numbers[p] * 2;
            chain++;
            _numbers[p] = result;
            _xs[p] = 0f;
            count--;
            Array.Copy(_numbers, p + 2, _numbers, p + 1, count - p - 1);
            Array.Copy(_xs, p + 2, _xs, p + 1, count - p - 1);
            if (p > 0 && _numbers[p - 1] == result)
            {
                p--;
            }
        }

        var lean = Lean(_xs.AsSpan(0, count));
        var chainedRecord = chain > 1 && result >= recordFrom;
        var safe = lean <= safeLean && !chainedRecord;
        var setup = chain == 0 && index + 2 < n && column[index - 1].Number == column[index + 2].Number;
        return new CalmPlan(index, side, lean, safe, chain, result, setup);
    }

    /// <summary>Whether <paramref name="a"/> beats <paramref name="b"/> (see the class for the order).</summary>
    private static bool Better(CalmPlan a, CalmPlan b, ReadOnlySpan<ColumnBlock> column, int index)
    {
        if (b.Index < 0)
        {
            return true;
        }

        if (a.Safe != b.Safe)
        {
            return a.Safe;
        }

        if (!a.Safe)
        {
            return a.Lean < b.Lean;
        }

        var rank = Rank(a).CompareTo(Rank(b));
        if (rank != 0)
        {
            return rank > 0;
        }

        if (a.Chain > 0 && (a.Chain != b.Chain || a.Result != b.Result))
        {
            return a.Chain != b.Chain ? a.Chain > b.Chain : a.Result > b.Result;
        }

        if (a.Setup && a.Index != b.Index && column[index].Number != column[b.Index].Number)
        {
            return column[index].Number < column[b.Index].Number;
        }

        return a.Lean < b.Lean;
    }

    private static int Rank(CalmPlan plan) => plan.Chain > 0 ? 2 : plan.Setup ? 1 : 0;
}
