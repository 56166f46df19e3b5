/*
 * Guards the committed pictures against drifting from the code that paints them. One test paints
 * the catalog twice in memory, one compares manifest, readme and picture files on disk with fresh
 * output, and one looks for files that the catalog does not know. The asset folder and the palette
 * are loaded once and shared by the tests. Catalog order ties everything together: encoded
 * pictures, manifest entries and catalog items are matched by index.
 */
using System.Text.Json;
using ArtGen;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Tools.Tests.ArtGen;

/// <summary>
/// The pictures in assets/ are what the generator paints: the same bytes every run, every
/// manifest entry present, loadable by the game's own picture loader at its stated size, and
/// nothing in the folders that the manifest does not list.
/// </summary>
public sealed class GeneratorTests
{
    /// <summary>
    /// Must stay above the palette, because static fields are initialized in the order they are
    /// written and the palette's path is built from this one.
    /// </summary>
    private static readonly string Assets = Repository.FindAssets() ?? throw new InvalidOperationException("The repository's assets folder was not found.");
    private static readonly Palette Look = Palette.Load(Path.Combine(Assets, "game.json"));

    [Fact]
    public void Painting_the_set_twice_gives_the_same_bytes()
    {
        var first = Generator.EncodeAll(Catalog.All, Look);
        var second = Generator.EncodeAll(Catalog.All, Look);

        for (var i = 0; i < first.Length; i++)
        {
            Assert.True(first[i].AsSpan().SequenceEqual(second[i]), $"{Catalog.All[i].File} differs between two runs");
        }

        // Names must be unique, compared with case; a duplicate makes the distinct count smaller.
        Assert.Equal(Catalog.All.Count, Catalog.All.Select(p => p.Name).Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void Every_manifest_entry_is_a_picture_the_game_loads_at_its_stated_size_and_as_the_generator_paints_it()
    {
        // Compared as whole text, so a change to the catalog needs the generator to be run again.
        // This also secures the matching by index further down, as the entries read from the file
        // are then the catalog's own.
        Assert.Equal(Generator.Manifest(Catalog.All), File.ReadAllText(Path.Combine(Assets, Generator.ManifestFile)));
        Assert.Equal(Generator.Readme(Catalog.All), File.ReadAllText(Path.Combine(Assets, Generator.ReadmeFile)));

        using var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, Generator.ManifestFile)));
        var entries = manifest.RootElement.GetProperty("pictures").EnumerateArray().ToList();
        Assert.NotEmpty(entries);
        var fresh = Generator.EncodeAll(Catalog.All, Look);
        // Keeps raylib's information lines for each loaded picture out of the test output.
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // Collected instead of failing at once, so one run names all outdated pictures.
        var stale = new List<string>();
        for (var i = 0; i < entries.Count; i++)
        {
            var file = entries[i].GetProperty("file").GetString()!;
            var path = Path.Combine(Assets, file);
            Assert.True(File.Exists(path), $"{file} is in the manifest but not in the assets");
            var (width, height, pixels) = Load(path);
            Assert.Equal((entries[i].GetProperty("width").GetInt32(), entries[i].GetProperty("height").GetInt32()), (width, height));

            // Byte for byte normally; a different maths library may move a channel by a step or two.
            if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(fresh[i]) && !Close(pixels, Generator.Paint(Catalog.All[i], Look)))
            {
                stale.Add(file);
            }
        }

        Assert.True(stale.Count == 0, $"not what the generator paints (run dotnet run --project tools/ArtGen): {string.Join(", ", stale)}");
    }

    [Fact]
    public void The_picture_folders_hold_only_what_the_manifest_lists()
    {
        // Both sides are turned into full paths before comparing, since the comparison is by exact
        // text.
        var listed = Catalog.All.Select(p => Path.GetFullPath(Path.Combine(Assets, p.File))).ToHashSet(StringComparer.Ordinal);
        var present = new[] { "sprites", "icons" }
            .SelectMany(d => Directory.EnumerateFiles(Path.Combine(Assets, d), "*.png", SearchOption.AllDirectories))
            .Select(Path.GetFullPath);

        var strays = present.Where(p => !listed.Contains(p)).ToList();
        Assert.True(strays.Count == 0, $"pictures the generator does not paint: {string.Join(", ", strays)}");
    }

    private static unsafe (int Width, int Height, byte[] Rgba) Load(string path)
    {
        var image = Rl.LoadImage(path);
        try
        {
            Assert.True(Rl.IsImageValid(image), $"{path} could not be read as a picture");
            // The four bytes per pixel in the copy below hold only for this format.
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
            // ToArray copies the pixels into managed memory before the finally block frees the
            // native image.
            var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            return (image.Width, image.Height, bytes);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private static bool Close(byte[] a, byte[] b)
    {
        if (a.Length != b.Length)
        {
            return false;
        }

        for (var i = 0; i < a.Length; i++)
        {
            // Bytes are subtracted as ints, so a negative difference does not wrap. Against 100, a
            // value of 102 passes and 103 fails.
            if (Math.Abs(a[i] - b[i]) > 2)
            {
                return false;
            }
        }

        return true;
    }
}
