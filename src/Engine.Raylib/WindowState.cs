using System.Globalization;
using Engine.Platform;

namespace Engine.Raylib;

/// <summary>
/// Where the window was and how large, and whether it filled its monitor: kept between runs in
/// the plain preferences. The position and size are those of the window as a window (the ones to
/// go back to when fullscreen is left). Positions are the top-left corner in desktop pixels.
/// </summary>
public readonly record struct WindowState(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const int MinWidth = 180;
    public const int MinHeight = 320;
    public const int MaxSide = 8192;

    private const int MaxOffset = 65536;
    private const string KeyX = "window.x";
    private const string KeyY = "window.y";
    private const string KeyWidth = "window.width";
    private const string KeyHeight = "window.height";
    private const string KeyFullscreen = "window.fullscreen";

    /// <summary>
    /// The saved state, or null when none is saved. Saved values that do not make a window (not
    /// numbers, a side out of range) give null too, with one line in the log.
    /// </summary>
    public static WindowState? Read(PlainPrefs prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (!prefs.HasKey(KeyWidth) && !prefs.HasKey(KeyHeight) && !prefs.HasKey(KeyX) && !prefs.HasKey(KeyY) && !prefs.HasKey(KeyFullscreen))
        {
            return null;
        }

        if (Int(prefs, KeyX, -MaxOffset, MaxOffset) is { } x
            && Int(prefs, KeyY, -MaxOffset, MaxOffset) is { } y
            && Int(prefs, KeyWidth, MinWidth, MaxSide) is { } w
            && Int(prefs, KeyHeight, MinHeight, MaxSide) is { } h
            && bool.TryParse(prefs.GetString(KeyFullscreen), out var fullscreen))
        {
            return new WindowState(x, y, w, h, fullscreen);
        }

        Log.Warning($"The saved window placement in {prefs.Path} is not usable; the window opens at its default place and size.");
        return null;
    }

    public void Write(PlainPrefs prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        prefs.SetInt(KeyX, X);
        prefs.SetInt(KeyY, Y);
        prefs.SetInt(KeyWidth, Width);
        prefs.SetInt(KeyHeight, Height);
        prefs.SetString(KeyFullscreen, Fullscreen.ToString(CultureInfo.InvariantCulture));
    }

    private static int? Int(PlainPrefs prefs, string key, int min, int max) =>
        int.TryParse(prefs.GetString(key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max ? v : null;
}
