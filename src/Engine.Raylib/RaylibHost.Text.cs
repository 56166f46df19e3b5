using System.Numerics;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Text as the window draws it, for checks that texts fit and that the font has their glyphs.</summary>
public sealed partial class RaylibHost
{
    /// <summary>The file the default font is read from (or a description of the built-in font).</summary>
    public string FontSource => _fonts.DefaultSource;

    /// <summary>The pixel size of one line of <paramref name="text"/> as the UI draws it at <paramref name="pixelSize"/>.</summary>
    public Vector2 MeasureText(string? font, float pixelSize, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var size = MathF.Max(pixelSize, 1f);
        var picked = _fonts.PickFor(font, size, text);
        return Rl.MeasureTextEx(picked, text, size, UiRenderer.Spacing(size));
    }
}
