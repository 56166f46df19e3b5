using System.Numerics;
using ArtGen.Raster;

namespace ArtGen.Pictures;

/// <summary>
/// The recipes the whole set shares, so line weight, lighting and edges agree: light from above,
/// a lighter top and a darker lip below on everything that stands up, a darker rim of the same hue
/// around coloured stickers, a soft highlight near the top.
/// </summary>
internal static class Style
{
    /// <summary>Stroke width of the white glyphs on their 128-pixel grid.</summary>
    public const float Stroke = 12f;

    /// <summary>
    /// A coloured sticker: a rim of the darker hue <paramref name="rim"/> pixels wide inside the
    /// silhouette, a body lit from above and a highlight across its upper part.
    /// </summary>
    public static void Sticker(Canvas c, Shape shape, Rgba colour, float rim, float gloss = 0.32f)
    {
        var b = shape.Bounds;
        c.Fill(shape, colour.Deeper(0.2f));
        var body = shape.Grow(-rim);
        c.Fill(body, Paint.Linear(new Vector2(0f, b.MinY), new Vector2(0f, b.MaxY), (0f, colour.Lighter(0.3f)), (0.55f, colour), (1f, colour.Darker(0.12f))));
        if (gloss > 0f)
        {
            var shine = body.Grow(-rim * 0.6f) & Shapes.Ellipse(new Vector2(b.Centre.X, b.MinY + (b.Height * 0.18f)), b.Width * 0.42f, b.Height * 0.26f);
            c.Fill(shine, Rgba.White, gloss);
        }
    }

    /// <summary>
    /// A button standing <paramref name="lip"/> pixels proud: its face over a darker lip, the
    /// face lighter at the top with a soft band of light. The face's top edge is at y0, the lip's
    /// bottom at y1.
    /// </summary>
    public static void Button(Canvas c, float x0, float y0, float x1, float y1, float radius, Rgba colour, float lip)
    {
        var lipShape = Shapes.Rect(x0, y0 + lip, x1, y1, radius);
        var face = Shapes.Rect(x0, y0, x1, y1 - lip, radius);
        c.Fill(lipShape, colour.Deeper(0.25f));
        c.Fill(face, Paint.Vertical(y0, colour.Lighter(0.2f), y1 - lip, colour));
        var h = (y1 - lip - y0) * 0.42f;
        var band = Shapes.Rect(x0 + (radius * 0.45f), y0 + (lip * 0.45f), x1 - (radius * 0.45f), y0 + h, MathF.Min(radius, h) * 0.8f);
        c.Fill(band, Paint.Vertical(y0, Rgba.White.WithAlpha(0.34f), y0 + h, Rgba.White.WithAlpha(0.04f)));
    }

    /// <summary>
    /// A numbered block seen from the front: the colour of its term, rounded, standing on a darker
    /// lip, the number in the block's text colour; turned by <paramref name="degrees"/> about its centre.
    /// </summary>
    public static void Block(Canvas c, Palette palette, Vector2 centre, float size, long number, float degrees = 0f)
    {
        var colour = palette.Block(number);
        var half = size * 0.5f;
        var radius = size * 0.16f;
        var lip = size * 0.08f;
        var body = Shapes.Rect(centre.X - half, centre.Y - half, centre.X + half, centre.Y + half, radius).Rotate(degrees, centre);
        var face = Shapes.Rect(centre.X - half, centre.Y - half, centre.X + half, centre.Y + half - lip, radius).Rotate(degrees, centre);
        c.Fill(body, colour.Darker(0.26f));
        c.Fill(face, Paint.Vertical(centre.Y - half, colour.Lighter(0.16f), centre.Y + half, colour));
        var band = Shapes.Rect(centre.X - half + (size * 0.1f), centre.Y - half + (size * 0.06f), centre.X + half - (size * 0.1f), centre.Y - half + (size * 0.2f), size * 0.07f).Rotate(degrees, centre);
        c.Fill(band, Rgba.White, 0.16f);

        var text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var height = size * 0.4f;
        var weight = size * 0.115f;
        var width = StrokeFont.Measure(text, height, weight);
        if (width > size * 0.74f)
        {
            var k = size * 0.74f / width;
            height *= k;
            weight *= MathF.Sqrt(k);
        }

        var labelCentre = centre + new Vector2(0f, -lip * 0.5f);
        var label = StrokeFont.Text(text, labelCentre, height, weight).Rotate(degrees, centre);
        c.Fill(label.Move(0f, size * 0.025f), colour.Darker(0.45f), 0.4f, 1.2f);
        c.Fill(label, palette.Text);
    }

    /// <summary>The game's round stage seen from the front and a little above: cream top over a shaded side.</summary>
    public static void Stage(Canvas c, Palette palette, Vector2 centre, float rx, float ry, float depth)
    {
        c.Fill(Shapes.Ellipse(centre + new Vector2(0f, depth + (ry * 0.25f)), rx * 1.02f, ry * 1.05f), Palette.Ink, 0.18f, ry * 0.35f);
        var side = Shapes.Ellipse(centre + new Vector2(0f, depth), rx, ry) | Shapes.Rect(centre.X - rx, centre.Y, centre.X + rx, centre.Y + depth);
        c.Fill(side, Paint.Linear(new Vector2(centre.X - rx, 0f), new Vector2(centre.X + rx, 0f), (0f, palette.Stage.Darker(0.2f)), (0.4f, palette.Stage.Darker(0.06f)), (1f, palette.Stage.Darker(0.24f))));
        c.Fill(Shapes.Ellipse(centre, rx, ry), Paint.Vertical(centre.Y - ry, palette.Stage.Lighter(0.5f), centre.Y + ry, palette.Stage));
    }

    /// <summary>Sky falling from the scene's top colour to its horizon colour, floor below.</summary>
    public static void Scenery(Canvas c, Palette palette, float horizon)
    {
        c.Flood(Paint.Vertical(0f, palette.SkyTop, horizon, palette.SkyBottom));
        c.Fill(Shapes.Rect(-2f, horizon, c.Width + 2f, c.Height + 2f), Paint.Vertical(horizon, palette.Floor.Lighter(0.12f), c.Height, palette.Floor.Darker(0.08f)));
    }
}
