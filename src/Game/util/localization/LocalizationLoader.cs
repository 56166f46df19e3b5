using Engine.Platform;
using Tesk.MiniJSON;

namespace Tesk;

/// <summary>
/// Reads the table from <c>assets/Localization</c>: <c>languages.json</c> lists the language files in
/// order (<c>{"languages": ["en", "de", …]}</c>, the first is the default) and each
/// <c>CODE.json</c> holds one language (<c>{"name": "Deutsch", "code": "de", "items": [{"id": …,
/// "text": …, "scale": 1.0}]}</c>, scale optional). A file that is missing or malformed is skipped
/// with one error line; the others load. Never throws for what is in the files.
/// </summary>
public static class LocalizationLoader
{
    public const string Folder = "Localization";
    public const string IndexFile = "languages.json";

    // What the game falls back to when the index itself cannot be read.
    private const string DefaultCode = "en";

    public static Localization Load(string assetDirectory)
    {
        ArgumentNullException.ThrowIfNull(assetDirectory);
        var folder = Path.Combine(assetDirectory, Folder);
        var languages = new List<Localization.Language>();
        foreach (var code in ReadIndex(folder))
        {
            var path = Path.Combine(folder, code + ".json");
            if (TryReadLanguage(path, out var language, out var error))
            {
                languages.Add(language);
            }
            else
            {
                Log.Error($"Language file {path} is skipped: {error}");
            }
        }

        return new Localization { languages = [.. languages] };
    }

    /// <summary>Reads one language file; false with the reason when it is missing or malformed.</summary>
    public static bool TryReadLanguage(string path, out Localization.Language language, out string error)
    {
        language = new Localization.Language();
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }

        if (Json.Deserialize(text) is not Dictionary<string, object?> root)
        {
            error = "not a JSON object";
            return false;
        }

        if (root.GetValueOrDefault("name") is not string { Length: > 0 } name)
        {
            error = "\"name\" must be a text";
            return false;
        }

        if (root.GetValueOrDefault("items") is not List<object?> entries)
        {
            error = "\"items\" must be a list";
            return false;
        }

        var items = new Localization.Item[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            if (!TryReadItem(entries[i], out items[i], out error))
            {
                error = $"item {i + 1}: {error}";
                return false;
            }
        }

        language.name = name;
        language.code = root.GetValueOrDefault("code") as string ?? Path.GetFileNameWithoutExtension(path);
        language.items = items;
        error = string.Empty;
        return true;
    }

    private static bool TryReadItem(object? entry, out Localization.Item item, out string error)
    {
        item = new Localization.Item();
        if (entry is not Dictionary<string, object?> map
            || map.GetValueOrDefault("id") is not string { Length: > 0 } id
            || map.GetValueOrDefault("text") is not string text)
        {
            error = "needs an \"id\" and a \"text\"";
            return false;
        }

        var scale = map.GetValueOrDefault("scale") switch
        {
            null => 1.0,
            long l => l,
            double d => d,
            _ => double.NaN,
        };
        if (!double.IsFinite(scale) || scale <= 0.0 || scale > 10.0)
        {
            error = $"\"{id}\" has a scale that is not a number between 0 and 10";
            return false;
        }

        item.id = id;
        item.text = text;
        item.scale = (float)scale;
        error = string.Empty;
        return true;
    }

    private static IEnumerable<string> ReadIndex(string folder)
    {
        var path = Path.Combine(folder, IndexFile);
        try
        {
            if (Json.Deserialize(File.ReadAllText(path)) is Dictionary<string, object?> root
                && root.GetValueOrDefault("languages") is List<object?> list
                && list.TrueForAll(x => x is string s && IsFileCode(s)))
            {
                return list.Cast<string>();
            }

            Log.Error($"{path} must list the language files as {{\"languages\": [\"en\", …]}}; only English is loaded.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} cannot be read ({e.Message}); only English is loaded.");
        }

        return [DefaultCode];
    }

    // A code names a file beside the index and nothing else.
    private static bool IsFileCode(string code) =>
        code.Length is > 0 and <= 16 && code.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
