using System.Globalization;
using Engine.Core;
using Engine.Platform;

namespace Tesk;

/// <summary>
/// Named tuning values with defaults that a remote source can replace. Each value is text; the
/// last answer is kept in <see cref="SecurePrefs"/> under "RemoteVars_{id}", so it is in force from
/// the start of the next run, before the source answers again. Texts are written in the invariant
/// form and read tolerantly (see <see cref="ValueText"/>). The registry belongs to the calling
/// thread's current runtime, like the store; main thread only.
/// </summary>
public static class RemoteVars
{
    public const string PrefsRemoteVarsFormat = "RemoteVars_{0}";

    public static string GetSecurePrefsKey(string id) => string.Format(CultureInfo.InvariantCulture, PrefsRemoteVarsFormat, id);

    public static bool IsRegistered(string id) => Vars.ContainsKey(id);

    /// <summary>
    /// Registers <paramref name="id"/> with the stored text if there is one, else the text of
    /// <paramref name="defaultValue"/>. A stored text from the save file that does not read as the
    /// default's type is damage: it is dropped and the default holds.
    /// </summary>
    /// <exception cref="InvalidOperationException">The id is already registered.</exception>
    public static void Add<T>(string id, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(id);
        var vars = Vars;
        if (vars.ContainsKey(id))
        {
            throw new InvalidOperationException($"RemoteVars {id} is already registered.");
        }

        var key = GetSecurePrefsKey(id);
        var stored = SecurePrefs.HasKey(key) ? SecurePrefs.GetString(key) : null;
        if (stored is not null && SecurePrefs.IsFromFile(key) && !TryConvert<T>(stored, out _))
        {
            SecurePrefs.Reject(key, "is not a " + typeof(T).Name);
            stored = null;
        }

        vars[id] = stored ?? ToText(defaultValue);
    }

    /// <summary>
    /// The value of <paramref name="id"/> as <typeparamref name="T"/> (string, int, long, float,
    /// double, bool or another convertible type). An unknown id is logged and gives the zero value.
    /// </summary>
    /// <exception cref="FormatException">The text does not convert to <typeparamref name="T"/>.</exception>
    public static T? Get<T>(string id)
    {
        if (!Vars.TryGetValue(id, out var text))
        {
            LogMissing(id);
            return default;
        }

        return Convert<T>(id, text);
    }

    /// <summary>The registered text of <paramref name="id"/>, or null when unknown (not logged).</summary>
    public static string? GetText(string id) => Vars.TryGetValue(id, out var text) ? text : null;

    public static void ForceSet<T>(string id, T value)
    {
        if (!Vars.ContainsKey(id))
        {
            LogMissing(id);
            return;
        }

        var text = ToText(value);
        Vars[id] = text;
        SecurePrefs.SetString(GetSecurePrefsKey(id), text);
    }

    /// <summary>
    /// Asks <paramref name="callback"/> for each registered id with its current text; the answer
    /// (the current text when the callback gives null) replaces the text and is stored.
    /// </summary>
    public static void Load(Func<string, string, string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!SecurePrefs.IsInitialized)
        {
            Log.Error("RemoteVars requires SecurePrefs to be initialized.");
            return;
        }

        foreach (var id in Vars.Keys.ToArray())
        {
            var current = Vars[id];
            var text = callback(id, current) ?? current;
            Vars[id] = text;
            SecurePrefs.SetString(GetSecurePrefsKey(id), text);
        }
    }

    /// <summary>Forgets every registered id; the stored texts stay.</summary>
    public static void Clear() => Vars.Clear();

    private static Dictionary<string, string> Vars => Runtime.Current.Service<Registry>().vars;

    private static void LogMissing(string id) => Log.Error("RemoteVars " + id + " does not exist.");

    private static string ToText<T>(T value) => value switch
    {
        null => string.Empty,
        string s => s,
        bool b => ValueText.Format(b),
        float f => ValueText.Format(f),
        double d => ValueText.Format(d),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    private static T Convert<T>(string id, string text) =>
        TryConvert<T>(text, out var typed) ? typed : throw new FormatException($"RemoteVars {id}: \"{text}\" is not a {typeof(T).Name}.");

    private static bool TryConvert<T>(string text, out T typed)
    {
        object? value;
        try
        {
            value = typeof(T) switch
            {
                var t when t == typeof(string) => text,
                var t when t == typeof(int) => ValueText.TryParse(text, out int i) ? i : null,
                var t when t == typeof(long) => ValueText.TryParse(text, out long l) ? l : null,
                var t when t == typeof(float) => ValueText.TryParse(text, out float f) ? f : null,
                var t when t == typeof(double) => ValueText.TryParse(text, out double d) ? d : null,
                var t when t == typeof(bool) => ValueText.TryParse(text, out bool b) ? b : null,
                _ => System.Convert.ChangeType(text, typeof(T), CultureInfo.InvariantCulture),
            };
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            value = null;
        }

        typed = value is T t2 ? t2 : default!;
        return value is T;
    }

    private sealed class Registry
    {
        public readonly Dictionary<string, string> vars = new(StringComparer.Ordinal);
    }
}
