/*
 * Builds signed-distance shapes: Distance is negative inside, zero on the edge and positive
 * outside, and Bounds is worked out once at construction. The static factories turn corners, full
 * widths and diameters into the centres, half sizes and radii that the nested classes take.
 * Composite figures such as the polyline, heart and drop join simpler shapes with |. Nothing here
 * changes a shape's fields after construction, so Distance can be called for points in any order.
 */
using System.Numerics;

namespace ArtGen.Raster;

/// <summary>The primitive shapes every picture is built from, in picture pixels (y down).</summary>
internal static class Shapes
{
    public static Shape Circle(Vector2 centre, float radius) => new CircleShape(centre, radius);

    public static Shape Circle(float x, float y, float radius) => new CircleShape(new Vector2(x, y), radius);

    /// <summary>
    /// Equal radii go to the circle, whose distance is exact, while the ellipse formula is only an
    /// estimate away from its axes.
    /// </summary>
    public static Shape Ellipse(Vector2 centre, float rx, float ry) =>
        rx == ry ? new CircleShape(centre, rx) : new EllipseShape(centre, new Vector2(rx, ry));

    /// <summary>A rectangle from its corners, with corners rounded by <paramref name="radius"/>.</summary>
    public static Shape Rect(float x0, float y0, float x1, float y1, float radius = 0f) =>
        new RoundRectShape(new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f), new Vector2(MathF.Abs(x1 - x0) * 0.5f, MathF.Abs(y1 - y0) * 0.5f), radius);

    public static Shape RectAround(Vector2 centre, float width, float height, float radius = 0f) =>
        new RoundRectShape(centre, new Vector2(width * 0.5f, height * 0.5f), radius);

    /// <summary>A horizontal or vertical pill: a rectangle with fully round ends.</summary>
    public static Shape Pill(float x0, float y0, float x1, float y1) =>
        Rect(x0, y0, x1, y1, MathF.Min(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0)) * 0.5f);

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/>, <paramref name="width"/> wide, with round caps.</summary>
    public static Shape Line(Vector2 a, Vector2 b, float width) => new CapsuleShape(a, b, width * 0.5f);

    public static Shape Line(float x0, float y0, float x1, float y1, float width) => Line(new Vector2(x0, y0), new Vector2(x1, y1), width);

    /// <summary>Strokes through the points in order, joined round.</summary>
    public static Shape Polyline(float width, params ReadOnlySpan<Vector2> points)
    {
        // The first two points are read without a check, so a call with fewer than two throws
        // IndexOutOfRangeException.
        Shape s = Line(points[0], points[1], width);
        for (var i = 2; i < points.Length; i++)
        {
            s |= Line(points[i - 1], points[i], width);
        }

        return s;
    }

    /// <summary>
    /// A stroke along a circle from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/>,
    /// angles clockwise on screen from the +x axis (90 is straight down), with round caps.
    /// </summary>
    public static Shape Arc(Vector2 centre, float radius, float fromDegrees, float toDegrees, float width) =>
        new ArcShape(centre, radius, fromDegrees, toDegrees, width * 0.5f);

    /// <summary>
    /// ToArray gives the shape its own copy, because a span cannot be kept in a field and the
    /// caller may reuse its memory.
    /// </summary>
    public static Shape Polygon(params ReadOnlySpan<Vector2> points) => new PolygonShape(points.ToArray());

    /// <summary>A polygon whose corners are rounded by <paramref name="radius"/> while keeping its outer size.</summary>
    public static Shape RoundPolygon(float radius, params ReadOnlySpan<Vector2> points) =>
        new PolygonShape(points.ToArray()).Grow(-radius).Grow(radius);

    /// <summary>A star of <paramref name="points"/> tips; the first tip points up when <paramref name="turnDegrees"/> is 0.</summary>
    public static Shape Star(Vector2 centre, int points, float outer, float inner, float turnDegrees = 0f, float roundness = 0f)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            // Corners are half a tip apart, so 5 tips give 10 corners 36 degrees apart.
            // Subtracting 90 puts corner 0 straight up, since y grows downwards, and even corners
            // are the outer tips.
            var a = ((turnDegrees - 90f) * MathF.PI / 180f) + (i * MathF.PI / points);
            var r = (i & 1) == 0 ? outer : inner;
            v[i] = centre + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }

        return roundness > 0f ? RoundPolygon(roundness, v) : new PolygonShape(v);
    }

    /// <summary>A heart <paramref name="size"/> pixels wide, centred on <paramref name="centre"/>: a square on its corner with a circle on each upper side.</summary>
    public static Shape Heart(Vector2 centre, float size)
    {
        // Here a is the side of the tilted square and the diameter of both circles. The circles
        // sit h/2 either side of the middle, so the full width is h + a = a(1 + 1/√2). A size of
        // 100 gives a ≈ 58.6 and h ≈ 41.4.
        var a = size / (1f + (1f / MathF.Sqrt(2f)));
        var h = a / MathF.Sqrt(2f);
        // The heart reaches 0.8536a above c but only 0.7071a below it. Moving c down by half the
        // difference, 0.0733a, centres the figure vertically.
        var c = centre + new Vector2(0f, a * 0.0733f);
        var square = Polygon(c + new Vector2(0f, -h), c + new Vector2(h, 0f), c + new Vector2(0f, h), c + new Vector2(-h, 0f));
        return square | Circle(c + new Vector2(-h * 0.5f, -h * 0.5f), a * 0.5f) | Circle(c + new Vector2(h * 0.5f, -h * 0.5f), a * 0.5f);
    }

    /// <summary>A drop with its point up: a circle of <paramref name="radius"/> and the point <paramref name="height"/> above its centre.</summary>
    public static Shape Drop(Vector2 centre, float radius, float height, float tipRound = 0f)
    {
        var tip = centre + new Vector2(0f, -height);
        // Angle at the centre between the tip and each tangent point, so the sides meet the circle
        // without a kink. Radius 10 and height 20 give 60 degrees. The clamp keeps Acos from
        // returning NaN when the tip lies inside the circle; both tangent points then fall on its
        // top.
        var spread = MathF.Acos(Math.Clamp(radius / height, 0f, 1f));
        var up = -MathF.PI * 0.5f;
        var t1 = centre + (new Vector2(MathF.Cos(up + spread), MathF.Sin(up + spread)) * radius);
        var t2 = centre + (new Vector2(MathF.Cos(up - spread), MathF.Sin(up - spread)) * radius);
        var cone = tipRound > 0f ? RoundPolygon(tipRound, tip, t1, centre, t2) : Polygon(tip, t1, centre, t2);
        return Circle(centre, radius) | cone;
    }

    private sealed class CircleShape(Vector2 c, float r) : Shape
    {
        public override Box Bounds { get; } = Box.Around(c, r, r);

        public override float Distance(Vector2 p) => Vector2.Distance(p, c) - r;
    }

    private sealed class EllipseShape(Vector2 c, Vector2 r) : Shape
    {
        public override Box Bounds { get; } = Box.Around(c, r.X, r.Y);

        public override float Distance(Vector2 p)
        {
            var q = p - c;
            var k0 = (q / r).Length();
            var k1 = (q / (r * r)).Length();
            // k0 is 1 on the edge, so the result is zero there. With radii 4 and 2, a point 8 to
            // the right has k0 = 2 and k1 = 0.5, giving 4. At the centre both are zero, so the
            // smaller radius is returned instead of 0/0.
            return k1 <= 1e-6f ? -MathF.Min(r.X, r.Y) : k0 * (k0 - 1f) / k1;
        }
    }

    private sealed class RoundRectShape(Vector2 c, Vector2 half, float radius) : Shape
    {
        /// <summary>
        /// Capped at half the shorter side, the point where the ends become fully round.
        /// </summary>
        private readonly float _r = MathF.Min(radius, MathF.Min(half.X, half.Y));

        public override Box Bounds { get; } = Box.Around(c, half.X, half.Y);

        public override float Distance(Vector2 p)
        {
            var q = Vector2.Abs(p - c) - half + new Vector2(_r);
            // q is measured from the centre of the nearest corner's circle. The first term handles
            // points beyond it, the second points inside. With half size (10, 5) and radius 2, an
            // offset of (11, 7) gives q = (3, 4) and a distance of 5 - 2 = 3.
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - _r;
        }
    }

    private sealed class CapsuleShape(Vector2 a, Vector2 b, float r) : Shape
    {
        public override Box Bounds { get; } = new Box(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)).Inflate(r);

        public override float Distance(Vector2 p)
        {
            var pa = p - a;
            var ba = b - a;
            var len = ba.LengthSquared();
            // Position of the nearest point along the segment, 0 at a and 1 at b; clamping is what
            // makes the caps round. When a equals b the stroke becomes a dot, and the division by
            // zero is avoided.
            var h = len <= 0f ? 0f : Math.Clamp(Vector2.Dot(pa, ba) / len, 0f, 1f);
            return (pa - (ba * h)).Length() - r;
        }
    }

    private sealed class ArcShape : Shape
    {
        private readonly Vector2 _c;
        private readonly float _r;
        private readonly float _from;
        private readonly float _sweep;
        private readonly float _half;
        private readonly Vector2 _end0;
        private readonly Vector2 _end1;

        public ArcShape(Vector2 c, float r, float fromDegrees, float toDegrees, float half)
        {
            _c = c;
            _r = r;
            _from = fromDegrees;
            // An end angle below the start gives a sweep of 0, which leaves a round dot at the
            // start; anything over a full turn is cut to 360.
            _sweep = Math.Clamp(toDegrees - fromDegrees, 0f, 360f);
            _half = half;
            // PointAt reads _c and _r, so both must be assigned before these calls.
            _end0 = PointAt(fromDegrees);
            _end1 = PointAt(fromDegrees + _sweep);
            // Covers the whole ring however short the sweep is, so it can be larger than the arc
            // but never cuts it.
            Bounds = Box.Around(c, r + half, r + half);
        }

        public override Box Bounds { get; }

        public override float Distance(Vector2 p)
        {
            var q = p - _c;
            var angle = MathF.Atan2(q.Y, q.X) * 180f / MathF.PI;
            var offset = (angle - _from) % 360f;
            // % keeps the sign of its left side, so negative offsets are brought into 0 to 360.
            // For an arc from 185 to 390, a point at 20 degrees gives -165, then 195, which is
            // within the sweep of 205.
            if (offset < 0f)
            {
                offset += 360f;
            }

            if (offset <= _sweep)
            {
                return MathF.Abs(q.Length() - _r) - _half;
            }

            return MathF.Min(Vector2.Distance(p, _end0), Vector2.Distance(p, _end1)) - _half;
        }

        private Vector2 PointAt(float degrees)
        {
            var a = degrees * MathF.PI / 180f;
            return _c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * _r);
        }
    }

    private sealed class PolygonShape(Vector2[] v) : Shape
    {
        public override Box Bounds { get; } = Box.Of(v);

        public override float Distance(Vector2 p)
        {
            // Kept squared through the loop so that only one square root is needed at the end.
            var d = Vector2.DistanceSquared(p, v[0]);
            var s = 1f;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var len = e.LengthSquared();
                var t = len <= 0f ? 0f : Math.Clamp(Vector2.Dot(w, e) / len, 0f, 1f);
                d = MathF.Min(d, (w - (e * t)).LengthSquared());
                // Tests whether a ray from p towards +x crosses this edge. One end counts with >=
                // and the other with <, so a corner shared by two edges is not counted twice and
                // horizontal edges never count.
                var c1 = p.Y >= v[i].Y;
                var c2 = p.Y < v[j].Y;
                var c3 = (e.X * w.Y) > (e.Y * w.X);
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                {
                    // An odd number of crossings leaves the sign negative, meaning inside,
                    // whichever way round the corners are listed.
                    s = -s;
                }
            }

            return s * MathF.Sqrt(d);
        }
    }
}
