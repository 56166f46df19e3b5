using System.Globalization;
using Engine.Platform;
using Tesk;

namespace Qorv;

/// <summary>
/// The save file in the data directory and the moments the store meets it. <see cref="Load"/>
/// starts the store with the configured keys, reads the file into it, writes the first-run
/// settings and registers the ad-pacing remote variables. <see cref="Save"/> writes the store's
/// block. Owned by the hub; main thread only.
/// <para>
/// A player's progress lives in one file, so it is never put at risk: a save goes to a temporary
/// file in the same directory, is flushed to the disk and then renamed over the old file, so a
/// crash or a full disk leaves the old file whole. A file that cannot be read is kept aside under a
/// timestamped name before anything can overwrite it; if it cannot be moved, saving stays off for
/// this run rather than replace it.
/// </para>
/// </summary>
public sealed class SaveFile
{
    public const string DefaultFileName = "save.dat";

    public const string PrefsMuteMusic = "mute";
    public const string PrefsMuteSFX = "mute_sfx";
    public const string PrefsVibration = "vibration";

    public const string InterstitialStartLevelVar = "interstitialStartLevel";
    public const string InterstitialTimerVar = "interstitialTimer";
    public const string RvInterstitialTimerVar = "rvInterstitialTimer";

    private byte[]? _lastWritten;
    private bool _savingBlocked;

    public SaveFile(string dataDirectory, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        DataDirectory = Path.GetFullPath(dataDirectory);
        FilePath = Path.Combine(DataDirectory, fileName);
    }

    public string DataDirectory { get; }

    public string FilePath { get; }

    public string TemporaryPath => FilePath + ".tmp";

    /// <summary>True once <see cref="Load"/> has run; nothing is saved before.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Where the last unreadable file was kept, if any.</summary>
    public string? KeptAsidePath { get; private set; }

    /// <summary>Test seam: runs after the temporary file is on disk, before the rename.</summary>
    internal Action<string>? AfterTemporaryWritten { get; set; }

    /// <summary>
    /// Starts the store and fills it from the file. A missing file is a first run; a file that
    /// cannot be read is logged ("Error parsing save file: ...") and kept aside, and start-up goes
    /// on with what the store holds. Then the first-run settings are written if "mute" is absent,
    /// and the three ad-pacing remote variables are registered (a stored value wins).
    /// </summary>
    public void Load(AppConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        SecurePrefs.Init(config.SecurePrefsKey, config.SecurePrefsSerializeKey);
        _lastWritten = null;
        _savingBlocked = false;
        KeptAsidePath = null;
        AppPaths.EnsureDirectory(DataDirectory);

        if (File.Exists(FilePath))
        {
            ReadInto();
        }

        if (!SecurePrefs.HasKey(PrefsMuteMusic))
        {
            SecurePrefs.SetBool(PrefsMuteMusic, false);
            SecurePrefs.SetBool(PrefsMuteSFX, false);
            SecurePrefs.SetBool(PrefsVibration, true);
        }

        RemoteVars.Add(InterstitialStartLevelVar, config.InterstitialStartLevel);
        RemoteVars.Add(InterstitialTimerVar, config.InterstitialTimer);
        RemoteVars.Add(RvInterstitialTimerVar, config.RvInterstitialTimer);
        IsLoaded = true;
    }

    /// <summary>
    /// Writes the store's block through a temporary file and a rename. Nothing happens before
    /// <see cref="Load"/>, while saving is blocked, or when the block equals the one last written.
    /// A failure is logged ("Error while saving data: ...") and the next save tries again.
    /// </summary>
    /// <returns>Whether the file on disk now holds the store.</returns>
    public bool Save()
    {
        if (!IsLoaded || !SecurePrefs.IsInitialized)
        {
            return false;
        }

        if (_savingBlocked)
        {
            Log.Error($"Not saving: the unreadable save file {FilePath} could not be kept aside and would be overwritten.");
            return false;
        }

        var block = SecurePrefs.Serialize();
        if (block.Length == 0)
        {
            return false;
        }

        if (_lastWritten is not null && block.AsSpan().SequenceEqual(_lastWritten) && File.Exists(FilePath))
        {
            return true;
        }

        try
        {
            AppPaths.EnsureDirectory(DataDirectory);
            WriteTemporary(block);
            AfterTemporaryWritten?.Invoke(TemporaryPath);
            File.Move(TemporaryPath, FilePath, overwrite: true);
            _lastWritten = block;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("Error while saving data: " + e.Message);
            TryDelete(TemporaryPath);
            return false;
        }
    }

    private void ReadInto()
    {
        try
        {
            SecurePrefs.Deserialize(File.ReadAllBytes(FilePath));
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            Log.Error("Error parsing save file: " + e.Message);
            KeepAside();
            return;
        }

        var dropped = SecurePrefs.RemoveDamagedEntries();
        if (dropped > 0)
        {
            Log.Error($"Error parsing save file: {dropped} damaged entries were dropped.");
            KeepAside();
        }
    }

    private void KeepAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var stem = Path.Combine(DataDirectory, $"{Path.GetFileName(FilePath)}.unreadable-{stamp}");
        var aside = stem;
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}");
        }

        try
        {
            File.Move(FilePath, aside, overwrite: false);
            KeptAsidePath = aside;
            Log.Warning($"The unreadable save file was kept as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _savingBlocked = true;
            Log.Error($"The unreadable save file {FilePath} could not be kept aside ({e.Message}); saving is off for this run.");
        }
    }

    private void WriteTemporary(byte[] block)
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.Write,
            Share = FileShare.None,
            Options = FileOptions.None,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using var stream = new FileStream(TemporaryPath, options);
        stream.Write(block);
        stream.Flush(flushToDisk: true);
    }

    private static bool IsReadFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException
            or InvalidDataException or FormatException or ArgumentException;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove {path}: {e.Message}");
        }
    }
}
