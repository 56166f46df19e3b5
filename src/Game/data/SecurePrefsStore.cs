using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using Tesk.MiniJSON;

namespace Tesk;

/// <summary>
/// The one persistent key-value store of a running game (reached through the <see cref="SecurePrefs"/>
/// facade). Every key and every value is held enciphered: E(s) is the Base64 text of
/// AES-ECB-PKCS#7 under the entry key of the UTF-8 bytes of s, so equal plain keys always give
/// equal E(key) and a lookup enciphers the key and looks it up. <see cref="Serialize"/> turns the
/// store into the save block: the lines E(key) LF E(value) LF of every entry, enciphered once more
/// as a whole under the file key. Keys are the UTF-8 bytes of the key strings as given (16, 24 or
/// 32 bytes); there is no derivation, no IV, no header and no checksum.
/// <para>
/// One per runtime, on the runtime's thread only, no locking. Every operation but <see cref="Init"/>
/// and <see cref="IsInitialized"/> needs <see cref="Init"/> first. Values carry no type: the getter
/// the caller names decides how the text is read, and a text that does not read as that type is
/// an error (callers keep one type per key).
/// </para>
/// </summary>
public sealed class SecurePrefsStore : IDisposable
{
    private const int BlockSize = 16;
    private const int KeyCacheLimit = 512;

    // Strict: a damaged entry must fail to read rather than turn into replacement characters.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private Aes? _entryCipher;
    private Aes? _fileCipher;
    private Dictionary<string, string> _dict = new(StringComparer.Ordinal);

    // E(key) is a pure function of the key under one entry key; keys are a small fixed set.
    private readonly Dictionary<string, string> _keyCache = new(StringComparer.Ordinal);

    public bool IsInitialized { get; private set; }

    /// <summary>The keys of the store in their enciphered form E(key).</summary>
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            RequireInit();
            return _dict.Keys;
        }
    }

    public int Count
    {
        get
        {
            RequireInit();
            return _dict.Count;
        }
    }

    /// <summary>Starts an empty store with the entry key <paramref name="key"/> and the file key <paramref name="serializeKey"/>.</summary>
    /// <exception cref="ArgumentException">A key string is not 16, 24 or 32 bytes of UTF-8.</exception>
    public void Init(string key, string serializeKey)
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

        _entryCipher?.Dispose();
        _fileCipher?.Dispose();
        _entryCipher = entry;
        _fileCipher = file;
        _dict = new Dictionary<string, string>(StringComparer.Ordinal);
        _keyCache.Clear();
        IsInitialized = true;
    }

    /// <summary>Releases the ciphers; the store is not initialised afterwards.</summary>
    public void Dispose()
    {
        _entryCipher?.Dispose();
        _fileCipher?.Dispose();
        _entryCipher = null;
        _fileCipher = null;
        _dict.Clear();
        _keyCache.Clear();
        IsInitialized = false;
    }

    /// <summary>Whether <paramref name="key"/> is a valid key string: 16, 24 or 32 bytes of UTF-8.</summary>
    public static bool IsValidKey(string? key) => key is not null && Encoding.UTF8.GetByteCount(key) is 16 or 24 or 32;

    public string Encrypt(string data)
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
    public string Decrypt(string data)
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

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _dict[EncryptKey(key)] = Encrypt(value);
    }

    public void SetInt(string key, int value) => SetString(key, ValueText.Format(value));

    public void SetLong(string key, long value) => SetString(key, ValueText.Format(value));

    public void SetFloat(string key, float value) => SetString(key, ValueText.Format(value));

    public void SetBool(string key, bool value) => SetString(key, ValueText.Format(value));

    /// <summary>Stores the JSON text of <paramref name="value"/> (maps, lists, strings, numbers, booleans).</summary>
    public void SetJson(string key, object? value) => SetString(key, Json.Serialize(value));

    /// <summary>Stores a text that already is JSON, as it is.</summary>
    public void SetJson(string key, string value) => SetString(key, value);

    /// <summary>Stores UTF-8 JSON text as it is, without an intermediate string (the board's hot path).</summary>
    public void SetJson(string key, ReadOnlySpan<byte> utf8Json)
    {
        var cipher = EntryCipher();
        var cipherLength = CipherLength(utf8Json.Length);
        var buffer = ArrayPool<byte>.Shared.Rent(cipherLength);
        try
        {
            var enciphered = buffer.AsSpan(0, cipherLength);
            cipher.EncryptEcb(utf8Json, enciphered, PaddingMode.PKCS7);
            _dict[EncryptKey(key)] = Convert.ToBase64String(enciphered);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public string GetString(string key) => TryGetText(key, out var text) ? text : string.Empty;

    public int GetInt(string key)
    {
        if (!TryGetText(key, out var text))
        {
            return 0;
        }

        return ValueText.TryParse(text, out int v) ? v : throw WrongType(key, "a 32-bit integer");
    }

    public long GetLong(string key)
    {
        if (!TryGetText(key, out var text))
        {
            return 0;
        }

        return ValueText.TryParse(text, out long v) ? v : throw WrongType(key, "a 64-bit integer");
    }

    public float GetFloat(string key)
    {
        if (!TryGetText(key, out var text))
        {
            return 0f;
        }

        return ValueText.TryParse(text, out float v) ? v : throw WrongType(key, "a number");
    }

    public bool GetBool(string key)
    {
        if (!TryGetText(key, out var text))
        {
            return false;
        }

        return ValueText.TryParse(text, out bool v) ? v : throw WrongType(key, "True or False");
    }

    /// <summary>The stored JSON as a tree (see <see cref="Json.Deserialize"/>), or null when absent.</summary>
    public object? GetJson(string key) => TryGetText(key, out var text) ? Json.Deserialize(text) : null;

    /// <summary>Adds to the stored integer (absent counts as 0); sums wrap around on overflow.</summary>
    public int AddInt(string key, int value)
    {
        var sum = unchecked(GetInt(key) + value);
        SetInt(key, sum);
        return sum;
    }

    public long AddLong(string key, long value)
    {
        var sum = unchecked(GetLong(key) + value);
        SetLong(key, sum);
        return sum;
    }

    public float AddFloat(string key, float value)
    {
        var sum = GetFloat(key) + value;
        SetFloat(key, sum);
        return sum;
    }

    public bool HasKey(string key) => _dict.ContainsKey(EncryptKey(key));

    public bool DeleteKey(string key) => _dict.Remove(EncryptKey(key));

    /// <summary>Removes every entry; the keys and <see cref="IsInitialized"/> stay.</summary>
    public void Clear()
    {
        RequireInit();
        _dict.Clear();
    }

    /// <summary>The save block of the store: a multiple of 16 bytes, 16 for an empty store.</summary>
    public byte[] Serialize()
    {
        var file = FileCipher();
        var length = 0;
        foreach (var (k, v) in _dict)
        {
            length += k.Length + v.Length + 2;
        }

        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(length, 1));
        try
        {
            // Base64 and line feeds only: one char is one byte.
            var at = 0;
            foreach (var (k, v) in _dict)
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
    public void Deserialize(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var file = FileCipher();
        _dict.Clear();
        var text = DecipherBlock(file, data);
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } key)
        {
            // A last key line without its value line is not something this store writes; it is dropped.
            if (reader.ReadLine() is not { } value)
            {
                break;
            }

            if (!_dict.TryAdd(key, value))
            {
                throw new InvalidDataException("The save block holds a key twice.");
            }
        }
    }

    /// <summary>Reads a save block into plain key and value texts without touching the store.</summary>
    public Dictionary<string, string> DeserializeToDictionary(byte[] data)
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
    public int RemoveDamagedEntries()
    {
        RequireInit();
        List<string>? damaged = null;
        foreach (var (k, v) in _dict)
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
            _dict.Remove(k);
        }

        return damaged.Count;
    }

    private bool CanDecrypt(string text)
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

    private string DecipherBlock(Aes file, byte[] data)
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

    private bool TryGetText(string key, out string text)
    {
        if (_dict.TryGetValue(EncryptKey(key), out var enciphered))
        {
            text = Decrypt(enciphered);
            return true;
        }

        text = string.Empty;
        return false;
    }

    private string EncryptKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        RequireInit();
        if (_keyCache.TryGetValue(key, out var e))
        {
            return e;
        }

        e = Encrypt(key);
        if (_keyCache.Count >= KeyCacheLimit)
        {
            _keyCache.Clear();
        }

        _keyCache[key] = e;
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

    private Aes EntryCipher() => _entryCipher ?? throw NotInitialized();

    private Aes FileCipher() => _fileCipher ?? throw NotInitialized();

    private void RequireInit()
    {
        if (!IsInitialized)
        {
            throw NotInitialized();
        }
    }

    private static InvalidOperationException NotInitialized() => new("SecurePrefs is not initialized: call SecurePrefs.Init first.");
}
