/*
 * Paints the needle, cell, frame and rays of the reward board and a pointing hand for the
 * tutorial. All pairs each picture with its paint method and also works out the place of the
 * fingertip, which it writes into the hand's usage note. That sum and the Hand method share the
 * lean angle and the pivot, so the note follows when either constant changes. The shapes are
 * layered from back to front within each method.
 */
using System.Globalization;
using System.Numerics;
using ArtGen.Raster;
using static ArtGen.Raster.Shapes;

namespace ArtGen.Pictures;

/// <summary>The reward board's pieces (needle, multiplier cells, rays) and the tutorial's pointing hand.</summary>
internal static class Popup
{
    private const string Reward = "Reward board";
    private const string Tutorial = "Tutorial";

    /// <summary>How far the pointing hand leans, degrees anticlockwise.</summary>
    private const float HandLean = 12f;
    private static readonly Vector2 HandPivot = new(128f, 128f);
    /// <summary>
    /// The top of the upright pointing finger before the hand leans: its line starts at y 36 and is
    /// 42 wide, so the round cap reaches 36 - 21 = 15. Move this point whenever that line moves.
    /// </summary>
    private static readonly Vector2 Fingertip = new(104f, 15f);

    public static IEnumerable<Picture> All()
    {
        yield return Picture.Sprite("needle", 72, 200, Reward, "the swinging needle over the multiplier cells; its tip is the bottom centre (36, 198): pivot (0.5, 0)", Needle);
        yield return Picture.Sprite("multiplier_cell", 140, 120, Reward, "one cell of the multiplier bar, the multiplier written on it (tint by value: green x2, blue x3, purple x4, gold x5)", (c, _) => Style.Button(c, 2f, 2f, 138f, 118f, 22f, Rgba.White, 10f));
        yield return Picture.Sprite("multiplier_frame", 800, 170, Reward, "dark frame the cells sit in, 20 px inside its edge", Frame);
        yield return Picture.Sprite("rays", 512, 512, Reward, "light rays behind the new block (tint gold, turn slowly)", Rays);

        // Repeats on one point the turn that Hand gives to its shapes. The angle is negative
        // because a positive one turns clockwise on screen. With a lean of 12 degrees, (104, 15)
        // goes to about (81.0, 22.5), and the note says (81, 22).
        var tip = Vector2.Transform(Fingertip, Matrix3x2.CreateRotation(-HandLean * MathF.PI / 180f, HandPivot));
        var at = string.Create(CultureInfo.InvariantCulture, $"({tip.X:0}, {tip.Y:0})");
        yield return Picture.Sprite("hand_pointer", 256, 256, Tutorial, $"the pointing hand that slides over a block; the fingertip is at {at}", Hand);
    }

    private static void Needle(Canvas c, Palette _)
    {
        // The blade starts at y 48, inside the disc, where the disc is about 53 wide against the
        // blade's 54, so the sides run on without a step.
        var needle = Circle(36f, 34f, 30f) | RoundPolygon(3f, new(9f, 48f), new(63f, 48f), new(36f, 198f));
        Style.Sticker(c, needle, Palette.Red, 5f, 0f);
        c.Fill(Circle(36f, 34f, 11f), Rgba.White);
    }

    private static void Frame(Canvas c, Palette _)
    {
        var frame = Rect(2f, 2f, 798f, 168f, 40f);
        c.Fill(frame, Palette.Ink.Darker(0.3f));
        // Shrinking by 5 leaves the darker shape visible as a rim; the well for the cells is
        // painted over it next.
        c.Fill(frame.Grow(-5f), Paint.Vertical(0f, Palette.Ink.Lighter(0.12f), 170f, Palette.Ink));
        c.Fill(Rect(14f, 14f, 786f, 156f, 30f), Palette.Ink.Darker(0.2f));
    }

    private static void Rays(Canvas c, Palette _)
    {
        var centre = c.Centre;
        const int count = 12;
        Shape? rays = null;
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.PI * 2f / count;
            // Half a ray's angle in radians, about 7.4 degrees. Rays are 30 degrees apart, so ray
            // and gap come out about equally wide.
            const float half = 0.13f;
            // The rays are 300 long while the paint is clear from 256 on, so their straight outer
            // ends are never seen.
            var ray = Polygon(centre, centre + (new Vector2(MathF.Cos(a - half), MathF.Sin(a - half)) * 300f), centre + (new Vector2(MathF.Cos(a + half), MathF.Sin(a + half)) * 300f));
            rays = rays is null ? ray : rays | ray;
        }

        // The rays are joined and filled once, so that they don't add up where they crowd at the
        // centre. The shape can't be null here because the loop runs 12 times.
        c.Fill(rays!, Paint.Radial(centre, 256f, (0f, Rgba.White), (0.35f, Rgba.White.WithAlpha(0.7f)), (1f, Rgba.Clear)), 1f, 2.5f);
    }

    private static void Hand(Canvas c, Palette _)
    {
        Shape Lean(Shape s) => s.Rotate(-HandLean, HandPivot);
        // The order is the paint order, and later parts cover earlier ones: palm, three folded
        // fingers, thumb, and the pointing finger last so that nothing cuts across it.
        Shape[] parts =
        [
            Rect(84f, 128f, 226f, 232f, 46f),
            Line(210f, 138f, 210f, 166f, 32f),
            Line(178f, 126f, 178f, 160f, 36f),
            Line(142f, 116f, 142f, 152f, 38f),
            Line(94f, 192f, 56f, 150f, 40f),
            Line(104f, 36f, 104f, 150f, 42f),
        ];
        Shape? all = null;
        foreach (var p in parts)
        {
            all = all is null ? p : all | p;
        }

        var cuff = Rect(98f, 210f, 222f, 250f, 12f);
        // A dark silhouette of the whole hand, cuff included, goes down first. It sticks out by 8
        // while each part's own edge is only 4, so the outer contour is thicker than the lines
        // between the fingers.
        c.Fill(Lean(all! | cuff).Grow(8f), Palette.Ink);
        var light = Paint.Linear(new Vector2(60f, 20f), new Vector2(220f, 240f), (0f, Rgba.White), (0.6f, Rgba.Hex("#F1F4F8")), (1f, Rgba.Hex("#D5DDE8")));
        foreach (var p in parts)
        {
            // Edge and fill are painted part by part. Each part's edge falls on the parts before
            // it and draws the line between them; filling the joined shape at once would lose
            // those lines.
            c.Fill(Lean(p).Grow(4f), Palette.Ink);
            c.Fill(Lean(p), light);
        }

        c.Fill(Lean(cuff).Grow(4f), Palette.Ink);
        // The cuff comes after the palm to cover its lower end. Its gradient isn't turned with the
        // shape, so the shading stays level while the cuff leans.
        c.Fill(Lean(cuff), Paint.Vertical(210f, Palette.Blue.Lighter(0.2f), 250f, Palette.Blue));
        c.Fill(Lean(Line(112f, 58f, 112f, 100f, 8f)), Rgba.White, 0.9f);
    }
}
