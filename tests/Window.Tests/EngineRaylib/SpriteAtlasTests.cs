/*
 * Fills a SpriteAtlas from the game's sprite files and compares what it holds with the files
 * themselves. TryGet is asked for a picture at a size on screen and answers with a region: a page
 * texture, the fractions of the page it covers, its scale and whether it is opaque. The first test
 * reads whole pages back and compares them byte for byte; the second follows one picture through a
 * series of sizes, where each request depends on those before it. Both need an open RaylibHost,
 * because pages are textures.
 */
using Engine.Platform;
using Engine.Raylib;
using Engine.UI;
using Raylib_cs;
using Window.Tests.Support;
using Rl = Raylib_cs.Raylib;

namespace Window.Tests.EngineRaylib;

/// <summary>
/// The UI's pictures in shared pages: each one's region holds its file's pixels (at the detail it
/// is shown at) and says whether they are all opaque, regions never share pixels, and a picture
/// shown larger is read again sharper.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed unsafe class SpriteAtlasTests
{
    private static readonly string Sprites = Path.Combine(AppPaths.DefaultAssetDirectory, "sprites");

    [WindowFact]
    public void Every_picture_of_the_game_lands_whole_in_its_own_region()
    {
        using var host = new RaylibHost(new RaylibHostOptions { Uncapped = true });
        // The null for a missing file is what makes the later request for no_such_picture return
        // false.
        using var atlas = new SpriteAtlas(name => Path.Combine(Sprites, name + ".png") is var p && File.Exists(p) ? p : null);
        var names = Directory.GetFiles(Sprites, "*.png").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order().ToList();
        var regions = new List<(string Name, SpriteAtlas.AtlasRegion Region)>();
        foreach (var name in names)
        {
            var (w, h) = FileSize(name);
            // Asking for the file's own size makes the atlas keep the picture at full detail,
            // which the byte comparison below relies on.
            Assert.True(atlas.TryGet(name, w, h, Whole, out var region), name);
            regions.Add((name, region));
        }

        Assert.False(atlas.TryGet("no_such_picture", 10f, 10f, Whole, out _));
        // Fewer than one page for four pictures shows that pages are really shared.
        Assert.True(atlas.PageCount < names.Count / 4, $"{atlas.PageCount} pages for {names.Count} pictures");

        // After every picture is in (pages may have grown), each region still holds its picture.
        regions = names.Select(n => (n, Region(atlas, n))).ToList();
        // Both kinds must occur, or the comparison of the opaque flags below would prove only one
        // side.
        Assert.Contains(regions, r => r.Region.Opaque);
        Assert.Contains(regions, r => !r.Region.Opaque);
        foreach (var group in regions.GroupBy(r => r.Region.TextureId))
        {
            var page = ReadPage(atlas, group.Key, out var pw, out var ph);
            var boxes = new List<(string, int X, int Y, int W, int H)>();
            foreach (var (name, r) in group)
            {
                // Regions are fractions of the page, so they are multiplied by its size and
                // rounded to undo float error: 0.25 of a 1024 page is pixel 256.
                var (x, y) = ((int)MathF.Round(r.U0 * pw), (int)MathF.Round(r.V0 * ph));
                var (w, h) = ((int)MathF.Round((r.U1 - r.U0) * pw), (int)MathF.Round((r.V1 - r.V0) * ph));
                Assert.Equal(FileSize(name), (w, h));
                AssertSamePixels(name, page, pw, x, y);
                Assert.True(IsOpaque(name) == r.Opaque, $"{name}: opaque {IsOpaque(name)}, its region says {r.Opaque}");
                boxes.Add((name, x, y, w, h));
            }

            foreach (var a in boxes)
            {
                // The same string instance marks a box as itself and skips it. The strict
                // comparisons let neighbours touch without counting as overlapping.
                Assert.DoesNotContain(boxes, b => !ReferenceEquals(a.Item1, b.Item1) && a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H);
            }
        }
    }

    [WindowFact]
    public void A_picture_shown_small_is_kept_small_until_it_is_shown_larger()
    {
        using var host = new RaylibHost(new RaylibHostOptions { Uncapped = true });
        using var atlas = new SpriteAtlas(name => Path.Combine(Sprites, name + ".png"));
        var (w, h) = FileSize("panel_row");

        Assert.True(atlas.TryGet("panel_row", w * 0.25f, h * 0.25f, Whole, out var quarter));
        // 0.3 does not call for a new reading: the quarter-size picture is drawn 0.3 / 0.25 = 1.2
        // times as large, which the scale below confirms.
        Assert.True(atlas.TryGet("panel_row", w * 0.3f, h * 0.3f, Whole, out var same));
        Assert.True(atlas.TryGet("panel_row", w * 0.5f, h * 0.5f, Whole, out var half));
        // The half-size picture fits the width exactly but is squeezed to 0.4 / 0.5 = 0.8 in
        // height; the smaller of the two is the scale reported.
        Assert.True(atlas.TryGet("panel_row", w * 0.5f, h * 0.4f, Whole, out var squeezed));
        Assert.True(atlas.TryGet("panel_row", w, h, Whole, out var whole));

        Assert.Equal(Place(quarter), Place(same));
        // Widths are fractions of a page, so this ratio of 2 also relies on both regions being
        // measured against the same page width.
        Assert.Equal(2f, Width(half) / Width(quarter), 2);

        // How much larger than kept each is drawn, along its more squeezed side: 1 or more needs no mipmaps.
        Assert.Equal(1f, quarter.Scale, 3);
        Assert.Equal(1.2f, same.Scale, 3);
        Assert.Equal(0.8f, squeezed.Scale, 3);
        Assert.Equal(2f, Width(whole) / Width(half), 2);

        // Once read, looking a picture up each frame allocates nothing.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // The width alternates between 0.5 and 0.75 of the file's. The whole picture is in the
            // atlas by now, so neither size causes another reading.
            atlas.TryGet("panel_row", w * (0.5f + (i % 2 * 0.25f)), h * 0.5f, Whole, out _);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Half of it shown at its own size needs it whole too.
        Assert.True(atlas.TryGet("icon_pause", 64f, 64f, new UiRect(0f, 0f, 0.5f, 0.5f), out var part));
        Assert.True(atlas.TryGet("icon_pause", 128f, 128f, Whole, out var full));
        Assert.Equal(Place(part), Place(full));
    }

    private static readonly UiRect Whole = new(0f, 0f, 1f, 1f);

    private static float Width(SpriteAtlas.AtlasRegion r) => r.U1 - r.U0;

    private static (uint, float, float, float, float) Place(SpriteAtlas.AtlasRegion r) => (r.TextureId, r.U0, r.V0, r.U1, r.V1);

    /// <summary>
    /// Asks again at full size. Regions taken earlier may be out of date, because their fractions
    /// change when a page grows.
    /// </summary>
    private static SpriteAtlas.AtlasRegion Region(SpriteAtlas atlas, string name)
    {
        var (w, h) = FileSize(name);
        Assert.True(atlas.TryGet(name, w, h, Whole, out var region));
        return region;
    }

    private static (int, int) FileSize(string name)
    {
        var image = Rl.LoadImage(Path.Combine(Sprites, name + ".png"));
        try
        {
            return (image.Width, image.Height);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private static byte[] ReadPage(SpriteAtlas atlas, uint id, out int width, out int height)
    {
        var image = Rl.LoadImageFromTexture(atlas.PageTexture(id));
        try
        {
            (width, height) = (image.Width, image.Height);
            // The span points into raylib's own memory, so the bytes are copied out before the
            // finally block frees the image. Four bytes a pixel are assumed.
            return new ReadOnlySpan<byte>(image.Data, width * height * 4).ToArray();
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>Whether every pixel of the file has full alpha (what lets it be drawn without blending).</summary>
    private static bool IsOpaque(string name)
    {
        var image = Rl.LoadImage(Path.Combine(Sprites, name + ".png"));
        // Converting to RGBA puts alpha in every fourth byte whatever the file's format; one
        // without alpha becomes fully opaque.
        Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        try
        {
            var file = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            for (var i = 3; i < file.Length; i += 4)
            {
                if (file[i] != 255)
                {
                    return false;
                }
            }

            return true;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private static void AssertSamePixels(string name, byte[] page, int pageWidth, int x, int y)
    {
        var image = Rl.LoadImage(Path.Combine(Sprites, name + ".png"));
        Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        try
        {
            var file = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            for (var row = 0; row < image.Height; row++)
            {
                var want = file.Slice(row * image.Width * 4, image.Width * 4);
                // Row and column are turned into a byte offset on the wider page. With a page
                // width of 1024, x 10, y 2 and row 0 that is (2 * 1024 + 10) * 4 = 8232.
                var got = page.AsSpan((((y + row) * pageWidth) + x) * 4, image.Width * 4);
                Assert.True(want.SequenceEqual(got), $"{name}: row {row} differs in the atlas");
            }
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
