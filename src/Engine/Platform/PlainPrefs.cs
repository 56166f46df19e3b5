using System.Globalization;
using System.Text.Json;

namespace Engine.Platform;

/// <summary>
/// A plain (not enciphered) preference file: strings, integers and floats by key, kept in memory and
/// written to disk by <see cref="Save"/> through a temporary file and a rename. For settings that
/// need no secrecy (window size, last display). Several parts of the app may each open the file:
/// a save writes only the keys this instance changed or deleted over what the file holds by then,
/// so one part's save never undoes another's. Main thread only.
/// </summary>
public sealed class PlainPrefs
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _deleted = new(StringComparer.Ordinal);

    public PlainPrefs(string path)
    {
        Path = path;
        if (Read(path, warn: true) is { } loaded)
        {
            foreach (var (k, v) in loaded)
            {
                _values[k] = v;
            }
        }
    }

    public string Path { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        _values.Remove(key);
        _changed.Remove(key);
        _deleted.Add(key);
    }

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value) => Set(key, value);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public void SetInt(string key, int value) => Set(key, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public void SetFloat(string key, float value) => Set(key, value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>Writes this instance's changes over the file as it is now; keys others wrote meanwhile stay.</summary>
    public void Save()
    {
        var merged = Read(Path, warn: false) ?? new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in _deleted)
        {
            merged.Remove(key);
        }

        foreach (var key in _changed)
        {
            merged[key] = _values[key];
        }

        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
        AppPaths.EnsureDirectory(dir);
        var tmp = Path + ".tmp";
        File.WriteAllText(tmp, JsonSerializer.Serialize(merged, PrefsJson.Default.DictionaryStringString));
        File.Move(tmp, Path, overwrite: true);
        foreach (var (k, v) in merged)
        {
            _values[k] = v;
        }

        _changed.Clear();
        _deleted.Clear();
    }

    private void Set(string key, string value)
    {
        _values[key] = value;
        _changed.Add(key);
        _deleted.Remove(key);
    }

    private static Dictionary<string, string>? Read(string path, bool warn)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            var loaded = JsonSerializer.Deserialize(File.ReadAllText(path), PrefsJson.Default.DictionaryStringString);
            return loaded is null ? null : new Dictionary<string, string>(loaded, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            if (warn)
            {
                Log.Warning($"Preferences file {path} is unreadable and was ignored: {e.Message}");
            }

            return null;
        }
    }
}
