using System.Globalization;
using Engine.Input;

namespace App;

/// <summary>
/// What a recording keeps besides the input, so that its replay starts from the same game: the
/// random seed, the language asked for on the command line, the system locale's language (which
/// picks the language of a first start), and the save file as it was before the run (Base64; "-"
/// for none, like the other two).
/// </summary>
internal sealed record ReplayHeader(int Seed, string? Language, string? Locale, byte[]? StartSave)
{
    public const string SeedName = "seed";
    public const string LanguageName = "lang";
    public const string LocaleName = "locale";
    public const string SaveName = "save";

    private const string None = "-";

    public IEnumerable<KeyValuePair<string, string>> ToPairs() =>
    [
        new(SeedName, Seed.ToString(CultureInfo.InvariantCulture)),
        new(LanguageName, Language ?? None),
        new(LocaleName, Locale ?? None),
        new(SaveName, StartSave is null ? None : Convert.ToBase64String(StartSave)),
    ];

    /// <exception cref="InvalidDataException">A header entry is missing or unreadable (one line).</exception>
    public static ReplayHeader From(InputReplay replay, string name)
    {
        ArgumentNullException.ThrowIfNull(replay);
        string Entry(string key) => replay.Header.TryGetValue(key, out var v) && v.Length > 0
            ? v
            : throw new InvalidDataException($"{name}: the recording has no \"{key}\" line");
        string? Optional(string key) => Entry(key) is var v && v != None ? v : null;

        if (!int.TryParse(Entry(SeedName), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
        {
            throw new InvalidDataException($"{name}: the seed \"{Entry(SeedName)}\" is not a whole number");
        }

        byte[]? save = null;
        if (Optional(SaveName) is { } text)
        {
            try
            {
                save = Convert.FromBase64String(text);
            }
            catch (FormatException)
            {
                throw new InvalidDataException($"{name}: the starting save is not Base64");
            }
        }

        return new ReplayHeader(seed, Optional(LanguageName), Optional(LocaleName), save);
    }
}
