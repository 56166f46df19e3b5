using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using Engine.Platform;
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
/// the caller names decides how the text is read. A text written in this run that does not read as
/// that type is the caller's error and throws (callers keep one type per key); one read from the
/// save file is damage: the entry is dropped and the getter gives the absent value (<see cref="Reject"/>).
/// </para>
/// </summary>
public sealed class SecurePrefsStore : IDisposable
{
    private const int BlockSize = 16;
    private const int KeyCacheLimit = 512;

    // Strict: a damaged entry must fail to read rather than turn into replacement characters.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private AesEcbCipher? _entryCipher;
    private AesEcbCipher? _fileCipher;
    private Dictionary<string, string> _dict = new(StringComparer.Ordinal);

    // E(key) is a pure function of the key under one entry key; keys are a small fixed set.
    private readonly Dictionary<string, string> _keyCache = new(StringComparer.Ordinal);

    // Entries read from the save file and not written since: their text is checked when read.
    private readonly HashSet<string> _fromFile = new(StringComparer.Ordinal);

    /// <summary>An entry read from the save file was found damaged and removed: its plain key.</summary>
    public event Action<string>? entryRejected;

    public bool IsInitialized { get; private set; }

    /// <summary>Counts every change of the entries; equal counts mean an equal store.</summary>
    public long Version { get; private set; }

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
        var file = CreateCipher(serializeKey, nameof(serializeKey));
        _entryCipher = entry;
        _fileCipher = file;
        _dict = new Dictionary<string, string>(StringComparer.Ordinal);
        _fromFile.Clear();
        _keyCache.Clear();
        Version++;
        IsInitialized = true;
    }

    /// <summary>Forgets the ciphers; the store is not initialised afterwards.</summary>
    public void Dispose()
    {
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
        var cipherLength = AesEcbCipher.CipherLength(n);
        var buffer = ArrayPool<byte>.Shared.Rent(n + cipherLength);
        try
        {
            var plain = buffer.AsSpan(0, n);
            Encoding.UTF8.GetBytes(data, plain);
            var enciphered = buffer.AsSpan(n, cipherLength);
            cipher.Encrypt(plain, enciphered);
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
            var written = cipher.Decrypt(buffer.AsSpan(0, n), plain);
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
        Put(EncryptKey(key), Encrypt(value));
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
        var cipherLength = AesEcbCipher.CipherLength(utf8Json.Length);
        var buffer = ArrayPool<byte>.Shared.Rent(cipherLength);
        try
        {
            var enciphered = buffer.AsSpan(0, cipherLength);
            cipher.Encrypt(utf8Json, enciphered);
            Put(EncryptKey(key), Convert.ToBase64String(enciphered));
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

        return ValueText.TryParse(text, out int v) ? v : Unsuitable(key, "a 32-bit integer", 0);
    }

    public long GetLong(string key)
    {
        if (!TryGetText(key, out var text))
        {
            return 0;
        }

        return ValueText.TryParse(text, out long v) ? v : Unsuitable(key, "a 64-bit integer", 0L);
    }

    public float GetFloat(string key)
    {
        if (!TryGetText(key, out var text))
        {
            return 0f;
        }

        return ValueText.TryParse(text, out float v) ? v : Unsuitable(key, "a number", 0f);
    }

    public bool GetBool(string key)
    {
        if (!TryGetText(key, out var text))
        {
            return false;
        }

        return ValueText.TryParse(text, out bool v) ? v : Unsuitable(key, "True or False", false);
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

    public bool DeleteKey(string key)
    {
        var e = EncryptKey(key);
        _fromFile.Remove(e);
        Version++;
        return _dict.Remove(e);
    }

    /// <summary>Removes every entry; the keys and <see cref="IsInitialized"/> stay.</summary>
    public void Clear()
    {
        RequireInit();
        _dict.Clear();
        _fromFile.Clear();
        Version++;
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

            var block = new byte[AesEcbCipher.CipherLength(at)];
            file.Encrypt(buffer.AsSpan(0, at), block);
            return block;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Replaces the entries with those of a save block, keeping every entry the block still holds
    /// whole. The store is emptied first. Nothing read from the block throws: a damaged or cut-off
    /// block costs the entries its damage touched (see <see cref="SaveBlockText"/>), a key found
    /// twice keeps its first value, and a block under another file key or of no save at all leaves
    /// the store empty. Each entry kept deciphers; whether its text suits its owner is checked when
    /// the owner reads it (a typed getter, or <see cref="Reject"/>).
    /// </summary>
    /// <returns>What was kept and what was lost, for the save file to report and act on.</returns>
    public SaveBlockReport Deserialize(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var file = FileCipher();
        _dict.Clear();
        _fromFile.Clear();
        Version++;
        var report = new SaveBlockReport { CutOff = data.Length % BlockSize != 0 };
        var whole = data.Length - (data.Length % BlockSize);
        if (whole == 0)
        {
            report.Damaged = data.Length > 0;
            return report;
        }

        var plain = file.DecryptWithoutPadding(data.AsSpan(0, whole));
        var text = plain.AsSpan();
        var pad = plain[^1];
        if (!report.CutOff && pad is >= 1 and <= BlockSize && text[^pad..].IndexOfAnyExcept(pad) < 0)
        {
            text = text[..^pad];
        }
        else
        {
            // The last block is damaged or missing: what it held is lost, the rest is not.
            report.Damaged = true;
        }

        var split = SaveBlockText.Split(text, CanDecrypt);
        report.DamagedLines = split.DamagedLines;
        foreach (var lost in split.KeysOfLostValues)
        {
            report.LostKeys.Add(Decrypt(lost));
        }

        foreach (var (key, value) in split.Entries)
        {
            if (!_dict.TryAdd(key, value))
            {
                report.Duplicates.Add(Decrypt(key));
                continue;
            }

            _fromFile.Add(key);
        }

        report.Entries = _dict.Count;
        report.Damaged |= report.DamagedLines > 0 || report.LostKeys.Count > 0 || report.Duplicates.Count > 0;
        return report;
    }

    /// <summary>Reads a save block into plain key and value texts without touching the store; only whole entries are read.</summary>
    public Dictionary<string, string> DeserializeToDictionary(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var whole = data.Length - (data.Length % BlockSize);
        if (whole == 0)
        {
            return result;
        }

        var plain = FileCipher().DecryptWithoutPadding(data.AsSpan(0, whole));
        var pad = plain[^1];
        var text = whole == data.Length && pad is >= 1 and <= BlockSize && plain.AsSpan(plain.Length - pad).IndexOfAnyExcept(pad) < 0
            ? plain.AsSpan(0, plain.Length - pad)
            : plain.AsSpan();
        foreach (var (key, value) in SaveBlockText.Split(text, CanDecrypt).Entries)
        {
            result.TryAdd(Decrypt(key), Decrypt(value));
        }

        return result;
    }

    /// <summary>
    /// An owner found that the stored text of <paramref name="key"/> does not suit it (wrong kind
    /// of text, out of range). An entry read from the save file is damaged: it is removed, so the
    /// owner's default holds, one log line names the key, and <see cref="entryRejected"/> tells the
    /// save file (which keeps the file aside). An entry written in this run is the caller's own
    /// value and is left alone.
    /// </summary>
    /// <returns>Whether the entry came from the file and was removed.</returns>
    public bool Reject(string key, string reason)
    {
        var e = EncryptKey(key);
        if (!_fromFile.Remove(e))
        {
            return false;
        }

        _dict.Remove(e);
        Log.Error($"Error parsing save file: the entry \"{key}\" {reason}; it goes back to its default.");
        entryRejected?.Invoke(key);
        return true;
    }

    /// <summary>Whether the entry of <paramref name="key"/> was read from the save file and not written since.</summary>
    public bool IsFromFile(string key) => _fromFile.Contains(EncryptKey(key));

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

    private void Put(string encipheredKey, string encipheredValue)
    {
        _dict[encipheredKey] = encipheredValue;
        _fromFile.Remove(encipheredKey);
        Version++;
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

    /// <summary>A text from the file that is not <paramref name="what"/> is damage; one written in this run is the caller's mistake.</summary>
    private T Unsuitable<T>(string key, string what, T absent) =>
        Reject(key, "is not " + what) ? absent : throw new FormatException($"The stored value of \"{key}\" is not {what}.");

    private static AesEcbCipher CreateCipher(string key, string name)
    {
        ArgumentNullException.ThrowIfNull(key, name);
        var bytes = Encoding.UTF8.GetBytes(key);
        if (bytes.Length is not (16 or 24 or 32))
        {
            throw new ArgumentException($"The {name} must be 16, 24 or 32 bytes of UTF-8 text; it is {bytes.Length}.", name);
        }

        return new AesEcbCipher(bytes);
    }

    private AesEcbCipher EntryCipher() => _entryCipher ?? throw NotInitialized();

    private AesEcbCipher FileCipher() => _fileCipher ?? throw NotInitialized();

    private void RequireInit()
    {
        if (!IsInitialized)
        {
            throw NotInitialized();
        }
    }

    private static InvalidOperationException NotInitialized() => new("SecurePrefs is not initialized: call SecurePrefs.Init first.");
}
