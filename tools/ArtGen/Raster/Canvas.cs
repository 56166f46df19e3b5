using System.Numerics;

namespace ArtGen.Raster;

/// <summary>
/// A picture being painted: premultiplied colour per pixel in floats, shapes laid on top of each
/// other (source over) with an edge anti-aliased from the shape's distance, or blurred for shadows
/// and glows. Pixel (x, y) covers [x, x + 1) × [y, y + 1), y down; shapes are sampled at centres.
/// </summary>
internal sealed class Canvas
{
    private readonly float[] _px;

    public Canvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public Vector2 Centre => new(Width * 0.5f, Height * 0.5f);

    /// <summary>
    /// Lays <paramref name="paint"/> over the pixels inside <paramref name="shape"/>. With a
    /// <paramref name="blur"/> (pixels) the edge fades over twice that width, centred on the edge.
    /// </summary>
    public void Fill(Shape shape, Paint paint, float opacity = 1f, float blur = 0f)
    {
        var soft = MathF.Max(blur, 0.5f);
        var reach = shape.Bounds.Inflate(soft + 1f).Intersect(new Box(0f, 0f, Width, Height));
        if (reach.IsEmpty)
        {
            return;
        }

        var x0 = (int)MathF.Floor(reach.MinX);
        var y0 = (int)MathF.Floor(reach.MinY);
        var x1 = Math.Min(Width, (int)MathF.Ceiling(reach.MaxX));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(reach.MaxY));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = shape.Distance(p);
                if (d >= soft)
                {
                    continue;
                }

                var t = Math.Clamp((soft - d) / (2f * soft), 0f, 1f);
                var cover = blur > 0.5f ? t * t * (3f - (2f * t)) : t;
                var c = paint.At(p);
                var a = c.A * cover * opacity;
                if (a <= 0f)
                {
                    continue;
                }

                var i = ((y * Width) + x) * 4;
                var keep = 1f - a;
                _px[i] = (c.R * a) + (_px[i] * keep);
                _px[i + 1] = (c.G * a) + (_px[i + 1] * keep);
                _px[i + 2] = (c.B * a) + (_px[i + 2] * keep);
                _px[i + 3] = a + (_px[i + 3] * keep);
            }
        }
    }

    /// <summary>Fills the whole picture.</summary>
    public void Flood(Paint paint) => Fill(Shapes.Rect(-2f, -2f, Width + 2f, Height + 2f), paint);

    /// <summary>
    /// Straight-alpha RGBA bytes, rows top to bottom. Fully clear pixels take the colour of their
    /// nearest painted neighbours, so filtering and mipmaps never pull a dark fringe in from them.
    /// </summary>
    public byte[] ToRgba8()
    {
        var n = Width * Height;
        var bytes = new byte[n * 4];
        var known = new bool[n];
        double sumR = 0, sumG = 0, sumB = 0, sumA = 0;
        for (var k = 0; k < n; k++)
        {
            var a = _px[(k * 4) + 3];
            var alpha = ToByte(a);
            if (alpha == 0)
            {
                continue;
            }

            var inv = 1f / a;
            bytes[k * 4] = ToByte(_px[k * 4] * inv);
            bytes[(k * 4) + 1] = ToByte(_px[(k * 4) + 1] * inv);
            bytes[(k * 4) + 2] = ToByte(_px[(k * 4) + 2] * inv);
            bytes[(k * 4) + 3] = alpha;
            known[k] = true;
            sumR += bytes[k * 4] * (double)alpha;
            sumG += bytes[(k * 4) + 1] * (double)alpha;
            sumB += bytes[(k * 4) + 2] * (double)alpha;
            sumA += alpha;
        }

        Bleed(bytes, known);
        if (sumA > 0)
        {
            var mean = new[] { (byte)Math.Round(sumR / sumA), (byte)Math.Round(sumG / sumA), (byte)Math.Round(sumB / sumA) };
            for (var k = 0; k < n; k++)
            {
                if (!known[k])
                {
                    bytes[k * 4] = mean[0];
                    bytes[(k * 4) + 1] = mean[1];
                    bytes[(k * 4) + 2] = mean[2];
                }
            }
        }

        return bytes;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>Grows the painted colour a few pixels into the clear area, ring by ring.</summary>
    private void Bleed(byte[] bytes, bool[] known)
    {
        const int rings = 8;
        var next = new List<int>();
        for (var ring = 0; ring < rings; ring++)
        {
            next.Clear();
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var k = (y * Width) + x;
                    if (!known[k] && HasKnownNeighbour(known, x, y))
                    {
                        next.Add(k);
                    }
                }
            }

            if (next.Count == 0)
            {
                return;
            }

            foreach (var k in next)
            {
                int x = k % Width, y = k / Width, r = 0, g = 0, b = 0, count = 0;
                foreach (var (nx, ny) in (ReadOnlySpan<(int, int)>)[(x - 1, y), (x + 1, y), (x, y - 1), (x, y + 1)])
                {
                    if (nx < 0 || ny < 0 || nx >= Width || ny >= Height || !known[(ny * Width) + nx])
                    {
                        continue;
                    }

                    var j = ((ny * Width) + nx) * 4;
                    r += bytes[j];
                    g += bytes[j + 1];
                    b += bytes[j + 2];
                    count++;
                }

                bytes[k * 4] = (byte)((r + (count / 2)) / count);
                bytes[(k * 4) + 1] = (byte)((g + (count / 2)) / count);
                bytes[(k * 4) + 2] = (byte)((b + (count / 2)) / count);
            }

            foreach (var k in next)
            {
                known[k] = true;
            }
        }
    }

    private bool HasKnownNeighbour(bool[] known, int x, int y) =>
        (x > 0 && known[(y * Width) + x - 1]) ||
        (x + 1 < Width && known[(y * Width) + x + 1]) ||
        (y > 0 && known[((y - 1) * Width) + x]) ||
        (y + 1 < Height && known[((y + 1) * Width) + x]);
}
