using System.Globalization;
using System.Text.Json;

namespace Engine.Platform;

/// <summary>
/// A plain (not enciphered) preference file: strings, integers and floats by key, kept in memory and
/// written to disk by <see cref="Save"/> through a temporary file and a rename. For settings that
/// need no secrecy (window size, last display). Main thread only.
/// </summary>
public sealed class PlainPrefs
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public PlainPrefs(string path)
    {
        Path = path;
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            var loaded = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
            if (loaded is not null)
            {
                foreach (var (k, v) in loaded)
                {
                    _values[k] = v;
                }
            }
        }
        catch (JsonException e)
        {
            Log.Warning($"Preferences file {path} is unreadable and was ignored: {e.Message}");
        }
    }

    public string Path { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value) => _values[key] = value;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value.ToString(CultureInfo.InvariantCulture);

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public void SetFloat(string key, float value) => _values[key] = value.ToString("R", CultureInfo.InvariantCulture);

    public void Save()
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
        AppPaths.EnsureDirectory(dir);
        var tmp = Path + ".tmp";
        File.WriteAllText(tmp, JsonSerializer.Serialize(_values));
        File.Move(tmp, Path, overwrite: true);
    }
}
