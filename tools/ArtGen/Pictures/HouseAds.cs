/*
 * Paints three advertising pictures: a wide banner, a tall full-picture ad and the ad's close
 * button. All describes each picture and passes along the method that paints it on a canvas with a
 * palette. The painters lay things from back to front, scenery first and button late, so the order
 * of the calls decides what covers what. Title, PlayButton and Sparkle are shared by the two ads
 * and take their measures from the size they are given, so they keep their proportions in both.
 */
using System.Numerics;
using ArtGen.Raster;
using static ArtGen.Raster.Shapes;

namespace ArtGen.Pictures;

/// <summary>
/// The local ad network's own creatives, which promote the game itself: the scene's sky, floor
/// and stage with a column of numbered blocks, the game's name and a play button. No other words,
/// so nothing on them needs translating.
/// </summary>
internal static class HouseAds
{
    private const string Name = "CAIRNIX";
    private const string Group = "House ads";

    public static IEnumerable<Picture> All()
    {
        yield return Picture.Sprite("ad_banner", 1080, 170, Group, "house banner across the bottom of the portrait picture", Banner);
        yield return Picture.Sprite("ad_interstitial", 1080, 1920, Group, "house interstitial / rewarded picture over the whole portrait picture; the top-right 200×200 is left calm for the close button", Interstitial);
        yield return Picture.Sprite("ad_close", 96, 96, Group, "close button of a full-picture ad", Close);
    }

    /// <summary>The game's name in white with a dark edge and a drop shadow.</summary>
    private static void Title(Canvas c, Vector2 centre, float height)
    {
        // Stroke, edge and shadow are all fractions of the height. The banner's 74 gives a stroke
        // of 18.5 and an edge of 7.4; the full picture's 150 gives 37.5 and 15.
        var weight = height * 0.25f;
        var text = StrokeFont.Text(Name, centre, height, weight);
        c.Fill(text.Grow(height * 0.1f).Move(0f, height * 0.09f), Palette.Ink, 0.35f, height * 0.06f);
        // Goes between shadow and letters: it must hide the shadow's inner part and leave only a
        // rim around the text painted next.
        c.Fill(text.Grow(height * 0.1f), Palette.Ink);
        c.Fill(text, Paint.Vertical(centre.Y - (height * 0.5f), Rgba.White, centre.Y + (height * 0.5f), Rgba.Hex("#E6EEF8")));
    }

    /// <summary>A play triangle on a green button.</summary>
    private static void PlayButton(Canvas c, float x0, float y0, float x1, float y1, float lip)
    {
        Style.Button(c, x0, y0, x1, y1, MathF.Min(x1 - x0, y1 - y0) * 0.5f, Palette.Green, lip);
        // The lip is left out of the height, here and in the centre's y, so the triangle sits on
        // the raised face and not on the button as a whole. The banner's button, 132 high with a
        // lip of 12, gives h = 120 * 0.46 = 55.2.
        var h = (y1 - y0 - lip) * 0.46f;
        // The triangle's centre of mass lies 0.1 h left of its anchor, since (-0.45 - 0.45 + 0.6)
        // / 3 = -0.1. The shift of 0.12 h to the right makes up for that, so it looks centred.
        var centre = new Vector2(((x0 + x1) * 0.5f) + (h * 0.12f), (y0 + y1 - lip) * 0.5f);
        var tri = RoundPolygon(h * 0.12f, centre + new Vector2(-h * 0.45f, -h * 0.55f), centre + new Vector2(h * 0.6f, 0f), centre + new Vector2(-h * 0.45f, h * 0.55f));
        c.Fill(tri.Move(0f, h * 0.06f), Palette.Green.Deeper(0.4f), 0.5f);
        c.Fill(tri, Rgba.White);
    }

    private static void Sparkle(Canvas c, Vector2 at, float size, float alpha = 1f)
    {
        c.Fill(Circle(at, size * 0.5f), Rgba.White, 0.35f * alpha, size * 0.4f);
        c.Fill(Shapes.Star(at, 4, size, size * 0.22f, 0f, 1f), Rgba.White, alpha);
    }

    private static void Banner(Canvas c, Palette p)
    {
        Style.Scenery(c, p, 128f);
        Style.Stage(c, p, new Vector2(150f, 144f), 112f, 15f, 13f);
        // The column's blocks are 44 high but 43 apart, so they overlap by 1 and no background
        // shows between them.
        Style.Block(c, p, new Vector2(150f, 124f), 44f, 2);
        Style.Block(c, p, new Vector2(148f, 81f), 44f, 4, -2f);
        Style.Block(c, p, new Vector2(153f, 38f), 44f, 8, 5f);
        Style.Block(c, p, new Vector2(292f, 56f), 40f, 16, 14f);
        Style.Block(c, p, new Vector2(820f, 34f), 34f, 32, -12f);
        Sparkle(c, new Vector2(250f, 96f), 14f);
        Sparkle(c, new Vector2(778f, 120f), 12f);
        Title(c, new Vector2(560f, 86f), 74f);
        PlayButton(c, 902f, 20f, 1042f, 152f, 12f);
        // The strip starts and ends 2 pixels outside the picture, which keeps its own side edges
        // out of view.
        c.Fill(Rect(-2f, 0f, 1082f, 4f), Palette.Ink, 0.35f);
    }

    private static void Interstitial(Canvas c, Palette p)
    {
        Style.Scenery(c, p, 1200f);
        c.Fill(Circle(540f, 820f, 520f), Paint.Radial(new Vector2(540f, 820f), 520f, (0f, Rgba.White.WithAlpha(0.45f)), (1f, Rgba.Clear)));
        Title(c, new Vector2(540f, 270f), 150f);
        Style.Stage(c, p, new Vector2(540f, 1330f), 400f, 92f, 64f);

        const float size = 156f;
        (long Number, float Dx, float Turn)[] column = [(64, 0f, 0f), (8, -10f, -2f), (32, 6f, 1.5f), (4, -4f, -1f), (16, 8f, -3f)];
        // Centre of the lowest block: half a block above the stage's 1330, then 6 down so that it
        // sinks into the surface. That is 1258, and each later block is 154 higher, 2 less than
        // its size, so neighbours overlap.
        var y = 1330f - (size * 0.5f) + 6f;
        var top = Vector2.Zero;
        foreach (var (number, dx, turn) in column)
        {
            top = new Vector2(540f + dx, y);
            Style.Block(c, p, top, size, number, turn);
            y -= size - 2f;
        }

        // The crown over the top block, and a block thrown out of the column on its way down.
        var crownAt = top + new Vector2(0f, -size * 0.5f);
        // (64, 104) is the middle of the crown's bottom edge. Scaling about it leaves it in place,
        // so the move alone sets where the crown stands. The last block's centre is (548, 642) and
        // its top edge y 564, so the crown's foot lands on y 568, 4 below that edge.
        var crown = Glyphs.Crown().Scale(1.3f, new Vector2(64f, 104f)).Move(crownAt.X - 64f, crownAt.Y - 100f);
        Style.Sticker(c, crown, Palette.Gold, 8f, 0.35f);
        for (var i = 0; i < 3; i++)
        {
            // Trails of the thrown block, each one lower and fainter: 0.5, 0.38, 0.26. They come
            // before the block so that it covers their ends.
            c.Fill(Line(700f - (i * 10f), 880f + (i * 40f), 830f - (i * 10f), 860f + (i * 40f), 12f), Rgba.White, 0.5f - (i * 0.12f));
        }

        Style.Block(c, p, new Vector2(900f, 900f), 140f, 128, 24f);
        Sparkle(c, new Vector2(300f, 720f), 34f);
        Sparkle(c, new Vector2(800f, 600f), 26f);
        Sparkle(c, new Vector2(250f, 1050f), 22f, 0.8f);
        Sparkle(c, new Vector2(700f, 440f), 18f, 0.7f);
        PlayButton(c, 290f, 1560f, 790f, 1760f, 20f);
    }

    private static void Close(Canvas c, Palette _)
    {
        c.Fill(Circle(48f, 48f, 45f), Palette.Ink, 0.7f);
        c.Fill(Circle(48f, 48f, 45f).Outline(4f), Rgba.White, 0.85f);
        // Halved about its own middle, the cross stays centred on (64, 64); moving it by -16 both
        // ways brings it to (48, 48), the middle of this 96-pixel picture.
        c.Fill(Glyphs.Close().Scale(0.5f, new Vector2(64f, 64f)).Move(-16f, -16f), Rgba.White);
    }
}
