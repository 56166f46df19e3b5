/*
 * Paints the small textures for particle effects. All names each texture and gives Particle a
 * paint action, which is wrapped so that it ignores the palette. Solid confetti goes through
 * Piece, which adds one common light; glowing ones build on Bell, a radial fade around the centre.
 * Those with both a glow and a hard core paint the glow first, so the core stays crisp on top.
 */
using System.Numerics;
using ArtGen.Raster;
using static ArtGen.Raster.Shapes;

namespace ArtGen.Pictures;

/// <summary>Particle textures: white on 64 pixels, to be tinted per particle; soft ones fade to nothing at the edge.</summary>
internal static class Particles
{
    private const int Size = 64;
    private const string Group = "Particles (white, tint them)";
    private static readonly Vector2 C = new(32f, 32f);
    /// <summary>
    /// A light grey and not a colour, so that a tinted particle only gets darker on its shaded side
    /// and keeps its hue.
    /// </summary>
    private static readonly Rgba Shade = new(0.82f, 0.82f, 0.84f);

    public static IEnumerable<Picture> All()
    {
        yield return Particle("particle_confetti_square", "confetti: square piece", c => Piece(c, RectAround(C, 34f, 34f, 4f)));
        yield return Particle("particle_confetti_strip", "confetti: long strip", c => Piece(c, RectAround(C, 16f, 52f, 3f)));
        yield return Particle("particle_confetti_circle", "confetti: round piece", c => Piece(c, Circle(C, 19f)));
        yield return Particle("particle_confetti_triangle", "confetti: triangle", c => Piece(c, RoundPolygon(3f, new(32f, 8f), new(56f, 50f), new(8f, 50f))));
        // Two half circles that meet at (32, 32): the left one bulges up, the right one down,
        // which gives an S-shaped wave.
        yield return Particle("particle_confetti_curl", "confetti: curled ribbon", c => Piece(c, Arc(new Vector2(20f, 32f), 12f, 180f, 360f, 9f) | Arc(new Vector2(44f, 32f), 12f, 0f, 180f, 9f)));
        yield return Particle("particle_spark", "spark streak of a fusion burst (long axis up: turn it along the flight)", Spark);
        yield return Particle("particle_glow", "soft round glow (behind a new block, under stars)", Glow);
        yield return Particle("particle_star", "four-point twinkle", Twinkle);
        yield return Particle("particle_star5", "five-point star piece", c => Piece(c, Shapes.Star(new Vector2(32f, 34f), 5, 28f, 12f, 0f, 2.5f)));
        yield return Particle("particle_ring", "expanding ring of a fusion burst", Ring);
        yield return Particle("particle_puff", "soft puff (a block's poof, dust)", Puff);
    }

    private static Picture Particle(string name, string use, Action<Canvas> paint) =>
        Picture.Sprite(name, Size, Size, Group, use, (canvas, _) => paint(canvas));

    /// <summary>A hard piece, lit a little from one side so it flickers as it spins.</summary>
    private static void Piece(Canvas c, Shape shape) =>
        c.Fill(shape, Paint.Linear(new Vector2(8f, 8f), new Vector2(56f, 56f), (0f, Rgba.White), (0.55f, Rgba.White), (1f, Shade)));

    /// <summary>Falls off like a bell curve and reaches zero at the picture's edge.</summary>
    private static Paint Bell(float radius, float strength = 1f) => Paint.Radial(
        C,
        radius,
        (0f, Rgba.White.WithAlpha(strength)),
        (0.2f, Rgba.White.WithAlpha(0.85f * strength)),
        (0.4f, Rgba.White.WithAlpha(0.52f * strength)),
        (0.6f, Rgba.White.WithAlpha(0.22f * strength)),
        (0.8f, Rgba.White.WithAlpha(0.06f * strength)),
        (1f, Rgba.Clear));

    /// <summary>
    /// Radius 32 is half the 64-pixel side, so the fade ends just where the picture does. A larger
    /// radius would show a cut-off square.
    /// </summary>
    private static void Glow(Canvas c) => c.Flood(Bell(32f));

    private static void Spark(Canvas c)
    {
        c.Fill(Ellipse(C, 10f, 30f), Bell(30f, 0.5f), 1f, 6f);
        c.Fill(RoundPolygon(1f, new(32f, 2f), new(37f, 32f), new(32f, 62f), new(27f, 32f)), Rgba.White);
    }

    private static void Twinkle(Canvas c)
    {
        // Ends 8 pixels before the edge and at about half strength, so the star's long points
        // stand out beyond it.
        c.Flood(Bell(24f, 0.55f));
        c.Fill(Shapes.Star(C, 4, 30f, 6f, 0f, 1f), Rgba.White);
    }

    private static void Ring(Canvas c)
    {
        // A faint, slightly wider ring lies under the crisp one and shows as a glow on both sides
        // of it.
        c.Fill(Circle(C, 24f).Outline(6f), Rgba.White, 0.45f, 4f);
        c.Fill(Circle(C, 24f).Outline(5f), Rgba.White);
    }

    private static void Puff(Canvas c)
    {
        // Three overlapping circles joined before the fill, so the translucent paint goes on once
        // and the overlaps don't show as denser spots.
        var cloud = Circle(24f, 36f, 14f) | Circle(40f, 34f, 15f) | Circle(32f, 24f, 14f);
        c.Fill(cloud, Paint.Vertical(10f, Rgba.White, 52f, Shade), 0.9f, 5f);
    }
}
