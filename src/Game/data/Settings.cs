using System.Text.Json;

namespace Tesk;

/// <summary>
/// A small asset of named strings, integers and floats with lookup by name. The maps are built
/// from the arrays on load (<see cref="OnLoad"/>; a name listed twice keeps the later value) and
/// on first lookup if nobody loaded it. Read-only after load; main thread only.
/// </summary>
public sealed class Settings
{
    public StringItem[]? strings;
    public IntItem[]? ints;
    public FloatItem[]? floats;

    private Dictionary<string, string>? _stringDict;
    private Dictionary<string, int>? _intDict;
    private Dictionary<string, float>? _floatDict;

    /// <exception cref="JsonException">The text is not a settings asset.</exception>
    public static Settings FromJson(string json)
    {
        var settings = JsonSerializer.Deserialize(json, Cairnix.DataReaders.For(static j => j.Settings)) ?? new Settings();
        settings.OnLoad();
        return settings;
    }

    public void OnLoad()
    {
        _stringDict = Build<string, StringItem>(strings);
        _intDict = Build<int, IntItem>(ints);
        _floatDict = Build<float, FloatItem>(floats);
    }

    public string? GetString(string name)
    {
        EnsureLoaded();
        return _stringDict!.TryGetValue(name, out var v) ? v : null;
    }

    public int GetInt(string name)
    {
        EnsureLoaded();
        return _intDict!.TryGetValue(name, out var v) ? v : 0;
    }

    public float GetFloat(string name)
    {
        EnsureLoaded();
        return _floatDict!.TryGetValue(name, out var v) ? v : 0f;
    }

    private void EnsureLoaded()
    {
        if (_stringDict is null)
        {
            OnLoad();
        }
    }

    private static Dictionary<string, TValue> Build<TValue, TItem>(TItem[]? items) where TItem : SettingsItem<TValue>
    {
        var map = new Dictionary<string, TValue>(StringComparer.Ordinal);
        if (items is null)
        {
            return map;
        }

        foreach (var item in items)
        {
            if (item?.name is { } n)
            {
                map[n] = item.value;
            }
        }

        return map;
    }
}
