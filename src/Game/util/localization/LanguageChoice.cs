using Engine.Core;
using Engine.Platform;

namespace Tesk;

/// <summary>
/// Which language the game speaks: the one asked for on the command line for this run, else the
/// player's stored choice, else at first start the system's (LC_ALL, LC_MESSAGES, LANG), else the
/// table's default. The choice made at first start and every later <see cref="Select"/> are kept
/// in the player store under <see cref="PrefsLanguage"/> (by language code), so a change of the
/// system's locale later does not switch a player's game. Main thread only.
/// </summary>
public static class LanguageChoice
{
    public const string PrefsLanguage = "language";

    /// <summary>
    /// Loads the table from <paramref name="assetDirectory"/>, enables it in <paramref name="runtime"/>
    /// and shows the chosen language. <paramref name="requested"/> (a code such as "de" or "de_DE",
    /// or a language's name) wins for this run without being stored.
    /// </summary>
    public static Localization Start(Runtime runtime, string assetDirectory, string? requested = null, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.MakeCurrent();
        var table = LocalizationLoader.Load(assetDirectory);
        table.Enable();
        if (table.languages.Length == 0)
        {
            Log.Error("No language could be loaded; texts show their ids.");
            return table;
        }

        var index = -1;
        if (!string.IsNullOrWhiteSpace(requested))
        {
            index = Find(table, requested);
            if (index < 0)
            {
                Log.Warning($"Language \"{requested}\" is not known; the known ones are {string.Join(", ", table.languages.Select(l => l.code))}.");
            }
        }

        var stored = SecurePrefs.IsInitialized ? SecurePrefs.GetString(PrefsLanguage) : string.Empty;
        if (index < 0 && stored.Length > 0)
        {
            index = Find(table, stored);
        }

        if (index < 0)
        {
            index = Math.Max(0, Find(table, FromLocale(environment ?? Environment.GetEnvironmentVariable) ?? string.Empty));
            if (SecurePrefs.IsInitialized)
            {
                SecurePrefs.SetString(PrefsLanguage, table.languages[index].code);
            }
        }

        table.currentLanguage = index;
        Localization.ChangeLanguage(index);
        return table;
    }

    /// <summary>The player picks the language at <paramref name="index"/>: shown at once and stored.</summary>
    public static void Select(int index)
    {
        var table = Localization.Instance ?? throw new InvalidOperationException("No localization table is enabled in this runtime.");
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)table.languages.Length, nameof(index));
        table.currentLanguage = index;
        Localization.ChangeLanguage(index);
        if (SecurePrefs.IsInitialized)
        {
            SecurePrefs.SetString(PrefsLanguage, table.languages[index].code);
        }
    }

    /// <summary>The language code of the system's locale ("de" for "de_DE.UTF-8"), or null for none or "C"/"POSIX".</summary>
    public static string? FromLocale(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = environment(name);
            if (string.IsNullOrWhiteSpace(value))
            {
                continue;
            }

            var code = Code(value);
            return code is "c" or "posix" ? null : code;
        }

        return null;
    }

    /// <summary>The index of the language with this code (any region or encoding after it) or name, or -1.</summary>
    public static int Find(Localization table, string codeOrName)
    {
        ArgumentNullException.ThrowIfNull(table);
        var code = Code(codeOrName);
        var byCode = Array.FindIndex(table.languages, l => string.Equals(l.code, code, StringComparison.OrdinalIgnoreCase));
        return byCode >= 0 ? byCode : Array.FindIndex(table.languages, l => string.Equals(l.name, codeOrName.Trim(), StringComparison.OrdinalIgnoreCase));
    }

    private static string Code(string locale)
    {
        var s = locale.Trim();
        var end = s.IndexOfAny(['_', '-', '.', '@']);
        return (end < 0 ? s : s[..end]).ToLowerInvariant();
    }
}
