using System.Numerics;

namespace Engine.UI;

/// <summary>Shape helpers for backends, in the unit square of a draw item (0,0 bottom-left, 1,1 top-right).</summary>
public static class UiGeometry
{
    /// <summary>Most points <see cref="RadialFillPolygon"/> writes.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>
    /// Outline of a radial fill as a triangle fan: the centre first, then the boundary from the
    /// start edge's midpoint round to where the sweep ends. Origins: 0 bottom, 1 right, 2 top,
    /// 3 left. Returns the number of points written (0 for an empty fill; at most
    /// <see cref="MaxRadialPoints"/>). The same unit points serve as texture fractions.
    /// </summary>
    public static int RadialFillPolygon(int origin, float amount, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < MaxRadialPoints)
        {
            throw new ArgumentException($"A radial fill needs room for {MaxRadialPoints} points.", nameof(points));
        }

        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
        {
            return 0;
        }

        var start = (origin & 3) switch
        {
            0 => -MathF.PI / 2f,
            1 => 0f,
            2 => MathF.PI / 2f,
            _ => MathF.PI,
        };
        var sign = clockwise ? -1f : 1f;
        var sweep = amount * 2f * MathF.PI;
        var n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = OnSquare(start);

        // Corners sit every quarter turn at 45 degrees off the axes; the start is always on an axis.
        for (var k = 0; k < 4; k++)
        {
            var toCorner = (MathF.PI / 4f) + (k * MathF.PI / 2f);
            if (toCorner >= sweep)
            {
                break;
            }

            points[n++] = OnSquare(start + (sign * toCorner));
        }

        points[n++] = OnSquare(start + (sign * sweep));
        return n;
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> leaves the unit square.</summary>
    private static Vector2 OnSquare(float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var t = 0.5f / MathF.Max(MathF.Abs(cos), MathF.Abs(sin));
        return new Vector2(0.5f + (cos * t), 0.5f + (sin * t));
    }
}
