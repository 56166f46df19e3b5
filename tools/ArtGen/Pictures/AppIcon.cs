/*
 * Supplies the desktop icon in two sizes, both painted by Draw from one design. Draw works from
 * back to front: shadow, tile, sky, floor, stage, blocks, sparkles, so the order of its calls is
 * the order of the layers.
 */
using System.Numerics;
using ArtGen.Raster;
using static ArtGen.Raster.Shapes;

namespace ArtGen.Pictures;

/// <summary>The game's icon for the desktop: a small column of numbered blocks on the stage, in a rounded tile of sky.</summary>
internal static class AppIcon
{
    private const string Group = "App icon";

    public static IEnumerable<Picture> All()
    {
        foreach (var size in new[] { 256, 512 })
        {
            yield return new Picture($"icons/cairnix-{size}.png", size, size, Group, $"application icon, {size} px, for the desktop entry", Draw);
        }
    }

    private static void Draw(Canvas c, Palette p)
    {
        // The design is laid out on a 256-unit square; at 512 pixels k is 2, and P scales points
        // the same way, so lengths passed outside P need their own k.
        var k = c.Width / 256f;
        Vector2 P(float x, float y) => new(x * k, y * k);
        var tile = Rect(8f * k, 8f * k, 248f * k, 248f * k, 54f * k);
        c.Fill(tile.Move(0f, 4f * k), Palette.Ink, 0.3f, 5f * k);
        c.Fill(tile, p.SkyTop.Deeper(0.1f));
        c.Fill(tile.Grow(-3f * k), Paint.Vertical(8f * k, p.SkyTop, 184f * k, p.SkyBottom));
        c.Fill(tile.Grow(-3f * k) & Rect(0f, 184f * k, c.Width, c.Height), Paint.Vertical(184f * k, p.Floor.Lighter(0.12f), 248f * k, p.Floor.Darker(0.06f)));
        Style.Stage(c, p, P(128f, 206f), 84f * k, 17f * k, 12f * k);
        const float block = 58f;
        // The centres lie at y 180, 123 and 66: steps of 57 for blocks of 58, so neighbours
        // overlap by one unit and no gap shows.
        Style.Block(c, p, P(128f, 206f - (block * 0.5f) + 3f), block * k, 2);
        Style.Block(c, p, P(126f, 206f - (block * 1.5f) + 4f), block * k, 4, -2f);
        Style.Block(c, p, P(131f, 206f - (block * 2.5f) + 5f), block * k, 8, 4f);
        c.Fill(Shapes.Star(P(196f, 62f), 4, 14f * k, 3f * k, 0f, 0.5f * k), Rgba.White, 0.95f);
        c.Fill(Shapes.Star(P(62f, 96f), 4, 9f * k, 2f * k, 0f, 0.5f * k), Rgba.White, 0.8f);
    }
}
