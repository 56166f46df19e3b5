/*
 * Lists the icon pictures, pairing each output name and a note on its use with a shape from
 * Glyphs. All is an iterator, so the shapes are built while the caller walks the list, and a
 * second walk builds them again. Icon wraps each shape in a picture whose paint step is a single
 * white fill. The canvas is as large as the glyphs' own grid, so shapes go in without scaling.
 */
using System.Numerics;
using ArtGen.Raster;

namespace ArtGen.Pictures;

/// <summary>The white icons: one glyph each on a 128-pixel square, to be tinted by the screen.</summary>
internal static class Icons
{
    private const int Size = 128;
    private const string Group = "Icons (white, tint them)";

    public static IEnumerable<Picture> All()
    {
        // The pivot for the turned arrows and chevrons. It has to be the middle of the square, or
        // a turned icon would shift against its partner.
        var c = new Vector2(64f, 64f);
        yield return Icon("icon_pause", "pause button (HUD, pause menu)", Glyphs.Pause());
        yield return Icon("icon_play", "play / resume", Glyphs.Play());
        yield return Icon("icon_settings", "settings gear", Glyphs.Gear());
        yield return Icon("icon_restart", "restart the run (HUD retry button, pause menu)", Glyphs.Restart());
        yield return Icon("icon_exit", "quit / exit", Glyphs.Exit());
        yield return Icon("icon_home", "back to the start", Glyphs.Home());
        yield return Icon("icon_music_on", "music switch, on", Glyphs.Music());
        yield return Icon("icon_music_off", "music switch, off", Glyphs.Off(Glyphs.Music()));
        yield return Icon("icon_sound_on", "sound-effects switch, on", Glyphs.SoundOn());
        // Has a cross of its own beside the speaker, unlike the music and vibration icons, which
        // get their slash from Off.
        yield return Icon("icon_sound_off", "sound-effects switch, off", Glyphs.SoundOff());
        yield return Icon("icon_vibration_on", "vibration switch, on", Glyphs.VibrationOn());
        // Made from the bare phone, not from VibrationOn, so the shaking lines disappear along
        // with the setting.
        yield return Icon("icon_vibration_off", "vibration switch, off", Glyphs.Off(Glyphs.Phone()));
        yield return Icon("icon_language", "language choice (globe)", Glyphs.Globe());
        yield return Icon("icon_fullscreen", "enter full screen", Glyphs.Fullscreen());
        yield return Icon("icon_fullscreen_exit", "leave full screen", Glyphs.FullscreenExit());
        yield return Icon("icon_chart", "statistics / analytics consent", Glyphs.Chart());
        yield return Icon("icon_close", "close a dialog or an ad (X)", Glyphs.Close());
        yield return Icon("icon_check", "confirm / switched on", Glyphs.Check());
        yield return Icon("icon_plus", "get more (beside the gem count)", Glyphs.Plus());
        yield return Icon("icon_arrow_right", "arrow right", Glyphs.Arrow());
        yield return Icon("icon_arrow_left", "arrow left", Glyphs.Arrow().Rotate(180f, c));
        // Y grows downwards, so a positive turn is clockwise on screen: -90 takes the
        // right-pointing arrow up and 90 takes it down.
        yield return Icon("icon_arrow_up", "arrow up", Glyphs.Arrow().Rotate(-90f, c));
        yield return Icon("icon_arrow_down", "arrow down", Glyphs.Arrow().Rotate(90f, c));
        yield return Icon("icon_chevron_right", "next (a chooser's right step)", Glyphs.Chevron());
        yield return Icon("icon_chevron_left", "previous (a chooser's left step)", Glyphs.Chevron().Rotate(180f, c));
        yield return Icon("icon_lock", "locked power-up", Glyphs.Lock());
        yield return Icon("icon_star", "star", Glyphs.Star());
        yield return Icon("icon_trophy", "best score", Glyphs.Trophy());
        yield return Icon("icon_crown", "highest block", Glyphs.Crown());
        yield return Icon("icon_gem", "gem, one colour", Glyphs.Gem());
        yield return Icon("icon_oil", "oil power-up, one colour", Glyphs.Oil());
        yield return Icon("icon_glue", "glue power-up, one colour", Glyphs.Glue());
        yield return Icon("icon_organize", "organize power-up, one colour", Glyphs.Organize());
    }

    /// <summary>
    /// The palette handed to the paint step is ignored: an icon stays plain white, so that
    /// multiplying it by a tint gives exactly the tint's colour.
    /// </summary>
    private static Picture Icon(string name, string use, Shape glyph) =>
        Picture.Sprite(name, Size, Size, Group, use, (canvas, _) => canvas.Fill(glyph, Rgba.White));
}
