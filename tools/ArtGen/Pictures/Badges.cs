/*
 * Paints the ribbons, starburst, cloud and pill that captions are written over. All pairs a file
 * name and size with a drawing method; the two plain ribbons and the level-up banner share Ribbon,
 * which takes its measures as arguments. The other methods use fixed pixel coordinates that fit
 * the size given in All, so a size and its drawing must change together, along with the text area
 * named in the use string. Shapes are laid down from back to front.
 */
using System.Numerics;
using ArtGen.Raster;
using static ArtGen.Raster.Shapes;

namespace ArtGen.Pictures;

/// <summary>
/// The shapes that carry words: the word of praise after a fusion, the level-up banner, dialog
/// titles. They hold no words themselves (the screens write the localized text over them), so
/// each leaves a calm middle for a white caption with a dark outline.
/// </summary>
internal static class Badges
{
    private const string Group = "Badges and banners (text goes on top)";

    public static IEnumerable<Picture> All()
    {
        yield return Picture.Sprite("badge_ribbon", 720, 220, Group, "praise word on a red ribbon; text area x 120..600, y 40..140", (c, _) => Ribbon(c, 720f, 30f, 150f, 100f, Palette.Red));
        yield return Picture.Sprite("badge_burst", 640, 320, Group, "praise word on a starburst; text area x 150..490, y 110..210", Burst);
        yield return Picture.Sprite("badge_cloud", 640, 260, Group, "praise word on a bubbly cloud; text area x 140..500, y 80..190", Cloud);
        yield return Picture.Sprite("badge_pill", 620, 200, Group, "praise word on a glossy pill with sparkles; text area x 80..540, y 50..150", Pill);
        yield return Picture.Sprite("banner_level_up", 900, 300, Group, "level-up banner that rises: a green ribbon under three stars; text area x 150..750, y 130..230", LevelUp);
        yield return Picture.Sprite("ribbon_title", 820, 180, Group, "dialog title ribbon across the top of a board; text area x 130..690, y 30..120", (c, _) => Ribbon(c, 820f, 20f, 130f, 90f, Palette.Blue));
    }

    /// <summary>
    /// A straight band from y <paramref name="top"/> to <paramref name="bottom"/> with a notched
    /// tail folded behind each end.
    /// </summary>
    private static void Ribbon(Canvas c, float width, float top, float bottom, float inset, Rgba colour)
    {
        // Tail measures follow the band's height. For badge_ribbon h is 120: the tails run from y
        // 70.8 to 190.8 and from x 8 to 148, while the band starts at x 100 and hides their last
        // 48 pixels.
        var h = bottom - top;
        var drop = h * 0.34f;
        var tailTop = top + (h * 0.34f);
        var tailBottom = bottom + drop;
        var notch = h * 0.4f;
        // The fifth point lies inward of the outer edge at half height, which cuts the V-shaped
        // notch.
        var left = Polygon(new(8f, tailTop), new(inset + (h * 0.4f), tailTop), new(inset + (h * 0.4f), tailBottom), new(8f, tailBottom), new(8f + notch, (tailTop + tailBottom) * 0.5f));
        var tails = left | left.MirrorX(width * 0.5f);
        Style.Sticker(c, tails, colour.Darker(0.22f), 6f, 0f);
        // The dark triangle between the band's lower edge and the tail reads as the ribbon's
        // turned-back underside. It starts 2 pixels above the band's bottom, and the band painted
        // afterwards covers that seam.
        var fold = Polygon(new(inset, bottom - 2f), new(inset + (h * 0.4f), bottom - 2f), new(inset + (h * 0.4f), tailBottom));
        c.Fill(fold | fold.MirrorX(width * 0.5f), colour.Darker(0.55f));
        var band = Rect(inset, top, width - inset, bottom, 12f);
        Style.Sticker(c, band, colour, 6f, 0f);
        c.Fill(Rect(inset + 16f, top + 12f, width - inset - 16f, top + (h * 0.34f), 8f), Rgba.White, 0.2f, 2f);
        c.Fill(Rect(inset + 14f, top + 14f, width - inset - 14f, bottom - 14f, 6f).Outline(3f), Rgba.White, 0.28f);
    }

    /// <summary>A star of many short points on an ellipse.</summary>
    private static Shape Starburst(Vector2 centre, float rx, float ry, int points, float depth)
    {
        // Outer and inner corners alternate, so 16 points need 32 vertices.
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            // Starts at the top, since y grows downwards, and moves on by half a point per vertex:
            // 11.25 degrees for 16 points.
            var a = (i * MathF.PI / points) - (MathF.PI * 0.5f);
            // Even vertices keep the full radius, odd ones lose the share given by depth; 0.2
            // turns a radius of 312 into 249.6.
            var k = (i & 1) == 0 ? 1f : 1f - depth;
            v[i] = centre + new Vector2(MathF.Cos(a) * rx * k, MathF.Sin(a) * ry * k);
        }

        return RoundPolygon(3f, v);
    }

    private static void Burst(Canvas c, Palette _)
    {
        var centre = new Vector2(320f, 160f);
        // Both bursts share a centre and a point count, so their tips line up and a gold border
        // stays visible around the orange one.
        Style.Sticker(c, Starburst(centre, 312f, 154f, 16, 0.2f), Palette.Gold, 7f, 0f);
        Style.Sticker(c, Starburst(centre, 262f, 124f, 16, 0.14f), Palette.Orange.Darker(0.05f), 6f, 0.3f);
    }

    private static void Cloud(Canvas c, Palette _)
    {
        // The parts are joined before the sticker is painted, so the rim follows the outer contour
        // and no circle edges show inside.
        var cloud = Circle(150f, 150f, 92f) | Circle(250f, 104f, 92f) | Circle(375f, 96f, 90f) | Circle(486f, 142f, 92f) |
            Circle(320f, 170f, 82f) | Rect(120f, 120f, 520f, 246f, 64f);
        Style.Sticker(c, cloud, Palette.Purple, 7f);
        // Two loose bubbles get their rim by hand: a darker disc first, then a smaller light one
        // on top.
        c.Fill(Circle(560f, 60f, 20f) | Circle(596f, 30f, 11f), Palette.Purple.Deeper(0.2f));
        c.Fill(Circle(560f, 60f, 14f) | Circle(596f, 30f, 6f), Palette.Purple.Lighter(0.15f));
    }

    private static void Pill(Canvas c, Palette p)
    {
        // Index 6 is the colour of the block 128. It is read without the clamping of
        // Palette.Block, so the scene data must list at least seven block colours.
        var colour = p.Blocks[6];
        // The class name is needed here, because Pill alone would mean this class's own method.
        Style.Sticker(c, Shapes.Pill(40f, 40f, 580f, 164f), colour, 7f);
        Sparkle(c, new Vector2(60f, 44f), 36f);
        Sparkle(c, new Vector2(566f, 156f), 30f);
        Sparkle(c, new Vector2(520f, 30f), 18f);
    }

    private static void Sparkle(Canvas c, Vector2 at, float size)
    {
        var star = Shapes.Star(at, 4, size, size * 0.3f, 0f, 1.5f);
        // The star grown by 4 pixels goes first and stays visible as a rim around the lighter one.
        c.Fill(star.Grow(4f), Palette.Gold.Deeper(0.2f));
        c.Fill(star, Paint.Vertical(at.Y - size, Palette.Gold.Lighter(0.6f), at.Y + size, Palette.Gold));
    }

    private static void LevelUp(Canvas c, Palette _)
    {
        Ribbon(c, 900f, 120f, 240f, 120f, Palette.Green);
        // Centre and radius of three stars, symmetric about x 450, the banner's middle.
        // Neighbouring centres are 120 apart across and their radii add up to 98, so the star
        // shapes do not touch.
        foreach (var (x, y, r) in (ReadOnlySpan<(float, float, float)>)[(330f, 78f, 42f), (450f, 58f, 56f), (570f, 78f, 42f)])
        {
            var star = Shapes.Star(new Vector2(x, y), 5, r, r * 0.46f, 0f, 4f);
            Style.Sticker(c, star, Palette.Gold, 6f, 0.4f);
        }
    }
}
