using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using Tesk.MiniJSON;

namespace Tesk;

/// <summary>
/// The one persistent key-value store. Every key and every value is held enciphered: E(s) is the
/// Base64 text of AES-ECB-PKCS#7 under the entry key of the UTF-8 bytes of s, so equal plain keys
/// always give equal E(key) and a lookup enciphers the key and looks it up. <see cref="Serialize"/>
/// turns the store into the save block: the lines E(key) LF E(value) LF of every entry, enciphered
/// once more as a whole under the file key. Keys are the UTF-8 bytes of the key strings as given
/// (16, 24 or 32 bytes); there is no derivation, no IV, no header and no checksum.
/// <para>
/// Process-wide state, main thread only, no locking. Every operation but <see cref="Init"/> and
/// <see cref="IsInitialized"/> needs <see cref="Init"/> first. Values carry no type: the getter
/// the caller names decides how the text is read, and a text that does not read as that type is
/// an error (callers keep one type per key).
/// </para>
/// </summary>
public static class SecurePrefs
{
    private const int BlockSize = 16;
    private const int KeyCacheLimit = 512;

    // Strict: a damaged entry must fail to read rather than turn into replacement characters.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static Aes? s_entryCipher;
    private static Aes? s_fileCipher;
    private static Dictionary<string, string> s_dict = new(StringComparer.Ordinal);

    // E(key) is a pure function of the key under one entry key; keys are a small fixed set.
    private static readonly Dictionary<string, string> KeyCache = new(StringComparer.Ordinal);

    public static bool IsInitialized { get; private set; }

    /// <summary>The keys of the store in their enciphered form E(key).</summary>
    public static IReadOnlyCollection<string> Keys
    {
        get
        {
            RequireInit();
            return s_dict.Keys;
        }
    }

    public static int Count
    {
        get
        {
            RequireInit();
            return s_dict.Count;
        }
    }

    /// <summary>Starts an empty store with the entry key <paramref name="key"/> and the file key <paramref name="serializeKey"/>.</summary>
    /// <exception cref="ArgumentException">A key string is not 16, 24 or 32 bytes of UTF-8.</exception>
    public static void Init(string key, string serializeKey)
    {
        var entry = CreateCipher(key, nameof(key));
        Aes file;
        try
        {
            file = CreateCipher(serializeKey, nameof(serializeKey));
        }
        catch
        {
            entry.Dispose();
            throw;
        }

        s_entryCipher?.Dispose();
        s_fileCipher?.Dispose();
        s_entryCipher = entry;
        s_fileCipher = file;
        s_dict = new Dictionary<string, string>(StringComparer.Ordinal);
        KeyCache.Clear();
        IsInitialized = true;
    }

    /// <summary>Whether <paramref name="key"/> is a valid key string: 16, 24 or 32 bytes of UTF-8.</summary>
    public static bool IsValidKey(string? key) => key is not null && Encoding.UTF8.GetByteCount(key) is 16 or 24 or 32;

    public static string Encrypt(string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var cipher = EntryCipher();
        var n = Encoding.UTF8.GetByteCount(data);
        var cipherLength = CipherLength(n);
        var buffer = ArrayPool<byte>.Shared.Rent(n + cipherLength);
        try
        {
            var plain = buffer.AsSpan(0, n);
            Encoding.UTF8.GetBytes(data, plain);
            var enciphered = buffer.AsSpan(n, cipherLength);
            cipher.EncryptEcb(plain, enciphered, PaddingMode.PKCS7);
            return Convert.ToBase64String(enciphered);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>D(data): Base64-decodes, deciphers and UTF-8-decodes.</summary>
    /// <exception cref="FormatException">Not Base64.</exception>
    /// <exception cref="CryptographicException">Not a text enciphered under the entry key.</exception>
    public static string Decrypt(string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var cipher = EntryCipher();
        var max = ((data.Length + 3) / 4) * 3;
        var buffer = ArrayPool<byte>.Shared.Rent(2 * max);
        try
        {
            if (!Convert.TryFromBase64String(data, buffer.AsSpan(0, max), out var n))
            {
                throw new FormatException("A stored text is not Base64.");
            }

            var plain = buffer.AsSpan(max, max);
            var written = cipher.DecryptEcb(buffer.AsSpan(0, n), plain, PaddingMode.PKCS7);
            return StrictUtf8.GetString(plain[..written]);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        s_dict[EncryptKey(key)] = Encrypt(value);
    }

    public static void SetInt(string key, int value) => SetString(key, ValueText.Format(value));

    public static void SetLong(string key, long value) => SetString(key, ValueText.Format(value));

    public static void SetFloat(string key, float value) => SetString(key, ValueText.Format(value));

    public static void SetBool(string key, bool value) => SetString(key, ValueText.Format(value));

    /// <summary>Stores the JSON text of <paramref name="value"/> (maps, lists, strings, numbers, booleans).</summary>
    public static void SetJson(string key, object? value) => SetString(key, Json.Serialize(value));

    /// <summary>Stores a text that already is JSON, as it is.</summary>
    public static void SetJson(string key, string value) => SetString(key, value);

    /// <summary>Stores UTF-8 JSON text as it is, without an intermediate string (the board's hot path).</summary>
    public static void SetJson(string key, ReadOnlySpan<byte> utf8Json)
    {
        var cipher = EntryCipher();
        var cipherLength = CipherLength(utf8Json.Length);
        var buffer = ArrayPool<byte>.Shared.Rent(cipherLength);
        try
        {
            var enciphered = buffer.AsSpan(0, cipherLength);
            cipher.EncryptEcb(utf8Json, enciphered, PaddingMode.PKCS7);
            s_dict[EncryptKey(key)] = Convert.ToBase64String(enciphered);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public static string GetString(string key) => TryGetText(key, out var text) ? text : string.Empty;

    public static int GetInt(string key)
    {
        if (!TryGetText(key, out var text))
        {
            return 0;
        }

        return ValueText.TryParse(text, out int v) ? v : throw WrongType(key, "a 32-bit integer");
    }

    public static long GetLong(string key)
    {
        if (!TryGetText(key, out var text))
        {
            return 0;
        }

        return ValueText.TryParse(text, out long v) ? v : throw WrongType(key, "a 64-bit integer");
    }

    public static float GetFloat(string key)
    {
        if (!TryGetText(key, out var text))
        {
            return 0f;
        }

        return ValueText.TryParse(text, out float v) ? v : throw WrongType(key, "a number");
    }

    public static bool GetBool(string key)
    {
        if (!TryGetText(key, out var text))
        {
            return false;
        }

        return ValueText.TryParse(text, out bool v) ? v : throw WrongType(key, "True or False");
    }

    /// <summary>The stored JSON as a tree (see <see cref="Json.Deserialize"/>), or null when absent.</summary>
    public static object? GetJson(string key) => TryGetText(key, out var text) ? Json.Deserialize(text) : null;

    /// <summary>Adds to the stored integer (absent counts as 0); sums wrap around on overflow.</summary>
    public static int AddInt(string key, int value)
    {
        var sum = unchecked(GetInt(key) + value);
        SetInt(key, sum);
        return sum;
    }

    public static long AddLong(string key, long value)
    {
        var sum = unchecked(GetLong(key) + value);
        SetLong(key, sum);
        return sum;
    }

    public static float AddFloat(string key, float value)
    {
        var sum = GetFloat(key) + value;
        SetFloat(key, sum);
        return sum;
    }

    public static bool HasKey(string key) => s_dict.ContainsKey(EncryptKey(key));

    public static bool DeleteKey(string key) => s_dict.Remove(EncryptKey(key));

    /// <summary>Removes every entry; the keys and <see cref="IsInitialized"/> stay.</summary>
    public static void Clear()
    {
        RequireInit();
        s_dict.Clear();
    }

    /// <summary>The save block of the store: a multiple of 16 bytes, 16 for an empty store.</summary>
    public static byte[] Serialize()
    {
        var file = FileCipher();
        var length = 0;
        foreach (var (k, v) in s_dict)
        {
            length += k.Length + v.Length + 2;
        }

        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(length, 1));
        try
        {
            // Base64 and line feeds only: one char is one byte.
            var at = 0;
            foreach (var (k, v) in s_dict)
            {
                at += Encoding.ASCII.GetBytes(k, buffer.AsSpan(at));
                buffer[at++] = (byte)'\n';
                at += Encoding.ASCII.GetBytes(v, buffer.AsSpan(at));
                buffer[at++] = (byte)'\n';
            }

            var block = new byte[CipherLength(at)];
            file.EncryptEcb(buffer.AsSpan(0, at), block, PaddingMode.PKCS7);
            return block;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Replaces the entries with those of a save block. The store is emptied first; a block that
    /// does not decipher leaves it empty, and a key found twice fails after the pairs before it.
    /// Entries are not deciphered here (see <see cref="RemoveDamagedEntries"/>).
    /// </summary>
    /// <exception cref="CryptographicException">Another file key, a damaged or truncated block.</exception>
    /// <exception cref="InvalidDataException">The block holds a key twice.</exception>
    public static void Deserialize(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var file = FileCipher();
        s_dict.Clear();
        var text = DecipherBlock(file, data);
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } key)
        {
            // A last key line without its value line is not something this store writes; it is dropped.
            if (reader.ReadLine() is not { } value)
            {
                break;
            }

            if (!s_dict.TryAdd(key, value))
            {
                throw new InvalidDataException("The save block holds a key twice.");
            }
        }
    }

    /// <summary>Reads a save block into plain key and value texts without touching the store.</summary>
    public static Dictionary<string, string> DeserializeToDictionary(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var text = DecipherBlock(FileCipher(), data);
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } key)
        {
            if (reader.ReadLine() is not { } value)
            {
                break;
            }

            if (!result.TryAdd(Decrypt(key), Decrypt(value)))
            {
                throw new InvalidDataException("The save block holds a key twice.");
            }
        }

        return result;
    }

    /// <summary>
    /// Drops the entries whose key or value does not decipher (a damaged save block can hold
    /// some), so that a later read cannot fail on them. Returns how many were dropped.
    /// </summary>
    public static int RemoveDamagedEntries()
    {
        RequireInit();
        List<string>? damaged = null;
        foreach (var (k, v) in s_dict)
        {
            if (!CanDecrypt(k) || !CanDecrypt(v))
            {
                (damaged ??= []).Add(k);
            }
        }

        if (damaged is null)
        {
            return 0;
        }

        foreach (var k in damaged)
        {
            s_dict.Remove(k);
        }

        return damaged.Count;
    }

    private static bool CanDecrypt(string text)
    {
        try
        {
            Decrypt(text);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
        catch (CryptographicException)
        {
            return false;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    private static string DecipherBlock(Aes file, byte[] data)
    {
        var plain = file.DecryptEcb(data, PaddingMode.PKCS7);
        try
        {
            return StrictUtf8.GetString(plain);
        }
        catch (DecoderFallbackException e)
        {
            throw new CryptographicException("The save block does not decipher to text.", e);
        }
    }

    private static bool TryGetText(string key, out string text)
    {
        if (s_dict.TryGetValue(EncryptKey(key), out var enciphered))
        {
            text = Decrypt(enciphered);
            return true;
        }

        text = string.Empty;
        return false;
    }

    private static string EncryptKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        RequireInit();
        if (KeyCache.TryGetValue(key, out var e))
        {
            return e;
        }

        e = Encrypt(key);
        if (KeyCache.Count >= KeyCacheLimit)
        {
            KeyCache.Clear();
        }

        KeyCache[key] = e;
        return e;
    }

    private static FormatException WrongType(string key, string what) =>
        new($"The stored value of \"{key}\" is not {what}.");

    private static int CipherLength(int plainLength) => BlockSize * ((plainLength / BlockSize) + 1);

    private static Aes CreateCipher(string key, string name)
    {
        ArgumentNullException.ThrowIfNull(key, name);
        var bytes = Encoding.UTF8.GetBytes(key);
        if (bytes.Length is not (16 or 24 or 32))
        {
            throw new ArgumentException($"The {name} must be 16, 24 or 32 bytes of UTF-8 text; it is {bytes.Length}.", name);
        }

        var aes = Aes.Create();
        aes.Key = bytes;
        aes.Mode = CipherMode.ECB;
        aes.Padding = PaddingMode.PKCS7;
        return aes;
    }

    private static Aes EntryCipher() => s_entryCipher ?? throw NotInitialized();

    private static Aes FileCipher() => s_fileCipher ?? throw NotInitialized();

    private static void RequireInit()
    {
        if (!IsInitialized)
        {
            throw NotInitialized();
        }
    }

    private static InvalidOperationException NotInitialized() => new("SecurePrefs is not initialized: call SecurePrefs.Init first.");
}
