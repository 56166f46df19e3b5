using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Tesk;

namespace Qorv;

/// <summary>
/// The save file in the data directory and the moments the store meets it. <see cref="Load"/>
/// starts the store with the configured keys, reads the file into it, writes the first-run
/// settings and registers the ad-pacing remote variables. <see cref="Save"/> and
/// <see cref="SaveInBackground"/> write the store's block. Owned by the hub; main thread only
/// (the disk side of a background save runs on a pool thread, see <see cref="SaveWriter"/>).
/// <para>
/// A player's progress lives in one file, so no file stops the game and none is lost: nothing
/// read from the file throws. Only a regular file of a sane size is opened; anything else there
/// (a directory, a device, a pipe, an empty or huge file) is moved aside unread. A damaged file
/// costs only the entries its damage touched, and an entry whose text does not suit its owner
/// goes back to its default when the owner reads it. The first time anything is dropped in a
/// launch, the file as it was is copied aside under a timestamped name (owner-only) before the
/// next save replaces it; if it cannot be kept, saving stays off for the run rather than lose it.
/// </para>
/// </summary>
public sealed class SaveFile
{
    public const string DefaultFileName = "save.dat";

    /// <summary>The largest file taken for a save: the game writes a few kilobytes.</summary>
    public const long MaxFileBytes = 8L * 1024 * 1024;

    public const string PrefsMuteMusic = "mute";
    public const string PrefsMuteSFX = "mute_sfx";
    public const string PrefsVibration = "vibration";

    public const string InterstitialStartLevelVar = "interstitialStartLevel";
    public const string InterstitialTimerVar = "interstitialTimer";
    public const string RvInterstitialTimerVar = "rvInterstitialTimer";

    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly Action<string> _onEntryRejected;
    private SaveWriter? _writer;
    private SecurePrefsStore? _store;
    private long _savedVersion = -1;
    private bool _keptThisLaunch;
    private bool _savingBlocked;

    public SaveFile(string dataDirectory, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        DataDirectory = Path.GetFullPath(dataDirectory);
        FilePath = Path.Combine(DataDirectory, fileName);
        _onEntryRejected = _ => KeepAside(copy: true);
    }

    public string DataDirectory { get; }

    public string FilePath { get; }

    public string TemporaryPath => FilePath + ".tmp";

    /// <summary>True once <see cref="Load"/> has run; nothing is saved before.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Where the file was kept aside in this launch, if it was.</summary>
    public string? KeptAsidePath { get; private set; }

    /// <summary>How long the last block took to reach the disk, on the thread that wrote it.</summary>
    public TimeSpan LastWriteTime => _writer?.LastWriteTime ?? TimeSpan.Zero;

    /// <summary>Test seam: runs after the temporary file is on disk, before the rename.</summary>
    internal Action<string>? AfterTemporaryWritten
    {
        get => _writer?.AfterTemporaryWritten;
        set => Writer.AfterTemporaryWritten = value;
    }

    private SaveWriter Writer => _writer ??= new SaveWriter(DataDirectory, FilePath, Runtime.Current.Service<SaveStatus>());

    /// <summary>
    /// Starts the store of the current runtime and fills it from the file. A missing file is a
    /// first run. Whatever is wrong with the file is logged ("Error parsing save file: ...", one
    /// line per lost entry naming its key) and start-up goes on with what could be read. Then each
    /// setting that is absent or not a switch gets its first-run value, and the three ad-pacing
    /// remote variables are registered (a stored value of the right kind wins).
    /// </summary>
    public void Load(AppConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (_store is not null)
        {
            _store.entryRejected -= _onEntryRejected;
        }

        SecurePrefs.Init(config.SecurePrefsKey, config.SecurePrefsSerializeKey);
        _store = SecurePrefs.Store;
        _store.entryRejected += _onEntryRejected;
        _savedVersion = -1;
        _keptThisLaunch = false;
        _savingBlocked = false;
        KeptAsidePath = null;
        _ = Writer;
        AppPaths.EnsurePrivateDirectory(DataDirectory);

        if (ReadFile() is { } block)
        {
            Report(SecurePrefs.Deserialize(block));
        }

        // Reading a setting through its getter drops it when it is no switch; then its default holds.
        WriteDefaultUnlessSwitch(PrefsMuteMusic, false);
        WriteDefaultUnlessSwitch(PrefsMuteSFX, false);
        WriteDefaultUnlessSwitch(PrefsVibration, true);

        RemoteVars.Add(InterstitialStartLevelVar, config.InterstitialStartLevel);
        RemoteVars.Add(InterstitialTimerVar, config.InterstitialTimer);
        RemoteVars.Add(RvInterstitialTimerVar, config.RvInterstitialTimer);
        IsLoaded = true;
    }

    /// <summary>
    /// Writes the store's block and waits for the disk. Nothing happens before <see cref="Load"/>,
    /// while saving is blocked, or when the store has not changed since the last save. A failure
    /// is logged ("Error while saving data: ...") and the next save tries again.
    /// </summary>
    /// <returns>Whether the file on disk now holds the store.</returns>
    public bool Save()
    {
        if (TakeBlock() is not { } block)
        {
            if (!IsLoaded || _savingBlocked || _savedVersion < 0)
            {
                return false;
            }

            // Unchanged since the last save, which may still be on its way.
            Flush();
            return Writer.LastWriteSucceeded;
        }

        if (Writer.Write(block))
        {
            return true;
        }

        _savedVersion = -1;
        return false;
    }

    /// <summary>
    /// The save of a frame in play: the block is made now (the store is main-thread state) and
    /// written on a pool thread, so the frame pays only for the block. Same conditions as <see cref="Save"/>.
    /// </summary>
    public void SaveInBackground()
    {
        if (TakeBlock() is { } block)
        {
            Writer.WriteInBackground(block);
        }
    }

    /// <summary>Waits until every save handed over so far is on the disk, and logs how they went.</summary>
    public void Flush() => _writer?.Flush();

    /// <summary>Logs how the background saves finished since the last call; main thread, once a frame.</summary>
    public void ReportOutcomes() => _writer?.ReportOutcomes();

    private byte[]? TakeBlock()
    {
        if (!IsLoaded || _store is not { IsInitialized: true } store || store != SecurePrefs.Store)
        {
            return null;
        }

        if (_savingBlocked)
        {
            // Said once, when the file could not be kept aside.
            return null;
        }

        // An unchanged store is on the disk already, or on its way there; a failed write is tried again.
        if (store.Version == _savedVersion && Writer.LastWriteSucceeded && File.Exists(FilePath))
        {
            return null;
        }

        _savedVersion = store.Version;
        return store.Serialize();
    }

    /// <summary>The file's bytes, or null for a first run or for anything that is no save to read.</summary>
    private byte[]? ReadFile()
    {
        // What a link leads to is what would be read; the link itself is what is moved aside.
        var info = new FileInfo(FilePath);
        var isLink = info.LinkTarget is not null;
        var target = isLink ? info.ResolveLinkTarget(returnFinalTarget: true) ?? info : info;
        if (Directory.Exists(target.FullName))
        {
            return NoSave($"{FilePath} is a directory.");
        }

        if (!target.Exists)
        {
            return isLink ? NoSave($"{FilePath} is a link to nothing.") : null;
        }

        // Devices, pipes and sockets report no length: none of them is opened, where reading
        // could block start-up for ever or never end.
        var length = ((FileInfo)target).Length;
        if (length is 0 or > MaxFileBytes)
        {
            return NoSave(length == 0 ? $"{FilePath} is empty or not a regular file." : $"{FilePath} is {length} bytes, more than a save can be.");
        }

        try
        {
            using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (!stream.CanSeek || stream.Length is 0 or > MaxFileBytes)
            {
                return NoSave($"{FilePath} is not a regular file of a save's size.");
            }

            var block = new byte[stream.Length];
            stream.ReadExactly(block);
            return block;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return NoSave($"{FilePath} cannot be read: {e.Message}");
        }
    }

    private byte[]? NoSave(string what)
    {
        Log.Error("Error parsing save file: " + what);
        KeepAside(copy: false);
        return null;
    }

    private void Report(SaveBlockReport report)
    {
        if (!report.Damaged)
        {
            return;
        }

        if (report.Entries == 0)
        {
            Log.Error("Error parsing save file: nothing in it can be read (another key, or no save at all); the game starts afresh.");
        }
        else
        {
            foreach (var key in report.LostKeys)
            {
                Log.Error($"Error parsing save file: the entry \"{key}\" is damaged; it goes back to its default.");
            }

            foreach (var key in report.Duplicates)
            {
                Log.Error($"Error parsing save file: the entry \"{key}\" is there twice; the first one is kept.");
            }

            // Lines beyond the named losses held entries whose key itself was lost.
            if (report.DamagedLines > report.LostKeys.Count || report.CutOff)
            {
                Log.Error(string.Create(CultureInfo.InvariantCulture,
                    $"Error parsing save file: {(report.CutOff ? "its end is cut off; " : string.Empty)}entries whose key is damaged were dropped; {report.Entries} entries were read."));
            }
        }

        KeepAside(copy: true);
    }

    private void WriteDefaultUnlessSwitch(string key, bool value)
    {
        if (SecurePrefs.HasKey(key))
        {
            _ = SecurePrefs.GetBool(key);
        }

        if (!SecurePrefs.HasKey(key))
        {
            SecurePrefs.SetBool(key, value);
        }
    }

    /// <summary>
    /// Keeps the file as it is under a timestamped name, once per launch: a readable file is
    /// copied (the original stays until a save replaces it whole), anything else is moved.
    /// </summary>
    private void KeepAside(bool copy)
    {
        if (_keptThisLaunch)
        {
            return;
        }

        _keptThisLaunch = true;
        var aside = AsidePath();
        try
        {
            if (copy)
            {
                CopyOwnerOnly(FilePath, aside);
            }
            else
            {
                MoveAside(aside);
            }

            KeptAsidePath = aside;
            Log.Warning($"The save file as it was is kept as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _savingBlocked = true;
            Log.Error($"The damaged save file {FilePath} could not be kept aside ({e.Message}); saving is off for this run.");
            Runtime.Current.Service<SaveStatus>().Failed(e.Message);
        }
    }

    private string AsidePath()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var stem = Path.Combine(DataDirectory, $"{Path.GetFileName(FilePath)}.unreadable-{stamp}");
        var aside = stem;
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}");
        }

        return aside;
    }

    private void MoveAside(string aside)
    {
        var isLink = new FileInfo(FilePath).LinkTarget is not null;
        if (!isLink && Directory.Exists(FilePath))
        {
            Directory.Move(FilePath, aside);
            return;
        }

        File.Move(FilePath, aside, overwrite: false);

        // A link is kept as a link: changing its mode would change what it points at.
        if (!isLink && !OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(aside, OwnerReadWrite);
        }
    }

    private static void CopyOwnerOnly(string from, string to)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerReadWrite;
        }

        using var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var target = new FileStream(to, options);
        source.CopyTo(target);
        target.Flush(flushToDisk: true);
    }
}
