/*
 * Describes and paints the panels, buttons and small display pieces of the game's screens. All
 * pairs each name, size and usage note with a paint step, either a short lambda or one of the
 * methods below. Raised pieces are a lighter face over a darker shape that shows below it as a
 * lip; sunken ones get a shade along their top inside edge. Only the boards and the row take
 * colours from the palette they are passed, the rest use white, greys or fixed colours. Several
 * pictures are made to fit each other, so their sizes have to change together.
 */
using System.Numerics;
using ArtGen.Raster;
using static ArtGen.Raster.Shapes;

namespace ArtGen.Pictures;

/// <summary>
/// Boards, buttons and the HUD's pieces. Buttons stand on a darker lip; the white ones are shaded
/// in greys so a tint colours them and keeps the lip darker. Drawn at the sizes the layouts use.
/// </summary>
internal static class Panels
{
    private const string Boards = "Panels";
    private const string Buttons = "Buttons";
    private const string Hud = "HUD pieces";

    public static IEnumerable<Picture> All()
    {
        yield return Picture.Sprite("panel_chip", 330, 92, Hud, "white pill behind the best score (tint it, e.g. dark translucent)", (c, _) => c.Fill(Pill(0f, 0f, 330f, 92f), Rgba.White));
        yield return Picture.Sprite("panel_chip_short", 260, 92, Hud, "white pill behind the gem count", (c, _) => c.Fill(Pill(0f, 0f, 260f, 92f), Rgba.White));
        yield return Picture.Sprite("bar_track", 560, 34, Hud, "level progress bar's track (tint it); the fill goes 4 px inside", BarTrack);
        // 8 smaller than the track both ways, 552 by 26 against 560 by 34, which leaves the
        // 4-pixel border on all sides.
        yield return Picture.Sprite("bar_fill", 552, 26, Hud, "level progress bar's fill, a Filled image, horizontal (tint it gold)", BarFill);
        yield return Picture.Sprite("level_circle", 96, 96, Hud, "current / next level disc at the bar's ends (tint it)", (c, _) => RoundButton(c, 96f, 7f, Rgba.White));
        // Radius 44 with an outline of 8, on a picture whose half width is 48.
        yield return Picture.Sprite("level_ring", 96, 96, Hud, "next level as a ring, for a level not reached yet (tint it)", (c, _) => c.Fill(Circle(48f, 48f, 44f).Outline(8f), Rgba.White));
        yield return Picture.Sprite("button_powerup", 250, 220, Hud, "power-up button's background; icon above, price tag along the bottom (tint it)", (c, _) => Style.Button(c, 2f, 2f, 248f, 218f, 40f, Rgba.White, 14f));
        // The same rectangle and corner radius as button_powerup, lip included, so the overlay
        // covers the button exactly. Change both together.
        yield return Picture.Sprite("powerup_cooldown", 250, 220, Hud, "power-up countdown overlay: a Filled image, Radial360, tinted black at ~0.55", (c, _) => c.Fill(Rect(2f, 2f, 248f, 218f, 40f), Rgba.White));
        yield return Picture.Sprite("price_tag", 200, 64, Hud, "pill under a power-up's price, gem icon at its left (tint it)", (c, _) => c.Fill(Pill(0f, 0f, 200f, 64f), Rgba.White));

        yield return Picture.Sprite("block_tile", 160, 160, Hud, "a block drawn flat, for a number shown on the screens (tint it with the block's colour, write the number on it in white)", BlockTile);
        yield return Picture.Sprite("panel_dialog", 880, 1000, Boards, "board of the game-over, reward and pause dialogs", (c, p) => Board(c, 880f, 1000f, p));
        yield return Picture.Sprite("panel_dialog_short", 880, 560, Boards, "board of the retry question and other short dialogs", (c, p) => Board(c, 880f, 560f, p));
        yield return Picture.Sprite("panel_row", 760, 112, Boards, "a sunken row on a board: level / score / best lines, settings lines", Row);
        // The 1/8 comes from Spotlight's gradient stops; if those move, this note has to follow.
        yield return Picture.Sprite("spotlight", 512, 512, Boards, "tutorial dim with a soft hole (tint it, e.g. black at 0.8); the hole's radius is 1/8 of the side: draw it large, centred on what to show, with plain dim around", Spotlight);

        yield return WideButton("button_green", Palette.Green, "accept, yes, claim, play");
        yield return WideButton("button_red", Palette.Red, "no, quit");
        yield return WideButton("button_blue", Palette.Blue, "neutral choices, settings");
        yield return WideButton("button_orange", Palette.Orange, "retry after a lost run");
        yield return WideButton("button_grey", Palette.Grey, "decline, no thanks");
        yield return WideButton("button_white", Rgba.White, "any other colour (tint it)");
        yield return Picture.Sprite("button_round", 150, 150, Buttons, "round icon button: pause, settings, close (tint it); icon centred 6 px above the middle (the face is 6 px above the lip)", (c, _) => RoundButton(c, 150f, 12f, Rgba.White));
        yield return Picture.Sprite("button_round_green", 150, 150, Buttons, "round play button", (c, _) => RoundButton(c, 150f, 12f, Palette.Green));
        yield return Picture.Sprite("toggle_track", 140, 76, Buttons, "on/off switch's track (tint green for on, grey for off)", ToggleTrack);
        // The knob's picture is 64 high and the track's 76, so a centred knob has 6 pixels above
        // and below it.
        yield return Picture.Sprite("toggle_knob", 64, 64, Buttons, "on/off switch's knob, slides from the track's left end to its right", (c, _) => RoundButton(c, 64f, 6f, Rgba.White));
    }

    /// <summary>
    /// The caption is raised by half of the 14-pixel lip, which centres it on the face. A different
    /// lip needs a different number in the note.
    /// </summary>
    private static Picture WideButton(string name, Rgba colour, string use) =>
        Picture.Sprite(name, 480, 150, Buttons, $"wide button: {use}; caption centred 7 px above the middle", (c, _) => Style.Button(c, 2f, 2f, 478f, 148f, 46f, colour, 14f));

    /// <summary>A round button: the same face-over-lip recipe as the wide buttons.</summary>
    private static void RoundButton(Canvas c, float size, float lip, Rgba colour)
    {
        // The height has to hold the face, the lip and a 2-pixel margin at top and bottom. For
        // size 150 and lip 12 the radius is 67, so the face's centre is at y 69, 6 above the
        // picture's middle, and the lip's circle ends at 148.
        var r = (size - 4f - lip) * 0.5f;
        var cx = size * 0.5f;
        // White can't be made lighter at the top, so a white button gets its shading from a light
        // grey at the bottom instead. A coloured one runs from a lighter tone down to the colour
        // itself.
        var white = colour == Rgba.White;
        c.Fill(Circle(cx, 2f + r + lip, r), colour.Deeper(0.25f));
        var face = Circle(cx, 2f + r, r);
        var b = face.Bounds;
        c.Fill(face, Paint.Vertical(b.MinY, white ? Rgba.White : colour.Lighter(0.2f), b.MaxY, white ? new Rgba(0.92f, 0.92f, 0.93f) : colour));
        // The gloss is an ellipse near the top, clipped to the face so that it can't spill over
        // the rim.
        c.Fill(face & Ellipse(new Vector2(cx, b.MinY + (b.Height * 0.22f)), b.Width * 0.32f, b.Height * 0.16f), Rgba.White, 0.3f, 2f);
    }

    /// <summary>The blocks' own recipe (rounded face over a darker lip) in greys.</summary>
    private static void BlockTile(Canvas c, Palette _)
    {
        var body = Rect(2f, 2f, 158f, 158f, 26f);
        // Ends 12 above the body painted under it; that strip is the lip.
        var face = Rect(2f, 2f, 158f, 146f, 26f);
        c.Fill(body, Rgba.White.Deeper(0.26f));
        c.Fill(face, Paint.Vertical(2f, Rgba.White, 158f, new Rgba(0.9f, 0.9f, 0.91f)));
    }

    private static void BarTrack(Canvas c, Palette _)
    {
        var track = Pill(0f, 0f, 560f, 34f);
        c.Fill(track, Rgba.White);
        // A shade along the top inside edge, so the track reads as sunk in.
        c.Fill(track & (track - track.Move(0f, 5f)), new Rgba(0.7f, 0.7f, 0.72f), 1f, 1.5f);
    }

    private static void BarFill(Canvas c, Palette _)
    {
        var fill = Pill(0f, 0f, 552f, 26f);
        c.Fill(fill, Paint.Vertical(0f, Rgba.White, 26f, new Rgba(0.8f, 0.8f, 0.8f)));
        c.Fill(Pill(10f, 4f, 542f, 11f), Rgba.White, 0.9f);
    }

    private static void ToggleTrack(Canvas c, Palette _)
    {
        var track = Pill(2f, 2f, 138f, 74f);
        c.Fill(track, Rgba.White);
        // The bar track's crescent again, 6 high here. It is grey on white so that it stays darker
        // than the rest under either tint.
        c.Fill(track & (track - track.Move(0f, 6f)), new Rgba(0.72f, 0.72f, 0.74f), 1f, 2f);
    }

    /// <summary>A cream board with a darker rim and lip, plain inside so rows and text sit on it.</summary>
    private static void Board(Canvas c, float w, float h, Palette p)
    {
        const float lip = 18f;
        const float radius = 56f;
        var whole = Rect(4f, 4f, w - 4f, h - 4f, radius);
        // Stops 18 short of the whole board, and the darker shape beneath shows there as the lip.
        // On the 1000-high board the face ends at y 978 and the lip at 996.
        var face = Rect(4f, 4f, w - 4f, h - 4f - lip, radius);
        c.Fill(whole, p.Stage.Darker(0.32f));
        c.Fill(face, p.Stage.Darker(0.16f));
        // Shrunk by 7 on all sides, so the face painted before it stays visible as a rim.
        c.Fill(face.Grow(-7f), Paint.Vertical(10f, Palette.Cream, h - lip, Palette.Cream.Darker(0.04f)));
        c.Fill(Rect(40f, 16f, w - 40f, 24f, 4f), Rgba.White, 0.7f);
    }

    private static void Row(Canvas c, Palette p)
    {
        var row = Rect(2f, 2f, 758f, 110f, 30f);
        c.Fill(row, p.Stage.Darker(0.08f));
        // Shade along the top inside edge, then light along the bottom one: the copy moved down
        // leaves a crescent at the top, the copy moved up leaves one at the bottom. Swapping the
        // two signs would make the row look raised.
        c.Fill(row & (row - row.Move(0f, 7f)), p.Stage.Darker(0.24f), 1f, 2f);
        c.Fill(row & (row - row.Move(0f, -3f)), Rgba.White, 0.6f, 1f);
    }

    private static void Spotlight(Canvas c, Palette _)
    {
        // Stops are fractions of the 256 radius. It is fully clear out to 0.25 * 256 = 64, which
        // is 1/8 of the 512 side, then rises to full white at about 108, which makes the soft
        // edge.
        c.Flood(Paint.Radial(c.Centre, 256f, (0f, Rgba.Clear), (0.25f, Rgba.Clear), (0.42f, Rgba.White), (1f, Rgba.White)));
    }
}
