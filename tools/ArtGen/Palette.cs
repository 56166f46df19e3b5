using System.Text.Json;
using ArtGen.Raster;

namespace ArtGen;

/// <summary>
/// The colours of the set. The scene's own colours (block colours by term, sky, floor, stage) are
/// read from the game's scene data so the pictures follow it; the UI colours are the set's own.
/// </summary>
internal sealed class Palette
{
    public static readonly Rgba Ink = Rgba.Hex("#1F2A44");
    public static readonly Rgba Cream = Rgba.Hex("#FFF8EE");
    public static readonly Rgba CreamShade = Rgba.Hex("#EADBC4");
    public static readonly Rgba Gold = Rgba.Hex("#FFC93C");
    public static readonly Rgba GoldDeep = Rgba.Hex("#D98A1E");
    public static readonly Rgba Green = Rgba.Hex("#5BC266");
    public static readonly Rgba Red = Rgba.Hex("#E8574F");
    public static readonly Rgba Blue = Rgba.Hex("#4E9BE6");
    public static readonly Rgba Grey = Rgba.Hex("#9EA8B8");
    public static readonly Rgba Orange = Rgba.Hex("#F39A3D");
    public static readonly Rgba Purple = Rgba.Hex("#9A6BE0");
    public static readonly Rgba Cyan = Rgba.Hex("#3FD0F0");
    public static readonly Rgba Amber = Rgba.Hex("#F5A623");
    public static readonly Rgba Oil = Rgba.Hex("#2B2F3F");

    private Palette(Rgba[] blocks, Rgba text, Rgba floor, Rgba stage, Rgba skyTop, Rgba skyBottom)
    {
        Blocks = blocks;
        Text = text;
        Floor = floor;
        Stage = stage;
        SkyTop = skyTop;
        SkyBottom = skyBottom;
    }

    /// <summary>Block colours by term: index 0 is the block 2, 1 the block 4, and so on.</summary>
    public IReadOnlyList<Rgba> Blocks { get; }

    /// <summary>The colour of the numbers on blocks.</summary>
    public Rgba Text { get; }

    public Rgba Floor { get; }

    public Rgba Stage { get; }

    public Rgba SkyTop { get; }

    public Rgba SkyBottom { get; }

    /// <summary>The colour of the block carrying <paramref name="number"/> (a power of two from 2).</summary>
    public Rgba Block(long number)
    {
        var term = Math.Max(0, (int)Math.Log2(number) - 1);
        return Blocks[Math.Min(term, Blocks.Count - 1)];
    }

    /// <summary>Reads the look from the scene data file; a missing or malformed value stops with the value's name.</summary>
    public static Palette Load(string gameJsonPath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(gameJsonPath));
        var root = doc.RootElement;
        var look = Member(root, "look", gameJsonPath);
        var camera = Member(root, "camera", gameJsonPath);
        var blocks = Member(look, "blockColors", gameJsonPath).EnumerateArray().Select(e => Rgba.Hex(e.GetString() ?? "")).ToArray();
        if (blocks.Length == 0)
        {
            throw new InvalidDataException($"{gameJsonPath}: look.blockColors is empty.");
        }

        Rgba Colour(JsonElement parent, string name) => Rgba.Hex(Member(parent, name, gameJsonPath).GetString() ?? "");
        return new Palette(
            blocks,
            Colour(look, "textColor"),
            Colour(look, "floorColor"),
            Colour(look, "pedestalColor"),
            Colour(camera, "backgroundTop"),
            Colour(camera, "background"));
    }

    private static JsonElement Member(JsonElement parent, string name, string path) =>
        parent.TryGetProperty(name, out var value)
            ? value
            : throw new InvalidDataException($"{path}: \"{name}\" is missing.");
}
