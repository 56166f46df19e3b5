using System.Numerics;

namespace ArtGen.Raster;

/// <summary>What a fill puts at each pixel: one colour or a gradient.</summary>
internal abstract class Paint
{
    public abstract Rgba At(Vector2 p);

    public static implicit operator Paint(Rgba colour) => new Solid(colour);

    /// <summary>A gradient along the line from <paramref name="from"/> to <paramref name="to"/>, flat beyond its ends.</summary>
    public static Paint Linear(Vector2 from, Vector2 to, params ReadOnlySpan<(float At, Rgba Colour)> stops) =>
        new LinearGradient(from, to, stops.ToArray());

    /// <summary>Top to bottom between two heights.</summary>
    public static Paint Vertical(float y0, Rgba top, float y1, Rgba bottom) =>
        new LinearGradient(new Vector2(0f, y0), new Vector2(0f, y1), [(0f, top), (1f, bottom)]);

    /// <summary>A gradient by distance from <paramref name="centre"/>, reaching its last stop at <paramref name="radius"/>.</summary>
    public static Paint Radial(Vector2 centre, float radius, params ReadOnlySpan<(float At, Rgba Colour)> stops) =>
        new RadialGradient(centre, radius, stops.ToArray());

    protected static Rgba Sample((float At, Rgba Colour)[] stops, float t)
    {
        if (t <= stops[0].At)
        {
            return stops[0].Colour;
        }

        for (var i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].At)
            {
                var span = stops[i].At - stops[i - 1].At;
                return Rgba.Lerp(stops[i - 1].Colour, stops[i].Colour, span <= 0f ? 1f : (t - stops[i - 1].At) / span);
            }
        }

        return stops[^1].Colour;
    }

    private sealed class Solid(Rgba colour) : Paint
    {
        public override Rgba At(Vector2 p) => colour;
    }

    private sealed class LinearGradient(Vector2 from, Vector2 to, (float At, Rgba Colour)[] stops) : Paint
    {
        private readonly Vector2 _axis = (to - from) / MathF.Max((to - from).LengthSquared(), 1e-6f);

        public override Rgba At(Vector2 p) => Sample(stops, Vector2.Dot(p - from, _axis));
    }

    private sealed class RadialGradient(Vector2 centre, float radius, (float At, Rgba Colour)[] stops) : Paint
    {
        public override Rgba At(Vector2 p) => Sample(stops, Vector2.Distance(p, centre) / radius);
    }
}
