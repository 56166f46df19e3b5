/*
 * Paints the coloured icons and the crown. All hands out the pictures, and their drawing methods
 * run later, when a picture is painted. Coordinates are mostly written in the white glyphs' units
 * and doubled by K, through P for points and Big for whole glyphs, while rims and small insets are
 * given directly in final pixels. Parts are painted from back to front, and several later parts
 * hide the ends of earlier ones, so the order of the fills matters.
 */
using System.Numerics;
using ArtGen.Raster;
using static ArtGen.Raster.Shapes;

namespace ArtGen.Pictures;

/// <summary>
/// The icons whose colour means something (the gem, the three power-ups, the lock, the star, the
/// trophy, the crown), painted as stickers on a 256-pixel square from the same geometry as the
/// white glyphs: a darker rim of their own hue, lit from above.
/// </summary>
internal static class ColourIcons
{
    private const int Size = 256;
    /// <summary>
    /// Final pixels per glyph unit; a glyph coordinate of 64 lands on 128, the middle of the
    /// 256-pixel square.
    /// </summary>
    private const float K = 2f;
    /// <summary>
    /// Rim width in final pixels, so it is not multiplied by K.
    /// </summary>
    private const float Rim = 6f;
    private const string Group = "Icons in colour";

    public static IEnumerable<Picture> All()
    {
        yield return Icon("icon_gem_color", "the gem: HUD gem panel, prices, fly-in icons, the reward's prize", Gem);
        yield return Icon("icon_oil_color", "oil power-up button (dark drop)", Oil);
        yield return Icon("icon_glue_color", "glue power-up button (amber glue)", Glue);
        yield return Icon("icon_organize_color", "organize power-up button (blue arrows straightening the column)", Organize);
        yield return Icon("icon_lock_color", "a power-up not unlocked yet", Lock);
        yield return Icon("icon_star_color", "star (rewards, the level-up banner's sparkle)", Star);
        yield return Icon("icon_trophy_color", "best score", Trophy);
        // Bypasses Icon because the crown's picture is not square.
        yield return Picture.Sprite("crown", 256, 208, Group, "crown over the highest block; its band's centre is at (128, 172)", (canvas, _) => Crown(canvas));
    }

    /// <summary>
    /// Wraps painters that need no palette. The two overloads are told apart by the method passed
    /// in: Gem fits this one, Organize the other.
    /// </summary>
    private static Picture Icon(string name, string use, Action<Canvas> paint) =>
        Picture.Sprite(name, Size, Size, Group, use, (canvas, _) => paint(canvas));

    private static Picture Icon(string name, string use, Action<Canvas, Palette> paint) =>
        Picture.Sprite(name, Size, Size, Group, use, paint);

    /// <summary>
    /// Scaling about the origin keeps glyphs in line with points made by P.
    /// </summary>
    private static Shape Big(Shape glyph) => glyph.Scale(K, Vector2.Zero);

    private static Vector2 P(float x, float y) => new(x * K, y * K);

    private static void Gem(Canvas c)
    {
        var outline = Big(Glyphs.GemOutline());
        c.Fill(outline, Rgba.Hex("#0B6F8E"));
        // Three nested layers: the darkest shows for 4 pixels at the edge, this one for the next
        // 2, and the facets are clipped to what lies 6 pixels inside.
        var inner = outline.Grow(-Rim + 2f);
        c.Fill(inner, Rgba.Hex("#1690B8"));
        var clip = outline.Grow(-Rim);
        // Each facet pulled in a little, so a thin line of the darker colour parts it from its neighbours.
        void F(Rgba col, params ReadOnlySpan<Vector2> pts)
        {
            // The points arrive as a read-only span, so the scaled ones need an array of their
            // own.
            var scaled = new Vector2[pts.Length];
            for (var i = 0; i < pts.Length; i++)
            {
                scaled[i] = pts[i] * K;
            }

            // Two facets that share an edge lose 2 pixels apiece, which leaves a 4-pixel line
            // between them; the clip keeps their outer corners off the rim.
            c.Fill(Polygon(scaled).Grow(-2f) & clip, col);
        }

        // Three facets of the crown, then three that meet at the lower tip (64, 116). Neighbours
        // repeat the same corner points, so a moved corner must be changed in all the facets that
        // use it.
        F(Rgba.Hex("#C8F6FF"), new(40f, 24f), new(88f, 24f), new(78f, 50f), new(50f, 50f));
        F(Rgba.Hex("#86E8FB"), new(40f, 24f), new(50f, 50f), new(10f, 50f));
        F(Rgba.Hex("#48D3F2"), new(88f, 24f), new(118f, 50f), new(78f, 50f));
        F(Rgba.Hex("#34BDE4"), new(10f, 50f), new(50f, 50f), new(64f, 116f));
        F(Rgba.Hex("#74DCF5"), new(50f, 50f), new(78f, 50f), new(64f, 116f));
        F(Rgba.Hex("#1FA2CE"), new(78f, 50f), new(118f, 50f), new(64f, 116f));
        c.Fill(Shapes.Star(P(50f, 33f), 4, 15f, 4f), Rgba.White, 0.95f);
        c.Fill(Circle(P(50f, 33f), 6f), Rgba.White, 0.5f, 4f);
    }

    private static void Oil(Canvas c)
    {
        var drop = Big(Glyphs.OilDrop());
        var b = drop.Bounds;
        c.Fill(drop, Rgba.Hex("#12141C"));
        var body = drop.Grow(-Rim);
        // The gradient runs between opposite corners of the drop's bounds, so it follows the glyph
        // if its outline changes.
        c.Fill(body, Paint.Linear(new Vector2(b.MinX, b.MinY), new Vector2(b.MaxX, b.MaxY), (0f, Rgba.Hex("#56607A")), (0.5f, Palette.Oil), (1f, Rgba.Hex("#1C1F2B"))));
        // A sheen of colour, as oil has.
        c.Fill(body & Circle(P(80f, 96f), 30f), Paint.Radial(P(80f, 96f), 60f, (0f, Rgba.Hex("#6C5BD6").WithAlpha(0.55f)), (0.5f, Rgba.Hex("#33ACA5").WithAlpha(0.3f)), (1f, Rgba.Clear)), 1f, 6f);
        // Angles are in degrees from the right and turn clockwise, since y grows downwards; 118 to
        // 168 puts this highlight at the lower left.
        c.Fill(Arc(P(64f, 78f), 40f, 118f, 168f, 13f), Rgba.White, 0.9f);
        c.Fill(Circle(P(52f, 50f), 7f), Rgba.White, 0.7f);
    }

    private static void Glue(Canvas c)
    {
        var body = Rect(36f * K, 52f * K, 92f * K, 110f * K, 13f * K);
        var shoulder = RoundPolygon(8f, P(40f, 60f), P(88f, 60f), P(76f, 38f), P(52f, 38f));
        var nozzle = RoundPolygon(6f, P(55f, 42f), P(73f, 42f), P(66f, 12f), P(62f, 12f));
        // The nozzle goes first: it reaches down to y 42 while the shoulder begins at 38, so the
        // bottle covers its foot.
        Style.Sticker(c, nozzle, Rgba.Hex("#FFF1D0"), Rim, 0.2f);
        Style.Sticker(c, body | shoulder, Palette.Amber, Rim);
        var label = Rect(43f * K, 72f * K, 85f * K, 100f * K, 5f * K);
        c.Fill(label, Rgba.Hex("#FFF6E2"));
        c.Fill(label.Outline(3f), Palette.Amber.Darker(0.3f), 0.5f);
        var drop = Drop(P(64f, 91f), 7f * K, 15f * K, 2f);
        Style.Sticker(c, drop, Palette.Amber, 4f, 0f);
        c.Fill(Circle(P(62f, 90f), 2.2f * K), Rgba.White, 0.7f);
    }

    private static void Organize(Canvas c, Palette palette)
    {
        long[] numbers = [8, 4, 2];
        for (var i = 0; i < 3; i++)
        {
            // Blocks of 24 units every 32 units: tops at 20, 52 and 84, with gaps of 8.
            var y = 20f + (i * 32f);
            var block = Rect(52f * K, y * K, 76f * K, (y + 24f) * K, 5f * K);
            Style.Sticker(c, block, palette.Block(numbers[i]), Rim - 1f, 0.25f);
        }

        var arrows = Big(Glyphs.OrganizeArrows());
        // Growing by 3 pixels here and shrinking by 3 in the next fill centres a 6-pixel rim on
        // the glyph's edge.
        c.Fill(arrows.Grow(Rim * 0.5f), Palette.Blue.Deeper(0.2f));
        c.Fill(arrows.Grow(-Rim * 0.5f), Paint.Vertical(50f * K, Palette.Blue.Lighter(0.35f), 78f * K, Palette.Blue));
    }

    private static void Lock(Canvas c)
    {
        var steel = Rgba.Hex("#B9C3D2");
        // The shackle is a half circle over the top with two straight legs. The legs run down to y
        // 66 and the body, painted next, starts at 58, so their ends are hidden.
        Tube(c, w => Arc(P(64f, 50f), 24f * K, 180f, 360f, w) | Line(P(40f, 50f), P(40f, 66f), w) | Line(P(88f, 50f), P(88f, 66f), w), 15f * K, steel, Paint.Vertical(26f * K, steel.Lighter(0.5f), 66f * K, steel));
        Style.Sticker(c, Rect(24f * K, 58f * K, 104f * K, 112f * K, 12f * K), Palette.Gold, Rim);
        c.Fill(Big(Glyphs.Keyhole(new Vector2(64f, 82f))), Palette.Ink.Lighter(0.1f));
    }

    private static void Star(Canvas c) => Style.Sticker(c, Big(Glyphs.Star()), Palette.Gold, Rim, 0.4f);

    private static void Trophy(Canvas c)
    {
        // Straight walls down to y 50, where an ellipse of the same half width, 30, takes over and
        // rounds the bowl down to 78.
        var cup = (Rect(34f * K, 20f * K, 94f * K, 50f * K, 4f * K) | Ellipse(P(64f, 50f), 30f * K, 28f * K)) & Rect(30f * K, 16f * K, 98f * K, 78f * K);
        // The handles are outward half circles centred on the cup's side edges, x 34 and 94, so
        // the cup painted later covers their inner ends.
        Tube(c, w => Arc(P(34f, 44f), 16f * K, 90f, 270f, w) | Arc(P(94f, 44f), 16f * K, -90f, 90f, w), 12f * K, Palette.Gold, Palette.Gold.Darker(0.05f));
        // The stem spans y 70 to 94, overlapping the cup (down to 78) and the foot (from 90); both
        // are painted after it and hide its ends.
        Style.Sticker(c, Rect(57f * K, 70f * K, 71f * K, 94f * K), Palette.GoldDeep, Rim, 0f);
        Style.Sticker(c, cup, Palette.Gold, Rim);
        Style.Sticker(c, Rect(38f * K, 90f * K, 90f * K, 110f * K, 6f * K), Rgba.Hex("#8C5A34"), Rim, 0.2f);
        c.Fill(Shapes.Star(P(64f, 44f), 5, 13f * K, 5.6f * K, 0f, 2f), Palette.Gold.Lighter(0.6f));
    }

    /// <summary>The crown, raised 8 pixels so it sits in its shorter picture.</summary>
    private static void Crown(Canvas c)
    {
        // The shift is in final pixels, after scaling: Q(64, 90), the band's centre, gives (128,
        // 172), the point named in the picture's use text.
        static Vector2 Q(float x, float y) => P(x, y) - new Vector2(0f, 8f);
        var body = RoundPolygon(6f, Q(22f, 90f), Q(14f, 40f), Q(42f, 62f), Q(64f, 28f), Q(86f, 62f), Q(114f, 40f), Q(106f, 90f));
        var balls = Circle(Q(14f, 36f), 9f * K) | Circle(Q(64f, 24f), 9f * K) | Circle(Q(114f, 36f), 9f * K);
        // The balls go under the body, whose tips overlap their lower parts.
        Style.Sticker(c, balls, Palette.Gold, Rim, 0.45f);
        Style.Sticker(c, body, Palette.Gold, Rim, 0.3f);
        Style.Sticker(c, Rect(Q(20f, 80f).X, Q(20f, 80f).Y, Q(108f, 100f).X, Q(108f, 100f).Y, 6f * K), Palette.GoldDeep.Lighter(0.15f), Rim, 0.25f);
        Style.Sticker(c, Circle(Q(64f, 90f), 8f * K), Palette.Red, 4f, 0.5f);
        Style.Sticker(c, Circle(Q(36f, 90f), 5.5f * K), Palette.Blue, 4f, 0.5f);
        Style.Sticker(c, Circle(Q(92f, 90f), 5.5f * K), Palette.Blue, 4f, 0.5f);
        Style.Sticker(c, Shapes.Star(Q(64f, 58f), 4, 9f * K, 4f * K, 0f, 2f), Palette.Red.Lighter(0.1f), 3f, 0.5f);
    }

    /// <summary>A stroke (given by its path at a width) in the darker hue with a narrower one inside, so it has the stickers' rim.</summary>
    private static void Tube(Canvas c, Func<float, Shape> path, float width, Rgba colour, Paint inside)
    {
        c.Fill(path(width), colour.Deeper(0.2f));
        // Takes one rim off both sides: a stroke of 30 gets an inside of 18. The width must exceed
        // 12 for anything to remain inside.
        c.Fill(path(width - (2f * Rim)), inside);
    }
}
