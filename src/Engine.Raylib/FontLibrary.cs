using Engine.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// TrueType fonts by name, each rasterised at a few pixel sizes (on first use) so that text of any
/// size is drawn from glyphs close to its size and stays crisp. The default font is the game's own
/// (<c>assets/fonts/Default.ttf</c>) when it ships one, else a bold sans-serif found on the system,
/// else raylib's small built-in font. A named font is <c>assets/fonts/NAME.ttf</c>; a missing one
/// falls back to the default with one warning.
/// <para>
/// Each size is rasterised for plain ASCII, and separately, only when text needs it, for the wider
/// Latin set (accents, typographic quotes, the euro sign): the glyph atlas of the wide set at large
/// sizes is several megabytes, and numbers and English text never need it.
/// </para>
/// Needs an open window; main thread only.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>Pixel sizes the glyphs are rasterised at.</summary>
    private static readonly int[] Tiers = [24, 48, 96, 160];

    private static readonly string[] SystemCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
    ];

    private static readonly int[] AsciiCodepoints = BuildCodepoints(wide: false);

    private readonly HashSet<int> _wideSet;
    private int[] _wideCodepoints;

    private readonly string? _assetDirectory;
    private readonly Dictionary<string, Family> _families = new(StringComparer.Ordinal);
    private readonly Family _default;

    public FontLibrary(string? assetDirectory)
    {
        _wideCodepoints = BuildCodepoints(wide: true);
        _wideSet = [.. _wideCodepoints];
        _assetDirectory = assetDirectory;
        var own = assetDirectory is null ? null : Path.Combine(assetDirectory, "fonts", "Default.ttf");
        var path = own is not null && File.Exists(own) ? own : Array.Find(SystemCandidates, File.Exists);
        _default = new Family(this, path);
        DefaultPath = path;
        DefaultSource = path ?? "raylib's built-in font";
        if (path is null)
        {
            Log.Warning("No TrueType font found (install fonts-dejavu-core); using the small built-in font.");
        }
    }

    /// <summary>The default font's TrueType file, or null for raylib's built-in font.</summary>
    public string? DefaultPath { get; }

    /// <summary>Where the default font comes from (a path, or the built-in font).</summary>
    public string DefaultSource { get; }

    /// <summary>The font to draw text of <paramref name="pixelSize"/> with; null name for the default font.</summary>
    public Font Pick(string? name, float pixelSize, bool wide = false) => FamilyOf(name).Pick(pixelSize, wide);

    /// <summary>
    /// The font for <paramref name="text"/> at <paramref name="pixelSize"/>: the ASCII glyphs when
    /// they suffice, else the wide set, which first learns any character it lacked (the wide
    /// glyphs are then drawn again once, at every size, with it).
    /// </summary>
    public Font PickFor(string? name, float pixelSize, ReadOnlySpan<char> text)
    {
        if (!NeedsWide(text))
        {
            return Pick(name, pixelSize);
        }

        var learned = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value > '~' && _wideSet.Add(rune.Value))
            {
                learned = true;
            }
        }

        if (learned)
        {
            // Text already queued for drawing may use the old glyphs: draw it before they go.
            Rlgl.DrawRenderBatchActive();
            _wideCodepoints = [.. _wideSet];
            _default.ForgetWide();
            foreach (var f in _families.Values)
            {
                f.ForgetWide();
            }
        }

        return Pick(name, pixelSize, wide: true);
    }

    /// <summary>Whether drawing <paramref name="text"/> needs glyphs beyond ASCII.</summary>
    public static bool NeedsWide(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (c > '~')
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose()
    {
        _default.Dispose();
        foreach (var f in _families.Values)
        {
            f.Dispose();
        }

        _families.Clear();
    }

    private Family FamilyOf(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return _default;
        }

        if (_families.TryGetValue(name, out var family))
        {
            return family;
        }

        var path = _assetDirectory is null ? null : Path.Combine(_assetDirectory, "fonts", name + ".ttf");
        if (path is null || !File.Exists(path))
        {
            Log.Warning($"Font \"{name}\" not found in assets/fonts; using the default font.");
            family = _default;
        }
        else
        {
            family = new Family(this, path);
        }

        _families[name] = family;
        return family;
    }

    private static int[] BuildCodepoints(bool wide)
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        if (wide)
        {
            for (var c = 160; c <= 383; c++)
            {
                list.Add(c);
            }

            list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212]);
            list.AddRange([0x25A0, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25C6, 0x25C7, 0x25CB, 0x25CF, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715]);
        }

        return [.. list];
    }

    /// <summary>One typeface at the tier sizes, each size and glyph set loaded when first asked for.</summary>
    private sealed class Family(FontLibrary library, string? path) : IDisposable
    {
        private readonly Font?[] _ascii = new Font?[Tiers.Length];
        private readonly Font?[] _wide = new Font?[Tiers.Length];
        private bool _failed = path is null;

        public Font Pick(float pixelSize, bool wide)
        {
            if (_failed)
            {
                return Rl.GetFontDefault();
            }

            var t = Tiers.Length - 1;
            for (var i = 0; i < Tiers.Length; i++)
            {
                if (Tiers[i] * 1.25f >= pixelSize)
                {
                    t = i;
                    break;
                }
            }

            var slots = wide ? _wide : _ascii;
            if (slots[t] is { } loaded)
            {
                return loaded;
            }

            var codepoints = wide ? library._wideCodepoints : AsciiCodepoints;

            // raylib warns about every glyph taller than the size (accented capitals); that is expected.
            Rl.SetTraceLogLevel(TraceLogLevel.Error);
            var font = Rl.LoadFontEx(path!, Tiers[t], codepoints, codepoints.Length);
            Rl.SetTraceLogLevel(RaylibHost.TraceLevel);
            if (!Rl.IsFontValid(font) || font.Texture.Id == Rl.GetFontDefault().Texture.Id)
            {
                Log.Warning($"Font \"{path}\" could not be loaded; using the built-in font.");
                _failed = true;
                return Rl.GetFontDefault();
            }

            Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            DropGlyphImages(font);
            slots[t] = font;
            return font;
        }

        public void ForgetWide() => Unload(_wide);

        public void Dispose()
        {
            Unload(_ascii);
            Unload(_wide);
        }

        /// <summary>
        /// Frees raylib's copy of each glyph's bitmap, kept beside the atlas only for drawing text
        /// into images, which nothing here does; drawing and measuring use the atlas and the glyph
        /// boxes. Unloading the font later skips the emptied bitmaps.
        /// </summary>
        private static unsafe void DropGlyphImages(Font font)
        {
            for (var i = 0; i < font.GlyphCount; i++)
            {
                Rl.UnloadImage(font.Glyphs[i].Image);
                font.Glyphs[i].Image = default;
            }
        }

        private static void Unload(Font?[] slots)
        {
            for (var i = 0; i < slots.Length; i++)
            {
                if (slots[i] is { } f)
                {
                    Rl.UnloadFont(f);
                    slots[i] = null;
                }
            }
        }
    }
}
