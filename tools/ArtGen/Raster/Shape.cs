using System.Numerics;

namespace ArtGen.Raster;

/// <summary>
/// A filled region given by its signed distance in pixels: negative inside, positive outside, the
/// edge at zero. Distances need only be exact near the edge (the edge's anti-aliasing and blur read
/// them there); <see cref="Bounds"/> holds every point with a distance below zero.
/// </summary>
internal abstract class Shape
{
    public abstract Box Bounds { get; }

    public abstract float Distance(Vector2 p);

    public static Shape operator |(Shape a, Shape b) => new Union(a, b);

    public static Shape operator &(Shape a, Shape b) => new Intersection(a, b);

    public static Shape operator -(Shape a, Shape b) => new Difference(a, b);

    /// <summary>The shape with its edge pushed out by <paramref name="by"/> pixels (in for negative), corners rounded.</summary>
    public Shape Grow(float by) => new Grown(this, by);

    /// <summary>A band <paramref name="width"/> pixels wide centred on the edge.</summary>
    public Shape Outline(float width) => new Outlined(this, width * 0.5f);

    public Shape Move(float dx, float dy) => new Transformed(this, Matrix3x2.CreateTranslation(dx, dy), 1f);

    public Shape Move(Vector2 by) => Move(by.X, by.Y);

    /// <summary>Turned clockwise on screen (y down) by <paramref name="degrees"/> about <paramref name="about"/>.</summary>
    public Shape Rotate(float degrees, Vector2 about) =>
        degrees == 0f ? this : new Transformed(this, Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, about), 1f);

    public Shape Scale(float factor, Vector2 about) =>
        new Transformed(this, Matrix3x2.CreateScale(factor, about), factor);

    /// <summary>Mirrored left to right about the vertical line x = <paramref name="x"/>.</summary>
    public Shape MirrorX(float x) => new Transformed(this, Matrix3x2.CreateScale(-1f, 1f, new Vector2(x, 0f)), 1f);

    private sealed class Union(Shape a, Shape b) : Shape
    {
        public override Box Bounds { get; } = a.Bounds.Union(b.Bounds);

        public override float Distance(Vector2 p) => MathF.Min(a.Distance(p), b.Distance(p));
    }

    private sealed class Intersection(Shape a, Shape b) : Shape
    {
        public override Box Bounds { get; } = a.Bounds.Intersect(b.Bounds);

        public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), b.Distance(p));
    }

    private sealed class Difference(Shape a, Shape b) : Shape
    {
        public override Box Bounds => a.Bounds;

        public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), -b.Distance(p));
    }

    private sealed class Grown(Shape inner, float by) : Shape
    {
        public override Box Bounds { get; } = inner.Bounds.Inflate(MathF.Max(by, 0f));

        public override float Distance(Vector2 p) => inner.Distance(p) - by;
    }

    private sealed class Outlined(Shape inner, float halfWidth) : Shape
    {
        public override Box Bounds { get; } = inner.Bounds.Inflate(halfWidth);

        public override float Distance(Vector2 p) => MathF.Abs(inner.Distance(p)) - halfWidth;
    }

    private sealed class Transformed : Shape
    {
        private readonly Shape _inner;
        private readonly Matrix3x2 _inverse;
        private readonly float _scale;

        public Transformed(Shape inner, Matrix3x2 forward, float scale)
        {
            _inner = inner;
            _scale = scale;
            Matrix3x2.Invert(forward, out _inverse);
            Bounds = inner.Bounds.Transform(forward);
        }

        public override Box Bounds { get; }

        public override float Distance(Vector2 p) => _inner.Distance(Vector2.Transform(p, _inverse)) * _scale;
    }
}
