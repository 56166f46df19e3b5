using Engine.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// TrueType fonts by name, each rasterised at a few pixel sizes so that text of any size is drawn
/// from glyphs close to its size and stays crisp. The default font is the game's own
/// (<c>assets/fonts/Default.ttf</c>) when it ships one, else a bold sans-serif found on the system,
/// else raylib's small built-in font. A named font is <c>assets/fonts/NAME.ttf</c>; a missing one
/// falls back to the default with one warning.
/// <para>
/// Each size holds only the glyphs texts have asked it for (the digits and number signs from the
/// start, since numbers change all the time): a size learns a character the first time a text
/// needs it and is then rasterised again, once, with it. So the large sizes that only ever show
/// a score carry ten digits, not an alphabet; under a software renderer every glyph atlas lives in
/// the process's memory. Ask for a text's font before any of it is drawn in a frame.
/// </para>
/// Needs an open window; main thread only.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>Pixel sizes the glyphs are rasterised at.</summary>
    private static readonly int[] Tiers = [24, 48, 96, 160];

    /// <summary>What every size knows from the start: what numbers are written with, in every language (some group digits with no-break spaces).</summary>
    private const string FirstGlyphs = "0123456789 +-.,:%/\u00A0\u202F";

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

    private readonly string? _assetDirectory;
    private readonly Dictionary<string, Family> _families = new(StringComparer.Ordinal);
    private readonly Family _default;

    public FontLibrary(string? assetDirectory)
    {
        _assetDirectory = assetDirectory;
        var own = assetDirectory is null ? null : Path.Combine(assetDirectory, "fonts", "Default.ttf");
        var path = own is not null && File.Exists(own) ? own : Array.Find(SystemCandidates, File.Exists);
        _default = new Family(path);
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

    /// <summary>
    /// The font to draw <paramref name="text"/> with at <paramref name="pixelSize"/>; null name for
    /// the default font. The size it comes from first learns any character of the text it lacks.
    /// </summary>
    public Font PickFor(string? name, float pixelSize, ReadOnlySpan<char> text) => FamilyOf(name).PickFor(pixelSize, text);

    public void Dispose()
    {
        _default.Dispose();
        foreach (var f in _families.Values)
        {
            if (!ReferenceEquals(f, _default))
            {
                f.Dispose();
            }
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
            family = new Family(path);
        }

        _families[name] = family;
        return family;
    }

    /// <summary>One typeface at the tier sizes, each size loaded when first asked for and again when it learns glyphs.</summary>
    private sealed class Family(string? path) : IDisposable
    {
        private readonly Font?[] _fonts = new Font?[Tiers.Length];
        private readonly HashSet<int>[] _known = new HashSet<int>[Tiers.Length];
        private bool _failed = path is null;

        public Font PickFor(float pixelSize, ReadOnlySpan<char> text)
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

            var known = _known[t] ??= [.. FirstGlyphs.EnumerateRunes().Select(r => r.Value)];
            var learned = _fonts[t] is null;
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value >= ' ' && known.Add(rune.Value))
                {
                    learned = true;
                }
            }

            if (learned)
            {
                Load(t, known);
            }

            return _failed ? Rl.GetFontDefault() : _fonts[t]!.Value;
        }

        public void Dispose()
        {
            for (var i = 0; i < _fonts.Length; i++)
            {
                Unload(i);
            }
        }

        private void Load(int tier, HashSet<int> known)
        {
            // Text already queued for drawing may use the old glyphs: draw it before they go.
            Rlgl.DrawRenderBatchActive();
            Unload(tier);
            var codepoints = known.Order().ToArray();

            // raylib warns about every glyph taller than the size (accented capitals); that is expected.
            Rl.SetTraceLogLevel(TraceLogLevel.Error);
            var font = Rl.LoadFontEx(path!, Tiers[tier], codepoints, codepoints.Length);
            Rl.SetTraceLogLevel(RaylibHost.TraceLevel);
            if (!Rl.IsFontValid(font) || font.Texture.Id == Rl.GetFontDefault().Texture.Id)
            {
                Log.Warning($"Font \"{path}\" could not be loaded; using the built-in font.");
                _failed = true;
                return;
            }

            Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            DropGlyphImages(font);
            _fonts[tier] = font;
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

        private void Unload(int tier)
        {
            if (_fonts[tier] is { } f)
            {
                Rl.UnloadFont(f);
                _fonts[tier] = null;
            }
        }
    }
}
