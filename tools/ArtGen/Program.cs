/*
 * Runs the command line: reads the options, finds the asset folder, loads the palette from
 * game.json, has Generator write the catalogue's pictures and, if asked, adds a contact sheet. The
 * exit code is 0 for success or help, 2 for a bad option or missing folder, and 1 when loading or
 * writing fails with one of the expected exceptions.
 */
using System.Globalization;
using ArtGen;

// Paints the game's pictures into assets/: dotnet run --project tools/ArtGen [-- options]
var assets = (string?)null;
var sheet = (string?)null;
var cell = 160;
var only = "";
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // An option that lacks its value fails the guard and ends in the default case as unknown.
        case "--assets" when i + 1 < args.Length:
            assets = args[++i];
            break;
        case "--sheet" when i + 1 < args.Length:
            sheet = args[++i];
            break;
        // TryParse overwrites cell even when the guard then fails, which does no harm because the
        // default case exits.
        case "--cell" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out cell) && cell >= 32:
            i++;
            break;
        case "--only" when i + 1 < args.Length:
            only = args[++i];
            break;
        case "--help" or "-h":
            Console.WriteLine("""
                Paints the game's pictures into the asset folder (sprites/, icons/) with their manifest.
                  --assets DIR   the asset folder (default: assets/ of the repository around the current folder)
                  --sheet PATH   also write a contact sheet of the whole set to PATH, for looking at it
                  --cell N       the sheet's cell size in pixels (default 160)
                  --only A,B     put only the pictures whose names start with A or B on the sheet
                """);
            return 0;
        default:
            Console.Error.WriteLine($"artgen: unknown option \"{args[i]}\" (try --help)");
            return 2;
    }
}

assets ??= Repository.FindAssets();
if (assets is null || !File.Exists(Path.Combine(assets, "game.json")))
{
    Console.Error.WriteLine($"artgen: no asset folder with game.json found{(assets is null ? " above the current folder" : $" at {assets}")}; give one with --assets DIR");
    return 2;
}

try
{
    var palette = Palette.Load(Path.Combine(assets, "game.json"));
    var pictures = Catalog.All;
    var bytes = Generator.WriteAll(assets, pictures, palette);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"artgen: {pictures.Count} pictures, {bytes / 1024.0:0} KiB, in {Path.GetFullPath(assets)}"));
    // Runs after the assets are written, so a failure here returns 1 but leaves them in place.
    if (sheet is not null)
    {
        // Prefixes are case-sensitive and not trimmed; a picture matching several appears once, in
        // catalogue order.
        ContactSheet.Write(sheet, [.. pictures.Where(p => only.Split(',').Any(o => p.Name.StartsWith(o, StringComparison.Ordinal)))], palette, cell);
        Console.WriteLine($"artgen: contact sheet {Path.GetFullPath(sheet)}");
    }

    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine($"artgen: {e.Message}");
    return 1;
}
