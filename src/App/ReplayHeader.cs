using System.Globalization;
using Engine.Input;

namespace App;

/// <summary>
/// What a recording keeps besides the input, so that its replay starts from the same game: the
/// random seed, the moment the run began (the game's clock of the day is pinned to it, in ticks of
/// 100 ns since 0001-01-01 UTC), the language asked for on the command line, the system locale's
/// language (which picks the language of a first start), and the save file as it was before the
/// run (Base64; "-" for none, like the language and locale).
/// </summary>
internal sealed record ReplayHeader(int Seed, DateTime StartUtc, string? Language, string? Locale, byte[]? StartSave)
{
    public const string SeedName = "seed";
    public const string StartName = "utc";
    public const string LanguageName = "lang";
    public const string LocaleName = "locale";
    public const string SaveName = "save";

    private const string None = "-";

    public IEnumerable<KeyValuePair<string, string>> ToPairs() =>
    [
        new(SeedName, Seed.ToString(CultureInfo.InvariantCulture)),
        new(StartName, StartUtc.Ticks.ToString(CultureInfo.InvariantCulture)),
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

        if (!long.TryParse(Entry(StartName), NumberStyles.None, CultureInfo.InvariantCulture, out var ticks) || ticks > DateTime.MaxValue.Ticks)
        {
            throw new InvalidDataException($"{name}: the start time \"{Entry(StartName)}\" is not a count of ticks");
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

        return new ReplayHeader(seed, new DateTime(ticks, DateTimeKind.Utc), Optional(LanguageName), Optional(LocaleName), save);
    }
}
