using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Platform;
using Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Pictures of world labels, all in one atlas: each distinct text at each glyph size is drawn once
/// into its own place in a shared texture (white glyphs on a clear background, mipmapped and
/// filtered, so it stays smooth when small or at an angle) and reused by every text mesh that
/// shows it; the text mesh's colour tints it when drawn, so one picture serves every colour. One
/// texture means one draw call for every label of the frame. The pictures are composed in memory
/// (<see cref="LabelGlyphs"/>), their mipmaps worked out there too, and the atlas uploaded whole
/// when labels are added (<see cref="Prepare"/>, outside the frame's drawing): the renderer draws
/// nothing off-screen, so it needs no render target, no mipmap pass and none of the shaders a
/// software renderer would build and keep for them. Coverage is all the atlas holds, as grey and
/// alpha. The atlas is filtered trilinearly; <see cref="SetAnisotropic"/> adds anisotropic filtering for labels
/// seen at a slant, which a software renderer pays dearly for at every pixel.
/// <para>
/// Pictures are laid out in rows. When a new one does not fit, the atlas is laid out again with only
/// the pictures used lately, growing taller when they need it; a picture dropped then is drawn anew
/// when a label shows it again. Glyphs are drawn at most <see cref="MaxPictureGlyphSize"/> pixels
/// tall whatever the text mesh asks for: a label covers a small part of a block face, and the
/// picture's size only sets its sharpness.
/// </para>
/// Needs an open window; main thread only.
/// </summary>
internal sealed class LabelCache : IDisposable
{
    private const int AtlasWidth = 1024;
    private const int FirstAtlasHeight = 256;
    private const int MaxAtlasHeight = 2048;
    private const int IdleFramesBeforeDrop = 600;

    /// <summary>Coarsest detail a picture is kept at: an eighth of its glyphs' size (12 px of 96).</summary>
    private const int MaxReduction = 3;

    /// <summary>How far past its kept size a label may be seen before it is drawn again sharper.</summary>
    private const float Overshoot = 1.25f;

    /// <summary>
    /// Glyph height of a picture at most, in pixels: well above the size a label shows at in a
    /// full-screen window, and a size the font library rasterises at, so glyphs go 1:1 into it.
    /// </summary>
    private const int MaxPictureGlyphSize = 96;

    /// <summary>
    /// Pictures start on multiples of this many pixels, so the smaller mipmap levels a label is
    /// seen through average the same blocks of pixels as a picture of its own would.
    /// </summary>
    private const int Align = 16;

    private readonly string? _fontPath;
    private readonly Dictionary<int, LabelGlyphs> _glyphs = [];
    private readonly Dictionary<Key, LabelPicture> _pictures = [];
    private readonly List<LabelPicture> _toDraw = [];
    private readonly List<LabelPicture> _keep = [];
    private readonly List<Key> _drop = [];
    private Texture2D _atlas;
    private byte[] _coverage = [];
    private int _atlasHeight;
    private Rows _rows;
    private int _frame;
    private bool _warnedFull;

    /// <param name="fontPath">The TrueType file of the labels' typeface; null for raylib's built-in font.</param>
    public LabelCache(string? fontPath) => _fontPath = fontPath;

    public int Count => _pictures.Count;

    /// <summary>The atlas every picture is in (id 0 before the first one).</summary>
    public uint TextureId => _atlas.Id;

    /// <summary>Anisotropic filtering of the atlas on (4x) or off; flush what was drawn with the other setting first.</summary>
    public void SetAnisotropic(bool on)
    {
        if (_atlas.Id != 0)
        {
            Rlgl.TextureParameters(_atlas.Id, Rlgl.TEXTURE_FILTER_ANISOTROPIC, on ? 4 : 1);
        }
    }

    /// <summary>
    /// Makes sure every enabled text mesh has its picture, at the detail it is seen at from
    /// <paramref name="eye"/> (<paramref name="pixelsPerUnitAtOne"/>: screen pixels of a world unit
    /// one unit away); call before drawing starts.
    /// </summary>
    public void Prepare(RenderList<TextMesh> texts, Vector3 eye, float pixelsPerUnitAtOne)
    {
        _frame++;
        for (var i = 0; i < texts.Count; i++)
        {
            var tm = texts[i];
            if (tm.Text.Length == 0)
            {
                continue;
            }

            var size = Math.Clamp(tm.fontSize, 8, 512);
            if (tm.BackendLabel is not LabelPicture picture || !ReferenceEquals(tm.BackendLabelText, tm.Text) || picture.FontSize != size || !_pictures.ContainsKey(new Key(tm.Text, size)))
            {
                var key = new Key(tm.Text, size);
                if (!_pictures.TryGetValue(key, out var known))
                {
                    known = Measure(tm.Text, size);
                    known.Reduction = MaxReduction;
                    _pictures[key] = known;
                }

                picture = known;

                tm.BackendLabel = picture;
                tm.BackendLabelText = tm.Text;
            }

            picture.LastUsedFrame = _frame;

            // Seen larger than it is kept (or not kept yet): drawn again, sharper, in a new place.
            var need = ReductionFor(tm, picture, eye, pixelsPerUnitAtOne);
            if (need < picture.Reduction || !picture.IsLoaded)
            {
                picture.Reduction = Math.Min(need, picture.Reduction);
                picture.IsLoaded = false;
                if (!_toDraw.Contains(picture))
                {
                    _toDraw.Add(picture);
                }
            }
        }

        if (_toDraw.Count == 0)
        {
            return;
        }

        var fresh = false;
        foreach (var p in _toDraw)
        {
            if (!TryPlace(p))
            {
                fresh = true;
                break;
            }
        }

        if (fresh)
        {
            Relayout();
        }

        DrawPictures(fresh);
        _toDraw.Clear();
    }

    /// <summary>The picture prepared for a text mesh this frame, or null.</summary>
    public static LabelPicture? Get(TextMesh tm) =>
        tm.BackendLabel is LabelPicture p && p.IsLoaded && ReferenceEquals(tm.BackendLabelText, tm.Text) ? p : null;

    public void Dispose()
    {
        foreach (var p in _pictures.Values)
        {
            p.IsLoaded = false;
        }

        _pictures.Clear();
        UnloadAtlas();
    }

    /// <summary>
    /// How many halvings of its picture a label can do without where it is now: its text's height
    /// on screen against the picture's, as the sprite atlas judges its pictures.
    /// </summary>
    private static int ReductionFor(TextMesh tm, LabelPicture p, Vector3 eye, float pixelsPerUnitAtOne)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        tm.GetWorldCorners(p.SizeInLines, c);
        var distance = MathF.Max(Vector3.Distance((c[0] + c[2]) * 0.5f, eye), 1e-4f);
        var onScreen = Vector3.Distance(c[0], c[3]) * pixelsPerUnitAtOne / distance;
        var scale = onScreen / MathF.Max(p.Height - (2 * p.Pad), 1);
        var r = 0;
        while (r < MaxReduction && scale * (2 << r) <= Overshoot)
        {
            r++;
        }

        return r;
    }

    /// <summary>A picture's size and layout for <paramref name="text"/>, not yet placed or drawn.</summary>
    private LabelPicture Measure(string text, int fontSize)
    {
        var glyphs = Math.Min(fontSize, MaxPictureGlyphSize);
        while (true)
        {
            var measured = GlyphsAt(glyphs).Measure(text, glyphs * 0.02f);
            var pad = (int)MathF.Ceiling(glyphs * 0.1f);
            var w = Math.Max(1, (int)MathF.Ceiling(measured.X) + (2 * pad));
            var h = Math.Max(1, (int)MathF.Ceiling(measured.Y) + (2 * pad));

            // A text too long for the atlas's width is drawn with smaller glyphs (less sharp, same size on screen).
            if (w > AtlasWidth && glyphs > 8)
            {
                glyphs = Math.Max(8, (int)(glyphs * AtlasWidth / (float)w) - 1);
                continue;
            }

            var lines = 1;
            foreach (var c in text)
            {
                if (c == '\n')
                {
                    lines++;
                }
            }

            // In line heights: the text's own box, and the padding around it as a fraction of the picture.
            var lineHeight = measured.Y / lines;
            return new LabelPicture(text, fontSize)
            {
                Glyphs = glyphs,
                Pad = pad,
                Width = Math.Min(w, AtlasWidth),
                Height = h,
                SizeInLines = new Vector2(measured.X / lineHeight, lines),
                PadFraction = new Vector2(pad / (float)w, pad / (float)h),
            };
        }
    }

    /// <summary>Puts a picture at the end of the current row, or in a new row; false when the atlas is full.</summary>
    private bool TryPlace(LabelPicture p)
    {
        if (_atlasHeight == 0 || !_rows.TryAdd(p.StoredWidth, p.StoredHeight, _atlasHeight, out var x, out var y))
        {
            return false;
        }

        p.X = x;
        p.Y = y;
        p.IsLoaded = true;
        p.SetUv(AtlasWidth, _atlasHeight);
        return true;
    }

    /// <summary>
    /// Lays the atlas out again: pictures idle for long are dropped, the rest placed from the top,
    /// in an atlas made as tall as they need (up to the largest). What still does not fit is kept
    /// to the pictures in use this frame.
    /// </summary>
    private void Relayout()
    {
        _keep.Clear();
        foreach (var p in _pictures.Values)
        {
            p.IsLoaded = false;
            if (_frame - p.LastUsedFrame <= IdleFramesBeforeDrop)
            {
                _keep.Add(p);
            }
        }

        // Tall pictures first: rows waste less.
        _keep.Sort((a, b) => b.StoredHeight.CompareTo(a.StoredHeight));
        var height = Math.Max(_atlasHeight, FirstAtlasHeight);
        while (!Fits(_keep, height) && height < MaxAtlasHeight)
        {
            height *= 2;
        }

        if (!Fits(_keep, height))
        {
            _keep.RemoveAll(p => p.LastUsedFrame != _frame);
        }

        _drop.Clear();
        foreach (var (key, p) in _pictures)
        {
            if (!_keep.Contains(p))
            {
                _drop.Add(key);
            }
        }

        foreach (var key in _drop)
        {
            _pictures.Remove(key);
        }

        if (height != _atlasHeight)
        {
            _coverage = new byte[AtlasWidth * height];
            _atlasHeight = height;
        }

        _rows = default;
        _toDraw.Clear();
        foreach (var p in _keep)
        {
            if (TryPlace(p))
            {
                _toDraw.Add(p);
            }
            else if (!_warnedFull)
            {
                _warnedFull = true;
                Log.Warning($"The label pictures do not fit in {AtlasWidth}x{MaxAtlasHeight}; some labels are not drawn.");
            }
        }
    }

    private static bool Fits(List<LabelPicture> pictures, int height)
    {
        var rows = default(Rows);
        foreach (var p in pictures)
        {
            if (!rows.TryAdd(p.StoredWidth, p.StoredHeight, height, out _, out _))
            {
                return false;
            }
        }

        return true;
    }

    private LabelGlyphs GlyphsAt(int pixelSize)
    {
        if (!_glyphs.TryGetValue(pixelSize, out var glyphs))
        {
            glyphs = new LabelGlyphs(_fontPath, pixelSize);
            _glyphs[pixelSize] = glyphs;
        }

        return glyphs;
    }

    /// <summary>
    /// Composes the pictures waiting for it into their places (after clearing the atlas when it was
    /// laid out anew), then uploads the atlas with its mipmaps.
    /// </summary>
    private void DrawPictures(bool clear)
    {
        if (_toDraw.Count == 0)
        {
            return;
        }

        if (clear)
        {
            Array.Clear(_coverage);
        }

        foreach (var p in _toDraw)
        {
            // The whole picture, then halved to the detail it is kept at, into its place.
            var (picture, w, h) = (new byte[p.Width * p.Height], p.Width, p.Height);
            GlyphsAt(p.Glyphs).Draw(picture, w, p.Text, p.Pad, p.Pad, p.Glyphs * 0.02f);
            for (var r = 0; r < p.Reduction; r++)
            {
                (picture, w, h) = Mipmap.Halve(picture, w, h, 1);
            }

            for (var row = 0; row < h; row++)
            {
                picture.AsSpan(row * w, w).CopyTo(_coverage.AsSpan(((p.Y + row) * AtlasWidth) + p.X, w));
            }
        }

        Upload();
    }

    /// <summary>
    /// Sends the atlas and its mipmaps (each level the average of 2×2 pixels of the one above, as a
    /// GPU makes them) as one new texture; the old one goes.
    /// </summary>
    private unsafe void Upload()
    {
        var levels = 1;
        for (var w = AtlasWidth; w > 1; w /= 2)
        {
            levels++;
        }

        var total = 0;
        for (int l = 0, w = AtlasWidth, h = _atlasHeight; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h;
        }

        // Grey and alpha per pixel, each level after the one above, in native memory handed back at once.
        var data = (byte*)NativeMemory.Alloc((nuint)(2 * total));
        try
        {
            var all = new Span<byte>(data, 2 * total);
            var (level, w, h) = (_coverage, AtlasWidth, _atlasHeight);
            var offset = 0;
            for (var l = 0; l < levels; l++)
            {
                for (var i = 0; i < w * h; i++)
                {
                    all[offset + (2 * i)] = 255;
                    all[offset + (2 * i) + 1] = level[i];
                }

                offset += 2 * w * h;
                if (l + 1 < levels)
                {
                    (level, w, h) = Mipmap.Halve(level, w, h, 1);
                }
            }

            if (_atlas.Id != 0)
            {
                Rl.UnloadTexture(_atlas);
            }

            _atlas = Mipmap.Load(data, AtlasWidth, _atlasHeight, PixelFormat.UncompressedGrayAlpha, levels);
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    private void UnloadAtlas()
    {
        if (_atlas.Id != 0)
        {
            Rl.UnloadTexture(_atlas);
        }

        _atlas = default;
        _coverage = [];
        _atlasHeight = 0;
    }

    private readonly record struct Key(string Text, int FontSize);

    /// <summary>
    /// Pictures laid left to right in rows, a row as tall as its tallest; each starts on a multiple
    /// of <see cref="Align"/> pixels, which also leaves clear pixels between neighbours.
    /// </summary>
    private struct Rows
    {
        private int _x;
        private int _y;
        private int _height;

        public bool TryAdd(int width, int height, int atlasHeight, out int x, out int y)
        {
            if (_x + width > AtlasWidth)
            {
                _y += _height;
                _x = 0;
                _height = 0;
            }

            x = _x;
            y = _y;
            if (_y + height > atlasHeight)
            {
                return false;
            }

            _x += Aligned(width);
            _height = Math.Max(_height, Aligned(height));
            return true;
        }

        private static int Aligned(int size) => (size + Align) / Align * Align;
    }
}

/// <summary>
/// One label's picture: where it is in the atlas (<see cref="Uv"/>: left, bottom, right, top as
/// texture coordinates), <see cref="SizeInLines"/> is the text's box, <see cref="PadFraction"/>
/// the clear margin around it.
/// </summary>
internal sealed class LabelPicture(string text, int fontSize)
{
    public string Text { get; } = text;

    public int FontSize { get; } = fontSize;

    /// <summary>Glyph height the picture is drawn with.</summary>
    public int Glyphs { get; init; }

    public int Pad { get; init; }

    /// <summary>The whole picture's size, as its glyphs are drawn.</summary>
    public int Width { get; init; }

    public int Height { get; init; }

    /// <summary>Halvings of the picture it is kept at in the atlas (it is seen no larger).</summary>
    public int Reduction { get; set; }

    public int StoredWidth => Math.Max(1, Width >> Reduction);

    public int StoredHeight => Math.Max(1, Height >> Reduction);

    public Vector2 SizeInLines { get; init; }

    public Vector2 PadFraction { get; init; }

    /// <summary>Top-left corner in the atlas, in pixels from its top-left.</summary>
    public int X { get; set; }

    public int Y { get; set; }

    public Vector4 Uv { get; private set; }

    public int LastUsedFrame { get; set; }

    /// <summary>Whether the picture has its place in the current atlas.</summary>
    public bool IsLoaded { get; set; }

    /// <summary>The atlas's first row is its top: v grows downwards.</summary>
    public void SetUv(int atlasWidth, int atlasHeight) =>
        Uv = new Vector4(X / (float)atlasWidth, (Y + StoredHeight) / (float)atlasHeight, (X + StoredWidth) / (float)atlasWidth, Y / (float)atlasHeight);
}
