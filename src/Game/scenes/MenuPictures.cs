/*
 * Names the menu pictures with their sizes as shared sprites, created once before first use;
 * PauseMenuScreen.IconButton reads an icon's name, width and height from here and chooses the
 * drawn size itself.
 */
using Engine.UI;

namespace Cairnix;

/// <summary>The pictures of the pause menu and the settings (assets/sprites), at their own pixel sizes; those the HUD shows too are in <see cref="HudPictures"/>.</summary>
internal static class MenuPictures
{
    public static readonly Sprite ToggleTrack = new("toggle_track", 140, 76);
    /// <summary>
    /// Centred in the 76-high track, the knob leaves 6 units above and below; keeping that gap at
    /// the ends too puts its centre 140 / 2 - 6 - 32 = 32 units either side of the middle.
    /// </summary>
    public static readonly Sprite ToggleKnob = new("toggle_knob", 64, 64);
    public static readonly Sprite IconPlay = new("icon_play", 128, 128);
    public static readonly Sprite IconSettings = new("icon_settings", 128, 128);
    public static readonly Sprite IconExit = new("icon_exit", 128, 128);
    public static readonly Sprite IconMusicOn = new("icon_music_on", 128, 128);
    /// <summary>
    /// Matches IconMusicOn in size, so swapping one for the other needs no new layout.
    /// </summary>
    public static readonly Sprite IconMusicOff = new("icon_music_off", 128, 128);
    public static readonly Sprite IconSoundOn = new("icon_sound_on", 128, 128);
    public static readonly Sprite IconSoundOff = new("icon_sound_off", 128, 128);
    public static readonly Sprite IconVibrationOn = new("icon_vibration_on", 128, 128);
    public static readonly Sprite IconVibrationOff = new("icon_vibration_off", 128, 128);
    public static readonly Sprite IconFullscreen = new("icon_fullscreen", 128, 128);
    public static readonly Sprite IconLanguage = new("icon_language", 128, 128);
    /// <summary>
    /// The picture's name differs from the field's: look for icon_arrow_right.
    /// </summary>
    public static readonly Sprite IconSwipe = new("icon_arrow_right", 128, 128);
    public static readonly Sprite IconChart = new("icon_chart", 128, 128);
    public static readonly Sprite IconChevronLeft = new("icon_chevron_left", 128, 128);
    public static readonly Sprite IconChevronRight = new("icon_chevron_right", 128, 128);
}
