using Engine.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The UI's pictures from the assets, packed into a few shared textures (pages), so that a screen
/// of pictures is drawn by a few draw calls rather than one per picture; under a software renderer
/// every call costs its state checks and set-up. A picture is read the first time it is drawn.
/// <para>
/// Each picture is kept at the detail it is shown at: as large as its file when drawn at its own
/// size, at half or a quarter when it is never drawn larger than that (the 1080×1920 canvas in a
/// window of half that size), and read again, sharper, the first time it is drawn larger. Under a
/// software renderer every texture lives in the process's memory, and a picture drawn at half
/// size samples only its half-size mipmap anyway. Mipmaps (five levels) are averaged here, two by
/// two pixels, as a GPU makes them; each picture sits on a 16-pixel grid with a 16-pixel border
/// repeating its edge pixels, so no level mixes it with a neighbour and its edges sample as if
/// clamped. A picture too wide for a page gets a page of its own.
/// </para>
/// Needs an open window; main thread only.
/// </summary>
internal sealed unsafe class SpriteAtlas : IDisposable
{
    /// <summary>Mipmap levels kept per page: enough for a picture shown down to a sixteenth of its stored size.</summary>
    private const int Levels = 5;

    /// <summary>The grid and the border, 2^(levels − 1), so every level starts each picture on a whole pixel.</summary>
    private const int Grid = 16;

    private const int PageWidth = 1024;
    private const int FirstPageHeight = 256;
    private const int MaxPageHeight = 1024;

    /// <summary>Coarsest detail kept: a quarter of the file's size.</summary>
    private const int MaxReduction = 2;

    /// <summary>
    /// How far past its stored size a picture may be shown before it is read again sharper:
    /// a pop-in that overshoots by a fifth does not double a picture's memory.
    /// </summary>
    private const float Overshoot = 1.25f;

    private readonly Func<string, string?> _find;
    private readonly Dictionary<string, Entry?> _entries = new(StringComparer.Ordinal);
    private readonly List<Page> _pages = [];

    /// <param name="find">The file of a picture's name, or null when there is none.</param>
    public SpriteAtlas(Func<string, string?> find) => _find = find;

    /// <summary>Pages made so far.</summary>
    public int PageCount => _pages.Count;

    /// <summary>The page whose texture is <paramref name="id"/>.</summary>
    public Texture2D PageTexture(uint id) => _pages.First(p => p.Texture.Id == id).Texture;

    /// <summary>
    /// Where the picture <paramref name="name"/> is, for drawing the part <paramref name="uv"/> of it
    /// (fractions of the file) over <paramref name="screenWidth"/>×<paramref name="screenHeight"/>
    /// pixels; false when there is no such picture (reported once).
    /// </summary>
    public bool TryGet(string name, float screenWidth, float screenHeight, Engine.UI.UiRect uv, out AtlasRegion region)
    {
        if (!_entries.TryGetValue(name, out var entry))
        {
            entry = AddShown(name, screenWidth, screenHeight, uv, MaxReduction, null);
            _entries[name] = entry;
        }
        else if (entry is { Reduction: > 0 } && ScaleFor(entry.FileWidth, entry.FileHeight, screenWidth, screenHeight, uv) * (1 << entry.Reduction) > Overshoot)
        {
            // Shown larger than kept: read it again at the detail it needs (its old place stays unused).
            entry = AddShown(name, screenWidth, screenHeight, uv, entry.Reduction - 1, entry);
            _entries[name] = entry;
        }

        region = entry is null ? default : entry.Region with { Scale = ScaleFor(entry.FileWidth, entry.FileHeight, screenWidth, screenHeight, uv) * (1 << entry.Reduction) };
        return entry is not null;
    }

    /// <summary>
    /// Whether the page <paramref name="textureId"/> samples its mipmaps (trilinear) or only its
    /// pictures as kept (bilinear) for what is drawn next. A picture drawn no smaller than it is
    /// kept, upright, never reaches the mipmaps, and a software renderer filters it at half the
    /// cost without them: the same pixels. Flushes what was drawn with the other setting first.
    /// </summary>
    public void SampleMipmaps(uint textureId, bool on)
    {
        foreach (var page in _pages)
        {
            if (page.Texture.Id == textureId && page.SamplesMipmaps != on)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.TextureParameters(textureId, Rlgl.TEXTURE_MIN_FILTER, on ? Rlgl.TEXTURE_FILTER_MIP_LINEAR : Rlgl.TEXTURE_FILTER_LINEAR);
                page.SamplesMipmaps = on;
            }
        }
    }

    public void Dispose()
    {
        foreach (var p in _pages)
        {
            Rl.UnloadTexture(p.Texture);
        }

        _pages.Clear();
        _entries.Clear();
    }

    /// <summary>Screen pixels per pixel of the file along the more squeezed side, which sets the mipmap level a GPU samples.</summary>
    private static float ScaleFor(int fileWidth, int fileHeight, float screenWidth, float screenHeight, Engine.UI.UiRect uv) =>
        MathF.Min(screenWidth / MathF.Max(fileWidth * uv.Width, 1e-3f), screenHeight / MathF.Max(fileHeight * uv.Height, 1e-3f));

    /// <summary>
    /// Reads a picture at the detail it is shown at, at most <paramref name="atMost"/> halvings.
    /// A method of its own, so the frame's look-ups make no closure: only a read does.
    /// </summary>
    private Entry? AddShown(string name, float screenWidth, float screenHeight, Engine.UI.UiRect uv, int atMost, Entry? old) =>
        Add(name, (w, h) => Math.Min(atMost, Reduction(ScaleFor(w, h, screenWidth, screenHeight, uv))), old);

    /// <summary>How many halvings of the file a picture shown at <paramref name="scale"/> can do without.</summary>
    private static int Reduction(float scale)
    {
        var r = 0;
        while (r < MaxReduction && scale * (2 << r) <= Overshoot)
        {
            r++;
        }

        return r;
    }

    private Entry? Add(string name, Func<int, int, int> reduction, Entry? old)
    {
        var path = _find(name);
        if (path is null)
        {
            Log.Warning($"Picture \"{name}\" not found in the assets; drawing plain colour instead.");
            return null;
        }

        var levels = Pyramid.Read(path, reduction);
        if (levels is null)
        {
            Log.Warning($"Picture \"{path}\" could not be read; drawing plain colour instead.");
            return old;
        }

        if (old is not null)
        {
            foreach (var page in _pages)
            {
                page.Entries.Remove(old);
            }
        }

        var entry = new Entry(path, levels.Reduction, levels.FileWidth, levels.FileHeight, levels.Width, levels.Height);
        Place(entry, levels);
        return entry;
    }

    /// <summary>Finds the entry room in a page (growing or starting one) and writes its levels there.</summary>
    private void Place(Entry entry, Pyramid levels)
    {
        Rlgl.DrawRenderBatchActive();
        var (cellW, cellH) = (Aligned(entry.Width) + (2 * Grid), Aligned(entry.Height) + (2 * Grid));
        if (cellW > PageWidth || cellH > MaxPageHeight)
        {
            var own = new Page(cellW, cellH);
            _pages.Add(own);
            own.Put(entry, levels, 0, 0);
            return;
        }

        foreach (var page in _pages)
        {
            if (page.Width == PageWidth && page.TryFit(cellW, cellH, out var x, out var y))
            {
                page.Put(entry, levels, x, y);
                return;
            }
        }

        // Grow the last shared page while it can; its pictures are read again into the taller one.
        for (var i = _pages.Count - 1; i >= 0; i--)
        {
            var page = _pages[i];
            if (page.Width != PageWidth || page.Height >= MaxPageHeight)
            {
                continue;
            }

            var taller = new Page(PageWidth, page.Height * 2);
            var moved = page.Entries.ToList();
            Rl.UnloadTexture(page.Texture);
            _pages[i] = taller;
            foreach (var e in moved)
            {
                var again = Pyramid.Read(e.Path, (_, _) => e.Reduction);
                if (again is not null && taller.TryFit(Aligned(e.Width) + (2 * Grid), Aligned(e.Height) + (2 * Grid), out var mx, out var my))
                {
                    taller.Put(e, again, mx, my);
                }
            }

            if (taller.TryFit(cellW, cellH, out var x, out var y))
            {
                taller.Put(entry, levels, x, y);
                return;
            }
        }

        var fresh = new Page(PageWidth, FirstPageHeight);
        while (!fresh.TryFit(cellW, cellH, out _, out _))
        {
            Rl.UnloadTexture(fresh.Texture);
            fresh = new Page(PageWidth, fresh.Height * 2);
        }

        _pages.Add(fresh);
        fresh.TryFit(cellW, cellH, out var fx, out var fy);
        fresh.Put(entry, levels, fx, fy);
    }

    private static int Aligned(int size) => (size + Grid - 1) / Grid * Grid;

    /// <summary>
    /// Where a picture is drawn from: the page's texture and the picture's box in it (v down from
    /// the top); <see cref="Scale"/>, screen pixels per kept pixel along the more squeezed side;
    /// <see cref="Opaque"/>, whether every pixel of it is fully opaque, so that every sample of it,
    /// border and mipmaps included, is too.
    /// </summary>
    internal readonly record struct AtlasRegion(uint TextureId, float U0, float V0, float U1, float V1)
    {
        public float Scale { get; init; }

        public bool Opaque { get; init; }
    }

    private sealed class Entry(string path, int reduction, int fileWidth, int fileHeight, int width, int height)
    {
        public string Path { get; } = path;

        public int FileWidth { get; } = fileWidth;

        public int FileHeight { get; } = fileHeight;

        /// <summary>Halvings of the file it is kept at.</summary>
        public int Reduction { get; } = reduction;

        /// <summary>Kept size in pixels.</summary>
        public int Width { get; } = width;

        public int Height { get; } = height;

        public AtlasRegion Region { get; set; }
    }

    /// <summary>One texture of pictures, filled bottom-up in 16-pixel columns (each column's top is the lowest free row).</summary>
    private sealed class Page
    {
        private readonly int[] _columnTop;

        public Page(int width, int height)
        {
            Width = width;
            Height = height;
            _columnTop = new int[width / Grid];

            Texture = Mipmap.Load(null, width, height, PixelFormat.UncompressedR8G8B8A8, Levels);
        }

        public int Width { get; }

        public int Height { get; }

        public Texture2D Texture { get; }

        /// <summary>Whether the texture's minifying filter reads its mipmaps (as it is made).</summary>
        public bool SamplesMipmaps { get; set; } = true;

        public List<Entry> Entries { get; } = [];

        /// <summary>The lowest place a cell of this size fits, leftmost among equals.</summary>
        public bool TryFit(int cellW, int cellH, out int x, out int y)
        {
            var span = cellW / Grid;
            x = y = 0;
            var best = int.MaxValue;
            for (var c = 0; c + span <= _columnTop.Length; c++)
            {
                var top = 0;
                for (var k = c; k < c + span; k++)
                {
                    top = Math.Max(top, _columnTop[k]);
                }

                if (top + cellH <= Height && top < best)
                {
                    best = top;
                    x = c * Grid;
                }
            }

            y = best;
            return best != int.MaxValue;
        }

        /// <summary>Writes a picture's levels into the cell at (<paramref name="x"/>, <paramref name="y"/>), its border repeating its edges.</summary>
        public void Put(Entry entry, Pyramid levels, int x, int y)
        {
            var cellW = Aligned(entry.Width) + (2 * Grid);
            var cellH = Aligned(entry.Height) + (2 * Grid);
            for (var c = x / Grid; c < (x + cellW) / Grid; c++)
            {
                _columnTop[c] = y + cellH;
            }

            var cell = new byte[cellW * cellH * 4];
            for (var l = 0; l < Levels; l++)
            {
                int cw = cellW >> l, ch = cellH >> l, border = Grid >> l;
                var (level, w, h) = levels.Level(l);
                var pixels = level.AsSpan();
                for (var row = 0; row < ch; row++)
                {
                    var from = Math.Clamp(row - border, 0, h - 1) * w * 4;
                    var line = cell.AsSpan(row * cw * 4, cw * 4);
                    pixels.Slice(from, w * 4).CopyTo(line[(border * 4)..]);
                    for (var col = 0; col < border; col++)
                    {
                        pixels.Slice(from, 4).CopyTo(line[(col * 4)..]);
                    }

                    for (var col = border + w; col < cw; col++)
                    {
                        pixels.Slice(from + ((w - 1) * 4), 4).CopyTo(line[(col * 4)..]);
                    }
                }

                Gl.WriteRgba(Texture.Id, l, x >> l, y >> l, cw, ch, cell.AsSpan(0, cw * ch * 4));
            }

            var (u0, v0) = ((x + Grid) / (float)Width, (y + Grid) / (float)Height);
            entry.Region = new AtlasRegion(Texture.Id, u0, v0, u0 + (entry.Width / (float)Width), v0 + (entry.Height / (float)Height)) { Opaque = levels.Opaque };
            Entries.Add(entry);
        }
    }

    /// <summary>A picture read from its file as RGBA and its mipmaps, from the halving its file size calls for on.</summary>
    private sealed class Pyramid
    {
        private readonly byte[][] _levels;
        private readonly (int W, int H)[] _sizes;

        private Pyramid(byte[][] levels, (int, int)[] sizes, int reduction, int fileWidth, int fileHeight, bool opaque)
        {
            Opaque = opaque;
            _levels = levels;
            _sizes = sizes;
            Reduction = reduction;
            FileWidth = fileWidth;
            FileHeight = fileHeight;
        }

        public int Reduction { get; }

        public int FileWidth { get; }

        public int FileHeight { get; }

        /// <summary>Whether every pixel of the file is fully opaque.</summary>
        public bool Opaque { get; }

        public int Width => _sizes[0].W;

        public int Height => _sizes[0].H;

        public static Pyramid? Read(string path, Func<int, int, int> reductionFor)
        {
            var image = Rl.LoadImage(path);
            if (!Rl.IsImageValid(image))
            {
                return null;
            }

            try
            {
                Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var reduction = Math.Clamp(reductionFor(image.Width, image.Height), 0, MaxReduction);
                var count = reduction + Levels;
                var all = new byte[count][];
                var sizes = new (int, int)[count];
                all[0] = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
                sizes[0] = (image.Width, image.Height);
                for (var l = 1; l < count; l++)
                {
                    (all[l], sizes[l].Item1, sizes[l].Item2) = Mipmap.Halve(all[l - 1], sizes[l - 1].Item1, sizes[l - 1].Item2, 4);
                }

                return new Pyramid(all[reduction..], sizes[reduction..], reduction, image.Width, image.Height, IsOpaque(all[0]));
            }
            finally
            {
                Rl.UnloadImage(image);
            }
        }

        public (byte[] Pixels, int Width, int Height) Level(int level) => (_levels[level], _sizes[level].W, _sizes[level].H);

        private static bool IsOpaque(ReadOnlySpan<byte> rgba)
        {
            for (var i = 3; i < rgba.Length; i += 4)
            {
                if (rgba[i] != 255)
                {
                    return false;
                }
            }

            return true;
        }
    }
}
