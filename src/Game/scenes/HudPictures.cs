/*
 * Names the HUD's pictures once, each with its width and height, so that code building screens can
 * share them instead of repeating names and numbers. The static initialisers run once, before the
 * first field is read, and nothing here draws or places a picture. PauseMenuScreen takes its
 * restart and pause icons from here as well, so changing those entries also changes the pause
 * menu.
 */
using System.Collections.ObjectModel;
using Engine.UI;

namespace Cairnix;

/// <summary>The HUD's pictures from assets/sprites, at their own sizes (canvas units on the 1080×1920 canvas).</summary>
internal static class HudPictures
{
    public static readonly Sprite PanelChip = new("panel_chip", 330, 92);
    public static readonly Sprite PanelChipShort = new("panel_chip_short", 260, 92);
    public static readonly Sprite BarTrack = new("bar_track", 560, 34);
    /// <summary>
    /// 8 units smaller than BarTrack both ways, so centred on it the fill leaves a 4-unit rim: (560
    /// - 552) / 2 and (34 - 26) / 2.
    /// </summary>
    public static readonly Sprite BarFill = new("bar_fill", 552, 26);
    public static readonly Sprite LevelCircle = new("level_circle", 96, 96);
    public static readonly Sprite LevelRing = new("level_ring", 96, 96);
    public static readonly Sprite ButtonPowerUp = new("button_powerup", 250, 220);
    /// <summary>
    /// Same size as ButtonPowerUp, so the two cover each other exactly when placed at one point.
    /// </summary>
    public static readonly Sprite PowerUpCooldown = new("powerup_cooldown", 250, 220);
    public static readonly Sprite PriceTag = new("price_tag", 200, 64);
    public static readonly Sprite ButtonRound = new("button_round", 150, 150);
    /// <summary>
    /// 128 is the picture's size, not the drawn one: PauseMenuScreen.IconButton draws it at 76 by
    /// 76.
    /// </summary>
    public static readonly Sprite IconRestart = new("icon_restart", 128, 128);
    public static readonly Sprite IconPause = new("icon_pause", 128, 128);
    public static readonly Sprite IconTrophy = new("icon_trophy_color", 256, 256);
    public static readonly Sprite IconGem = new("icon_gem_color", 256, 256);
    public static readonly Sprite IconOil = new("icon_oil_color", 256, 256);
    public static readonly Sprite IconGlue = new("icon_glue_color", 256, 256);
    public static readonly Sprite IconOrganize = new("icon_organize_color", 256, 256);
    public static readonly Sprite BannerLevelUp = new("banner_level_up", 900, 300);
    public static readonly Sprite BadgeRibbon = new("badge_ribbon", 720, 220);
    public static readonly Sprite BadgeBurst = new("badge_burst", 640, 320);
    public static readonly Sprite BadgeCloud = new("badge_cloud", 640, 260);
    public static readonly Sprite BadgePill = new("badge_pill", 620, 200);

    /// <summary>
    /// The read-only wrapper matters because a readonly field holding a bare array would still let
    /// callers replace its elements.
    /// </summary>
    public static readonly ReadOnlyCollection<Sprite> Emoji = Array.AsReadOnly<Sprite>(
    [
        new("emoji_smile", 192, 192),
        new("emoji_grin", 192, 192),
        new("emoji_wow", 192, 192),
        new("emoji_cool", 192, 192),
        new("emoji_starstruck", 192, 192),
        new("emoji_love", 192, 192),
    ]);

    public static readonly ReadOnlyCollection<Sprite> Confetti = Array.AsReadOnly<Sprite>(
    [
        new("particle_confetti_square", 64, 64),
        new("particle_confetti_strip", 64, 64),
        new("particle_confetti_circle", 64, 64),
        new("particle_confetti_triangle", 64, 64),
        new("particle_confetti_curl", 64, 64),
    ]);
}
