/*
 * Builds icon shapes by combining simple ones: `|` joins two shapes, `-` cuts one out of another
 * and `&` keeps their overlap. Nothing is painted here; callers fill, turn, scale or move the
 * shape they get back. Y grows downwards, angles are in degrees with 0 to the right, and a
 * positive angle runs clockwise on screen, so 90 points down. Some methods are pieces for others,
 * such as Speaker, Phone, GemOutline and OilDrop, and a change to one shows in each glyph built on
 * it. C# binds `-` tighter than `&`, and `&` tighter than `|`, so the brackets decide how far a
 * cut reaches.
 */
using System.Numerics;
using ArtGen.Raster;
using static ArtGen.Raster.Shapes;

namespace ArtGen.Pictures;

/// <summary>
/// The icon glyphs as shapes on a 128-pixel grid: one stroke weight (<see cref="Style.Stroke"/>),
/// round caps and joins, the drawing kept inside 14..114 so every icon has the same margin.
/// </summary>
internal static class Glyphs
{
    private const float W = Style.Stroke;
    private static readonly Vector2 C = new(64f, 64f);

    public static Shape Pause() => Rect(36f, 28f, 56f, 100f, 7f) | Rect(72f, 28f, 92f, 100f, 7f);

    public static Shape Play() => RoundPolygon(9f, new(40f, 24f), new(104f, 64f), new(40f, 104f));

    public static Shape Gear()
    {
        var body = Circle(C, 34f);
        for (var i = 0; i < 8; i++)
        {
            // One tooth at the top, turned about the centre in steps of 45 degrees. It reaches
            // down to y 32 while the body's edge there is at y 30, and that overlap keeps the
            // tooth joined to the disc.
            body |= RectAround(new Vector2(64f, 20f), 20f, 24f, 5f).Rotate(i * 45f, C);
        }

        return body - Circle(C, 14f);
    }

    public static Shape Restart()
    {
        var centre = new Vector2(64f, 66f);
        // The arc and its arrow head must share this centre, this radius and the end angle of 280,
        // or the head comes away from the stroke. The arc runs clockwise from 15, just below the
        // right side, through the bottom and left to just past the top, which leaves the gap at
        // the upper right.
        const float radius = 36f;
        var arc = Arc(centre, radius, 15f, 280f, W);
        return arc | ArrowHead(centre, radius, 280f, towardsIncreasing: true);
    }

    public static Shape Exit() =>
        Polyline(W, new(62f, 24f), new(26f, 24f), new(26f, 104f), new(62f, 104f)) |
        Line(52f, 64f, 104f, 64f, W) |
        Polyline(W, new(84f, 44f), new(104f, 64f), new(84f, 84f));

    /// <summary>
    /// The door runs down to y 120, past the house's bottom at 108, so the cut opens the lower edge
    /// instead of leaving a sill.
    /// </summary>
    public static Shape Home() =>
        (RoundPolygon(5f, new(64f, 16f), new(114f, 60f), new(14f, 60f)) | Rect(28f, 50f, 100f, 108f, 8f)) - Rect(53f, 76f, 75f, 120f, 5f);

    public static Shape Music()
    {
        var head1 = Ellipse(new Vector2(42f, 92f), 16f, 12f).Rotate(-22f, new Vector2(42f, 92f));
        var head2 = Ellipse(new Vector2(90f, 82f), 16f, 12f).Rotate(-22f, new Vector2(90f, 82f));
        var stem1 = Line(54f, 88f, 54f, 34f, 10f);
        var stem2 = Line(102f, 78f, 102f, 24f, 10f);
        // The beam's ends line up with the outer edges of the 10-wide stems: 54 - 5 = 49 and 102 +
        // 5 = 107. It is deep enough to hide the stems' round tops, so moving a stem means moving
        // the beam and that stem's head with it.
        var beam = RoundPolygon(3f, new(49f, 26f), new(107f, 14f), new(107f, 34f), new(49f, 46f));
        return head1 | head2 | stem1 | stem2 | beam;
    }

    public static Shape Speaker() =>
        Rect(16f, 46f, 44f, 82f, 6f) | RoundPolygon(5f, new(30f, 46f), new(66f, 20f), new(66f, 108f), new(30f, 82f));

    /// <summary>
    /// Both waves are centred on (64, 64), near the cone's right edge at 66, and open 48 degrees
    /// above and below the level line. With radii 20 and 40 they cross that line at x 84 and 104.
    /// </summary>
    public static Shape SoundOn() =>
        Speaker() | Arc(new Vector2(64f, 64f), 20f, -48f, 48f, W - 2f) | Arc(new Vector2(64f, 64f), 40f, -48f, 48f, W - 2f);

    /// <summary>
    /// The cross starts at x 82, clear of the cone, so this glyph needs no slash through the
    /// speaker and doesn't go through Off.
    /// </summary>
    public static Shape SoundOff() => Speaker() | Line(82f, 48f, 110f, 80f, W - 2f) | Line(110f, 48f, 82f, 80f, W - 2f);

    public static Shape Phone() => Rect(44f, 20f, 84f, 108f, 11f) - Rect(52f, 30f, 76f, 88f, 3f) - Circle(64f, 97f, 4f);

    public static Shape VibrationOn() =>
        Phone() | Line(28f, 44f, 28f, 84f, 9f) | Line(14f, 54f, 14f, 74f, 9f) | Line(100f, 44f, 100f, 84f, 9f) | Line(114f, 54f, 114f, 74f, 9f);

    public static Shape Globe()
    {
        var ball = Circle(C, 48f);
        // The circle less half a stroke. The three level lines are drawn too long, from x 10 to
        // 118, and trimmed to this disc, so their round caps never show outside the ball.
        var inside = Circle(C, 48f - (W * 0.5f));
        return ball.Outline(W) | Ellipse(C, 20f, 48f).Outline(W - 2f) | (Line(10f, 64f, 118f, 64f, W - 2f) & inside) |
            (Line(10f, 40f, 118f, 40f, 8f) & inside) | (Line(10f, 88f, 118f, 88f, 8f) & inside);
    }

    /// <summary>
    /// Each corner's middle point is its bend. Here the bends lie at the outside, on 24 and 104, so
    /// the brackets frame the picture.
    /// </summary>
    public static Shape Fullscreen() =>
        Corner(new(24f, 48f), new(24f, 24f), new(48f, 24f)) | Corner(new(80f, 24f), new(104f, 24f), new(104f, 48f)) |
        Corner(new(104f, 80f), new(104f, 104f), new(80f, 104f)) | Corner(new(48f, 104f), new(24f, 104f), new(24f, 80f));

    /// <summary>
    /// The same four corners turned inside out: the bends lie near the middle, on 50 and 78, and
    /// the arms run outwards.
    /// </summary>
    public static Shape FullscreenExit() =>
        Corner(new(24f, 50f), new(50f, 50f), new(50f, 24f)) | Corner(new(78f, 24f), new(78f, 50f), new(104f, 50f)) |
        Corner(new(104f, 78f), new(78f, 78f), new(78f, 104f)) | Corner(new(50f, 104f), new(50f, 78f), new(24f, 78f));

    public static Shape Chart() => Rect(20f, 70f, 44f, 108f, 6f) | Rect(52f, 46f, 76f, 108f, 6f) | Rect(84f, 20f, 108f, 108f, 6f);

    public static Shape Close() => Line(34f, 34f, 94f, 94f, W + 4f) | Line(94f, 34f, 34f, 94f, W + 4f);

    public static Shape Check() => Polyline(W + 4f, new(26f, 66f), new(52f, 92f), new(102f, 38f));

    public static Shape Plus() => Line(64f, 26f, 64f, 102f, W + 4f) | Line(26f, 64f, 102f, 64f, W + 4f);

    /// <summary>An arrow pointing right; the others are this one turned.</summary>
    public static Shape Arrow() => Line(24f, 64f, 100f, 64f, W + 2f) | Polyline(W + 2f, new(70f, 34f), new(102f, 64f), new(70f, 94f));

    /// <summary>A chevron pointing right.</summary>
    public static Shape Chevron() => Polyline(W + 4f, new(48f, 26f), new(86f, 64f), new(48f, 102f));

    /// <summary>
    /// The shackle is the upper half circle, 180 to 360 degrees, carried down by two legs at 64 -
    /// 24 = 40 and 64 + 24 = 88. The legs end at y 62, inside the body that starts at 58. The inner
    /// brackets limit the keyhole's cut to the body.
    /// </summary>
    public static Shape Lock() =>
        Arc(new Vector2(64f, 50f), 24f, 180f, 360f, W) | Line(40f, 50f, 40f, 62f, W) | Line(88f, 50f, 88f, 62f, W) |
        (Rect(26f, 58f, 102f, 110f, 11f) - Keyhole(new Vector2(64f, 80f)));

    /// <summary>
    /// The given point is the centre of the round part; the slot widens from 8 to 12 on its way to
    /// 18 below it.
    /// </summary>
    public static Shape Keyhole(Vector2 at) => Circle(at, 8f) | RoundPolygon(2f, at + new Vector2(-4f, 0f), at + new Vector2(4f, 0f), at + new Vector2(6f, 18f), at + new Vector2(-6f, 18f));

    /// <summary>
    /// The class name is needed because this method hides the imported Star. With a point upwards,
    /// a five-pointed star reaches 52 above its centre but only about 42 below, so the centre at 68
    /// gives a span of roughly 16 to 110.
    /// </summary>
    public static Shape Star() => Shapes.Star(new Vector2(64f, 68f), 5, 52f, 23f, 0f, 5f);

    public static Shape Trophy()
    {
        var cup = (Rect(34f, 20f, 94f, 50f, 4f) | Ellipse(new Vector2(64f, 50f), 30f, 28f)) & Rect(30f, 16f, 98f, 78f);
        // Half circles centred on the cup's side edges, x 34 and 94, bulging outwards, so their
        // ends run into the cup.
        var handles = Arc(new Vector2(34f, 44f), 16f, 90f, 270f, W - 2f) | Arc(new Vector2(94f, 44f), 16f, -90f, 90f, W - 2f);
        return cup | handles | Rect(57f, 72f, 71f, 92f) | Rect(38f, 90f, 90f, 108f, 6f);
    }

    /// <summary>The gem: a brilliant cut from the front, its facets parted by thin gaps.</summary>
    public static Shape Gem()
    {
        var outline = GemOutline();
        var gaps = GemFacetLines(3.5f);
        return outline - gaps;
    }

    public static Shape GemOutline() => RoundPolygon(3f, new(40f, 24f), new(88f, 24f), new(112f, 50f), new(64f, 110f), new(16f, 50f));

    /// <summary>
    /// Splits the gem into six facets, three above the level line at y 50 and three below. The
    /// slanted lines start at the outline's top corners and end at its tip, so a change to
    /// GemOutline's points has to be repeated here. The level line overshoots the outline by 4 on
    /// each side to cut right through its edge.
    /// </summary>
    public static Shape GemFacetLines(float width) =>
        Line(12f, 50f, 116f, 50f, width) | Line(40f, 24f, 50f, 50f, width) | Line(88f, 24f, 78f, 50f, width) |
        Line(50f, 50f, 64f, 110f, width) | Line(78f, 50f, 64f, 110f, width);

    public static Shape OilDrop() => Drop(new Vector2(64f, 78f), 32f, 66f, 2f);

    /// <summary>
    /// A highlight cut into the lower left of the drop: 90 degrees is down and 180 is left, so 115
    /// to 165 lies between them.
    /// </summary>
    public static Shape Oil() => OilDrop() - Arc(new Vector2(64f, 78f), 20f, 115f, 165f, 7f);

    public static Shape GlueBottle() =>
        Rect(36f, 52f, 92f, 110f, 13f) |
        RoundPolygon(4f, new(40f, 60f), new(88f, 60f), new(76f, 38f), new(52f, 38f)) |
        RoundPolygon(3f, new(55f, 42f), new(73f, 42f), new(66f, 14f), new(62f, 14f));

    public static Shape Glue() => GlueBottle() - Drop(new Vector2(64f, 88f), 9f, 20f, 1f);

    /// <summary>Three blocks in a straight column with an arrow pushing in from each side.</summary>
    public static Shape Organize() => OrganizeColumn() | OrganizeArrows();

    public static Shape OrganizeColumn() => Rect(52f, 20f, 76f, 44f, 5f) | Rect(52f, 52f, 76f, 76f, 5f) | Rect(52f, 84f, 76f, 108f, 5f);

    public static Shape OrganizeArrows()
    {
        var left = Line(12f, 64f, 38f, 64f, W - 2f) | Polyline(W - 2f, new(26f, 50f), new(40f, 64f), new(26f, 78f));
        // Mirrored about x 64, the tip at 40 lands on 88, which leaves the same room on both sides
        // of the column at 52 to 76.
        return left | left.MirrorX(64f);
    }

    /// <summary>
    /// The brackets make the thin line cut the joined crown, parting the points from the band;
    /// without them it would cut the band alone.
    /// </summary>
    public static Shape Crown() =>
        (RoundPolygon(3f, new(22f, 88f), new(16f, 40f), new(42f, 62f), new(64f, 28f), new(86f, 62f), new(112f, 40f), new(106f, 88f)) |
         Circle(16f, 36f, 8f) | Circle(64f, 24f, 8f) | Circle(112f, 36f, 8f) | Rect(22f, 86f, 106f, 104f, 5f)) -
        Line(10f, 84f, 118f, 84f, 4f);

    /// <summary>A glyph with a slash across it, the glyph parted around the slash.</summary>
    public static Shape Off(Shape glyph)
    {
        var slash = Line(20f, 20f, 108f, 108f, W - 2f);
        // The wider slash is cut out first and the slash laid in afterwards, leaving a gap of 6
        // along each side. Joining before cutting would remove the slash as well.
        return (glyph - slash.Grow(6f)) | slash;
    }

    private static Shape Corner(Vector2 a, Vector2 b, Vector2 c) => Polyline(W, a, b, c);

    /// <summary>A filled arrow head at the end of an arc, pointing along it.</summary>
    private static Shape ArrowHead(Vector2 centre, float radius, float atDegrees, bool towardsIncreasing)
    {
        var a = atDegrees * MathF.PI / 180f;
        var at = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        // The derivative of the circle at this angle, so it has length 1 and points the way the
        // angle grows. For Restart's 280 degrees it is about (0.98, 0.17): right and slightly
        // down.
        var tangent = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * (towardsIncreasing ? 1f : -1f);
        var normal = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // The tip lies 22 ahead of the arc's end and the two base corners 6 behind it, 20 to
        // either side, so the head covers the stroke's round cap. Restart's arc ends near (70,
        // 31), which puts the tip near (92, 34).
        return RoundPolygon(3f, at + (tangent * 22f), at + (normal * 20f) - (tangent * 6f), at - (normal * 20f) - (tangent * 6f));
    }
}
