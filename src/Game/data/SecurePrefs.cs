using Engine.Core;

namespace Tesk;

/// <summary>
/// The static face of the running game's one persistent key-value store, <see cref="SecurePrefsStore"/>
/// (format, ciphers and rules are told there). Every call goes to the store of the calling
/// thread's current runtime, so two games on two threads never see each other's entries; it fails
/// loudly when the thread runs no game. Main thread only.
/// </summary>
public static class SecurePrefs
{
    /// <summary>Whether the current runtime's store was initialised; false when the thread runs no game.</summary>
    public static bool IsInitialized =>
        Runtime.CurrentOrNull is { } runtime && runtime.TryGetService<SecurePrefsStore>(out var store) && store.IsInitialized;

    /// <summary>The store of the current runtime (made, uninitialised, on first use).</summary>
    /// <exception cref="InvalidOperationException">The calling thread runs no game.</exception>
    public static SecurePrefsStore Store => Runtime.Current.Service<SecurePrefsStore>();

    /// <summary>The keys of the store in their enciphered form E(key).</summary>
    public static IReadOnlyCollection<string> Keys => Store.Keys;

    public static int Count => Store.Count;

    /// <inheritdoc cref="SecurePrefsStore.Init"/>
    public static void Init(string key, string serializeKey) => Store.Init(key, serializeKey);

    /// <summary>Whether <paramref name="key"/> is a valid key string: 16, 24 or 32 bytes of UTF-8.</summary>
    public static bool IsValidKey(string? key) => SecurePrefsStore.IsValidKey(key);

    public static string Encrypt(string data) => Store.Encrypt(data);

    /// <inheritdoc cref="SecurePrefsStore.Decrypt"/>
    public static string Decrypt(string data) => Store.Decrypt(data);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetLong(string key, long value) => Store.SetLong(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetBool(string key, bool value) => Store.SetBool(key, value);

    /// <summary>Stores the JSON text of <paramref name="value"/> (maps, lists, strings, numbers, booleans).</summary>
    public static void SetJson(string key, object? value) => Store.SetJson(key, value);

    /// <summary>Stores a text that already is JSON, as it is.</summary>
    public static void SetJson(string key, string value) => Store.SetJson(key, value);

    /// <summary>Stores UTF-8 JSON text as it is, without an intermediate string (the board's hot path).</summary>
    public static void SetJson(string key, ReadOnlySpan<byte> utf8Json) => Store.SetJson(key, utf8Json);

    public static string GetString(string key) => Store.GetString(key);

    public static int GetInt(string key) => Store.GetInt(key);

    public static long GetLong(string key) => Store.GetLong(key);

    public static float GetFloat(string key) => Store.GetFloat(key);

    public static bool GetBool(string key) => Store.GetBool(key);

    /// <summary>The stored JSON as a tree (see <see cref="MiniJSON.Json.Deserialize"/>), or null when absent.</summary>
    public static object? GetJson(string key) => Store.GetJson(key);

    /// <summary>Adds to the stored integer (absent counts as 0); sums wrap around on overflow.</summary>
    public static int AddInt(string key, int value) => Store.AddInt(key, value);

    public static long AddLong(string key, long value) => Store.AddLong(key, value);

    public static float AddFloat(string key, float value) => Store.AddFloat(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static bool DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Removes every entry; the keys and <see cref="IsInitialized"/> stay.</summary>
    public static void Clear() => Store.Clear();

    /// <inheritdoc cref="SecurePrefsStore.Serialize"/>
    public static byte[] Serialize() => Store.Serialize();

    /// <inheritdoc cref="SecurePrefsStore.Deserialize"/>
    public static SaveBlockReport Deserialize(byte[] data) => Store.Deserialize(data);

    /// <inheritdoc cref="SecurePrefsStore.DeserializeToDictionary"/>
    public static Dictionary<string, string> DeserializeToDictionary(byte[] data) => Store.DeserializeToDictionary(data);

    /// <inheritdoc cref="SecurePrefsStore.Reject"/>
    public static bool Reject(string key, string reason) => Store.Reject(key, reason);

    /// <inheritdoc cref="SecurePrefsStore.IsFromFile"/>
    public static bool IsFromFile(string key) => Store.IsFromFile(key);
}
