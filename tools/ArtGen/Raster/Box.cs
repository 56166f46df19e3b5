/*
 * Bounds that shapes combine as they are composed and that Canvas.Fill clips to the picture to
 * limit the pixels it visits. A box whose maximum lies below its minimum is empty, and the
 * operations preserve that meaning.
 */
using System.Numerics;

namespace ArtGen.Raster;

/// <summary>An axis-aligned rectangle in picture pixels (y down), used as a shape's reach.</summary>
internal readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
{
    /// <summary>
    /// Inverted infinities let the first point in Of replace all four sides; with no points the
    /// result stays empty.
    /// </summary>
    public static readonly Box Empty = new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public float Width => MaxX - MinX;

    public float Height => MaxY - MinY;

    public Vector2 Centre => new((MinX + MaxX) * 0.5f, (MinY + MaxY) * 0.5f);

    /// <summary>
    /// A box of zero width or height does not count as empty.
    /// </summary>
    public bool IsEmpty => MaxX < MinX || MaxY < MinY;

    public static Box Around(Vector2 centre, float halfWidth, float halfHeight) =>
        new(centre.X - halfWidth, centre.Y - halfHeight, centre.X + halfWidth, centre.Y + halfHeight);

    public static Box Of(ReadOnlySpan<Vector2> points)
    {
        var b = Empty;
        foreach (var p in points)
        {
            b = new Box(MathF.Min(b.MinX, p.X), MathF.Min(b.MinY, p.Y), MathF.Max(b.MaxX, p.X), MathF.Max(b.MaxY, p.Y));
        }

        return b;
    }

    public Box Union(Box o) => IsEmpty ? o : o.IsEmpty ? this :
        new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));

    /// <summary>
    /// Disjoint boxes come out inverted, hence empty: 0..4 with 6..9 gives 6..4.
    /// </summary>
    public Box Intersect(Box o) =>
        new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));

    /// <summary>
    /// Without the guard, an inverted 6..4 grown by 2 would become a real 4..8.
    /// </summary>
    public Box Inflate(float by) => IsEmpty ? this : new(MinX - by, MinY - by, MaxX + by, MaxY + by);

    /// <summary>The box around this box's corners after <paramref name="m"/>.</summary>
    public Box Transform(Matrix3x2 m)
    {
        // Transforming infinite corners could yield NaN.
        if (IsEmpty)
        {
            return this;
        }

        ReadOnlySpan<Vector2> corners =
        [
            Vector2.Transform(new Vector2(MinX, MinY), m),
            Vector2.Transform(new Vector2(MaxX, MinY), m),
            Vector2.Transform(new Vector2(MaxX, MaxY), m),
            Vector2.Transform(new Vector2(MinX, MaxY), m),
        ];
        return Of(corners);
    }
}
