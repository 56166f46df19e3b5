using System.Text;
using System.Text.Json;
using ArtGen.Png;
using ArtGen.Raster;

namespace ArtGen;

/// <summary>
/// Paints the catalogue and writes it into an asset folder with its manifest (a JSON list for
/// tools and tests, a README for people). Pictures are painted in parallel; each one's bytes
/// depend on nothing but the catalogue and the palette.
/// </summary>
internal static class Generator
{
    public const string ManifestFile = "sprites/manifest.json";
    public const string ReadmeFile = "sprites/README.md";

    /// <summary>The RGBA pixels of one picture.</summary>
    public static byte[] Paint(Picture picture, Palette palette)
    {
        var canvas = new Canvas(picture.Width, picture.Height);
        picture.Paint(canvas, palette);
        return canvas.ToRgba8();
    }

    public static byte[] Encode(Picture picture, Palette palette) =>
        PngWriter.Encode(picture.Width, picture.Height, Paint(picture, palette));

    /// <summary>Every picture's PNG bytes, in catalogue order.</summary>
    public static byte[][] EncodeAll(IReadOnlyList<Picture> pictures, Palette palette)
    {
        var files = new byte[pictures.Count][];
        Parallel.For(0, pictures.Count, i => files[i] = Encode(pictures[i], palette));
        return files;
    }

    /// <summary>Writes every picture and both manifests under <paramref name="assetDirectory"/>; returns the bytes written.</summary>
    public static long WriteAll(string assetDirectory, IReadOnlyList<Picture> pictures, Palette palette)
    {
        var files = EncodeAll(pictures, palette);
        var total = 0L;
        for (var i = 0; i < pictures.Count; i++)
        {
            total += Write(Path.Combine(assetDirectory, pictures[i].File), files[i]);
        }

        total += Write(Path.Combine(assetDirectory, ManifestFile), Encoding.UTF8.GetBytes(Manifest(pictures)));
        total += Write(Path.Combine(assetDirectory, ReadmeFile), Encoding.UTF8.GetBytes(Readme(pictures)));
        return total;
    }

    /// <summary>The JSON list: file (under the asset folder), name, size, group and use of each picture.</summary>
    public static string Manifest(IReadOnlyList<Picture> pictures)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteStartArray("pictures");
            foreach (var p in pictures)
            {
                json.WriteStartObject();
                json.WriteString("name", p.Name);
                json.WriteString("file", p.File);
                json.WriteNumber("width", p.Width);
                json.WriteNumber("height", p.Height);
                json.WriteString("group", p.Group);
                json.WriteString("use", p.Use);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }

    /// <summary>The same list as a page for the screens' developers, grouped, with the conventions first.</summary>
    public static string Readme(IReadOnlyList<Picture> pictures)
    {
        var s = new StringBuilder();
        s.Append("""
            # Pictures

            Every picture here is painted by `tools/ArtGen`; do not edit them by hand. Regenerate all of
            them (and this page and `manifest.json`) with

                dotnet run --project tools/ArtGen

            Conventions:

            - Load a picture by its name: `new Sprite("icon_pause", 128, 128)`; the window backend finds
              `assets/sprites/NAME.png`. Sizes below are the pictures' own pixels, which are canvas units
              on the 1080×1920 HUD canvas, so `SetNativeSize()` gives the size the set was drawn for.
            - White pictures are meant to be tinted with the image's colour (the tint multiplies);
              their shading is grey, so a tinted button keeps its darker lip. Pictures named `_color`
              and the other coloured ones are drawn in their own colours: leave the image's colour white.
            - Panels and buttons are drawn at the sizes of today's layouts; the engine draws a picture
              stretched over its rectangle, so keep rectangles near these proportions (rounded
              corners stretch with the picture).
            - Clear pixels carry the colour of their neighbours, so scaled-down pictures keep clean edges.

            """);
        foreach (var group in pictures.GroupBy(p => p.Group))
        {
            s.Append("\n## ").Append(group.Key).Append("\n\n| name | size | use |\n|---|---|---|\n");
            foreach (var p in group)
            {
                s.Append("| `").Append(p.Name).Append("` | ").Append(p.Width).Append('×').Append(p.Height)
                    .Append(" | ").Append(p.Use).Append(p.File.StartsWith("sprites/", StringComparison.Ordinal) ? "" : $" (`assets/{p.File}`)").Append(" |\n");
            }
        }

        return s.ToString();
    }

    private static long Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return bytes.Length;
    }
}
