using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// One typeface's glyphs at one pixel size as coverage bitmaps in memory, for composing label
/// pictures on the CPU. Text is measured and laid out exactly as raylib measures and draws it
/// (advance, spacing after each glyph, each glyph's offset, <c>size + 2</c> between lines), and
/// each glyph lands at its fractional position by bilinear weights, as a GPU draws a glyph quad;
/// the coverages combine as alpha does over a clear picture. A glyph is rasterised the first time
/// a text needs it. Without a TrueType file it uses raylib's built-in font, scaled. Main thread only.
/// </summary>
internal sealed unsafe class LabelGlyphs
{
    /// <summary>raylib's space between lines, added to the size.</summary>
    private const float LineGap = 2f;

    private readonly string? _path;
    private readonly Dictionary<int, Glyph> _glyphs = [];
    private readonly List<int> _missing = [];
    private readonly float _scale;
    private Glyph? _fallback;

    public LabelGlyphs(string? fontPath, int pixelSize)
    {
        _path = fontPath;
        PixelSize = pixelSize;
        _scale = fontPath is null ? pixelSize / (float)Rl.GetFontDefault().BaseSize : 1f;
    }

    public int PixelSize { get; }

    /// <summary>The box raylib gives <paramref name="text"/> at this size with <paramref name="spacing"/> after each glyph.</summary>
    public Vector2 Measure(string text, float spacing)
    {
        Learn(text);
        float width = 0f, widest = 0f, height = PixelSize;
        int count = 0, longest = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            count++;
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0f;
                count = 0;
                height += PixelSize + LineGap;
            }
            else
            {
                width += GlyphOf(rune.Value).Advance;
            }

            longest = Math.Max(longest, count);
        }

        return new Vector2((MathF.Max(widest, width) * _scale) + ((longest - 1) * spacing), height);
    }

    /// <summary>Adds <paramref name="text"/>'s coverage into <paramref name="alpha"/> (rows of <paramref name="stride"/>) with its top-left at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Draw(Span<byte> alpha, int stride, string text, float x, float y, float spacing)
    {
        Learn(text);
        var rows = alpha.Length / stride;
        float penX = 0f, penY = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                penY += PixelSize + LineGap;
                penX = 0f;
                continue;
            }

            var g = GlyphOf(rune.Value);
            if (rune.Value is not (' ' or '\t'))
            {
                Blend(alpha, stride, rows, g, x + penX + (g.OffsetX * _scale), y + penY + (g.OffsetY * _scale));
            }

            penX += (g.Advance * _scale) + spacing;
        }
    }

    /// <summary>One glyph's coverage over the pixels it reaches, sampled bilinearly at its scale and offset.</summary>
    private void Blend(Span<byte> alpha, int stride, int rows, Glyph g, float left, float top)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(left - _scale));
        var y0 = Math.Max(0, (int)MathF.Floor(top - _scale));
        var x1 = Math.Min(stride - 1, (int)MathF.Ceiling(left + ((g.Width + 1) * _scale)));
        var y1 = Math.Min(rows - 1, (int)MathF.Ceiling(top + ((g.Height + 1) * _scale)));
        for (var py = y0; py <= y1; py++)
        {
            var v = ((py + 0.5f - top) / _scale) - 0.5f;
            var vy = (int)MathF.Floor(v);
            var fy = v - vy;
            for (var px = x0; px <= x1; px++)
            {
                var u = ((px + 0.5f - left) / _scale) - 0.5f;
                var ux = (int)MathF.Floor(u);
                var fx = u - ux;
                var a = ((1f - fy) * (((1f - fx) * g.At(ux, vy)) + (fx * g.At(ux + 1, vy))))
                    + (fy * (((1f - fx) * g.At(ux, vy + 1)) + (fx * g.At(ux + 1, vy + 1))));
                if (a <= 0f)
                {
                    continue;
                }

                ref var d = ref alpha[(py * stride) + px];
                d = (byte)Math.Clamp((int)MathF.Round(a + (d * (1f - (a / 255f)))), 0, 255);
            }
        }
    }

    private Glyph GlyphOf(int codepoint) =>
        _glyphs.TryGetValue(codepoint, out var g) ? g : _glyphs.TryGetValue('?', out var q) ? q : _fallback ??= new Glyph(0, 0, PixelSize / 2f, 0, 0, []);

    /// <summary>Rasterises the glyphs of <paramref name="text"/> not seen before, in one go.</summary>
    private void Learn(string text)
    {
        _missing.Clear();
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value != '\n' && !_glyphs.ContainsKey(rune.Value) && !_missing.Contains(rune.Value))
            {
                _missing.Add(rune.Value);
            }
        }

        if (_glyphs.Count == 0)
        {
            _missing.Add('?');
        }

        if (_missing.Count == 0)
        {
            return;
        }

        if (_path is null)
        {
            LearnBuiltIn();
            return;
        }

        var file = File.ReadAllBytes(_path);
        var codepoints = _missing.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            glyphs = Rl.LoadFontData(data, file.Length, PixelSize, cps, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            foreach (var c in codepoints)
            {
                _glyphs[c] = GlyphOf('?');
            }

            return;
        }

        for (var i = 0; i < codepoints.Length; i++)
        {
            _glyphs[glyphs[i].Value] = Glyph.From(glyphs[i], glyphs[i].Image.Width);
        }

        Rl.UnloadFontData(glyphs, codepoints.Length);
    }

    /// <summary>raylib's built-in font keeps each glyph's picture; its glyphs have no advance, so they move on by their width.</summary>
    private void LearnBuiltIn()
    {
        var font = Rl.GetFontDefault();
        foreach (var c in _missing)
        {
            var index = Rl.GetGlyphIndex(font, c);
            var info = font.Glyphs[index];
            _glyphs[c] = Glyph.From(info, info.AdvanceX > 0 ? info.AdvanceX : (int)font.Recs[index].Width + info.OffsetX);
        }
    }

    /// <summary>A glyph's coverage, 0–255, row by row from the top; outside its box it covers nothing.</summary>
    private sealed class Glyph(int offsetX, int offsetY, float advance, int width, int height, byte[] coverage)
    {
        public int OffsetX { get; } = offsetX;

        public int OffsetY { get; } = offsetY;

        public float Advance { get; } = advance;

        public int Width { get; } = width;

        public int Height { get; } = height;

        public static Glyph From(GlyphInfo info, int advance)
        {
            var image = info.Image;
            var w = Math.Max(image.Width, 0);
            var h = Math.Max(image.Height, 0);
            var coverage = new byte[w * h];
            if (image.Data != null)
            {
                var pixels = (byte*)image.Data;
                var grayAlpha = image.Format == PixelFormat.UncompressedGrayAlpha;
                for (var i = 0; i < coverage.Length; i++)
                {
                    coverage[i] = grayAlpha ? pixels[(2 * i) + 1] : pixels[i];
                }
            }

            return new Glyph(info.OffsetX, info.OffsetY, info.AdvanceX > 0 ? info.AdvanceX : advance, w, h, coverage);
        }

        public float At(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height ? coverage[(y * Width) + x] : 0f;
    }
}
