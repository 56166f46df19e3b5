/*
 * Paints six round faces of one size that differ in their features. Face wraps a feature method so
 * that Head is painted first and the eyes and mouth land on top of it. Cheeks and OpenMouth are
 * shared between moods, and the colours and the centre are shared constants. Coordinates are final
 * pixels on the 192-pixel square, mostly mirrored about x 96.
 */
using System.Numerics;
using ArtGen.Raster;
using static ArtGen.Raster.Shapes;

namespace ArtGen.Pictures;

/// <summary>The faces that pop up beside a word of praise: one round yellow face, six moods.</summary>
internal static class Emoji
{
    private const int Size = 192;
    private const string Group = "Emoji";
    /// <summary>
    /// Stroke width of the curved mouths and of the laughing eyes. Calls such as Line(86f, ...)
    /// still reach Shapes.Line, because name lookup for a call passes over a member that cannot be
    /// invoked.
    /// </summary>
    private const float Line = 10f;

    private static readonly Vector2 C = new(96f, 96f);
    private static readonly Rgba Yellow = Rgba.Hex("#FFCC33");
    private static readonly Rgba Feature = Rgba.Hex("#5A3412");
    private static readonly Rgba Mouth = Rgba.Hex("#7A2E1A");
    private static readonly Rgba Cheek = Rgba.Hex("#FF7A6B");
    private static readonly Rgba Love = Rgba.Hex("#EC4159");

    public static IEnumerable<Picture> All()
    {
        yield return Face("emoji_smile", "pleased", Smile);
        yield return Face("emoji_grin", "delighted, laughing", Grin);
        yield return Face("emoji_wow", "amazed", Wow);
        yield return Face("emoji_cool", "cool, with sunglasses", Cool);
        yield return Face("emoji_starstruck", "star-struck", StarStruck);
        yield return Face("emoji_love", "in love with the move", InLove);
    }

    private static Picture Face(string name, string mood, Action<Canvas> features) =>
        Picture.Sprite(name, Size, Size, Group, $"emoji: {mood}", (c, _) =>
        {
            Head(c);
            features(c);
        });

    private static void Head(Canvas c)
    {
        // A radius of 88 leaves 8 pixels free around the head; the yellow disc, 6 pixels smaller,
        // leaves the brown one visible as a rim.
        var head = Circle(C, 88f);
        c.Fill(head, Rgba.Hex("#C9761C"));
        c.Fill(head.Grow(-6f), Paint.Vertical(14f, Yellow.Lighter(0.35f), 180f, Rgba.Hex("#F5A623")));
        // The gloss turns about its own centre, so it tilts in place, and is clipped 4 pixels
        // inside the yellow disc.
        c.Fill(Ellipse(new Vector2(78f, 46f), 48f, 26f).Rotate(-12f, new Vector2(78f, 46f)) & head.Grow(-10f), Rgba.White, 0.35f, 3f);
    }

    private static void Cheeks(Canvas c)
    {
        c.Fill(Ellipse(new Vector2(48f, 118f), 16f, 10f), Cheek, 0.55f, 5f);
        c.Fill(Ellipse(new Vector2(144f, 118f), 16f, 10f), Cheek, 0.55f, 5f);
    }

    /// <summary>A wide open laugh: dark mouth, a row of teeth, a tongue.</summary>
    private static void OpenMouth(Canvas c, float top)
    {
        // The rectangle cuts away the ellipse's upper half, so top is the mouth's straight upper
        // edge and the mouth ends 40 pixels below it: y 108 to 148 for Grin.
        var mouth = Ellipse(new Vector2(96f, top), 46f, 40f) & Rect(40f, top, 152f, top + 60f);
        c.Fill(mouth, Mouth);
        c.Fill(mouth & Rect(40f, top - 2f, 152f, top + 11f), Rgba.White);
        // The tongue's circle begins 28 pixels below top and would run past the lip; the
        // intersection with the mouth trims it, as it does the teeth.
        c.Fill(mouth & Circle(96f, top + 52f, 24f), Rgba.Hex("#F0606A"));
    }

    private static void Smile(Canvas c)
    {
        Cheeks(c);
        c.Fill(Ellipse(new Vector2(66f, 80f), 10f, 15f) | Ellipse(new Vector2(126f, 80f), 10f, 15f), Feature);
        c.Fill(Circle(69f, 74f, 3.5f) | Circle(129f, 74f, 3.5f), Rgba.White, 0.9f);
        // With 90 degrees pointing down, 28 to 152 is the lower part of the circle, which gives an
        // upturned mouth.
        c.Fill(Arc(new Vector2(96f, 100f), 44f, 28f, 152f, Line), Feature);
    }

    private static void Grin(Canvas c)
    {
        Cheeks(c);
        // From 200 to 340 degrees the arcs pass over the top, so the eyes look squeezed shut by
        // laughter.
        c.Fill(Arc(new Vector2(66f, 86f), 14f, 200f, 340f, Line) | Arc(new Vector2(126f, 86f), 14f, 200f, 340f, Line), Feature);
        OpenMouth(c, 108f);
    }

    private static void Wow(Canvas c)
    {
        c.Fill(Arc(new Vector2(64f, 64f), 18f, 220f, 320f, 8f) | Arc(new Vector2(128f, 64f), 18f, 220f, 320f, 8f), Feature);
        c.Fill(Circle(64f, 86f, 12f) | Circle(128f, 86f, 12f), Feature);
        c.Fill(Circle(67f, 82f, 4f) | Circle(131f, 82f, 4f), Rgba.White, 0.9f);
        c.Fill(Ellipse(new Vector2(96f, 136f), 17f, 22f), Mouth);
        // The tongue spans y 132 to 152, within the mouth's 114 to 158, so it needs no clipping.
        c.Fill(Ellipse(new Vector2(96f, 142f), 10f, 10f), Rgba.Hex("#F0606A"), 0.8f);
    }

    private static void Cool(Canvas c)
    {
        var lens = RoundPolygon(6f, new(42f, 68f), new(90f, 68f), new(85f, 100f), new(50f, 104f));
        // The mirrored lens covers x 102 to 150. The bridge runs from 86 to 106 and the short arms
        // reach past the lenses' outer edges, so the union has no gaps.
        var glasses = lens | lens.MirrorX(96f) | Line(86f, 74f, 106f, 74f, 8f) | Line(30f, 70f, 44f, 70f, 7f) | Line(148f, 70f, 162f, 70f, 7f);
        c.Fill(glasses, Palette.Ink);
        // The second glint is the first moved by 60 pixels, the distance between the lenses, not
        // mirrored, so both slant the same way.
        c.Fill((lens | lens.MirrorX(96f)) & (Line(44f, 96f, 74f, 66f, 7f) | Line(104f, 96f, 134f, 66f, 7f)), Rgba.White, 0.45f);
        // Off-centre and uneven in its angles, so the mouth runs from about x 89 to 129 with its
        // right end higher: a smirk.
        c.Fill(Arc(new Vector2(104f, 110f), 32f, 40f, 118f, Line), Feature);
    }

    private static void StarStruck(Canvas c)
    {
        foreach (var x in (ReadOnlySpan<float>)[64f, 128f])
        {
            var star = Shapes.Star(new Vector2(x, 84f), 5, 25f, 11f, 0f, 2f);
            c.Fill(star, Rgba.Hex("#B8231E"));
            // The gradient's ends, 60 and 106, roughly match the star's height around y 84; move
            // them along with the star.
            c.Fill(star.Grow(-4f), Paint.Vertical(60f, Rgba.Hex("#FF7A3D"), 106f, Rgba.Hex("#E8342C")));
        }

        OpenMouth(c, 116f);
    }

    private static void InLove(Canvas c)
    {
        Cheeks(c);
        foreach (var x in (ReadOnlySpan<float>)[64f, 128f])
        {
            var heart = Heart(new Vector2(x, 82f), 48f);
            c.Fill(heart, Love.Deeper(0.2f));
            // The heart shrunk by 4 pixels leaves the deeper colour beneath as its rim.
            c.Fill(heart.Grow(-4f), Paint.Vertical(62f, Love.Lighter(0.25f), 104f, Love));
            c.Fill(Circle(x - 9f, 74f, 4.5f), Rgba.White, 0.8f);
        }

        c.Fill(Arc(new Vector2(96f, 104f), 40f, 30f, 150f, Line), Feature);
    }
}
