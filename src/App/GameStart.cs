using System.Text;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Qorv;
using Tesk;

namespace App;

/// <summary>
/// How a run begins: as usual, recording (--record) or replaying a recording (--replay).
/// <see cref="Prepare"/> reads and checks the files before anything runs; <see cref="Boot"/> sets
/// the game up on a runtime that has not run a frame (for a replay, with the recorded starting save
/// written first) and puts the recorder or the replay in front of its input; <see cref="Dispose"/>
/// ends the recording. Main thread only.
/// </summary>
internal sealed class GameStart : IDisposable
{
    private readonly ReplayHeader? _recordHeader;
    private readonly ReplayHeader? _replayHeader;
    private readonly string _saveFile;
    private StreamWriter? _writer;
    private InputRecorder? _recorder;

    private GameStart(AppOptions options, string dataDir, string saveFile, InputReplay? replay, ReplayHeader? replayHeader)
    {
        DataDir = dataDir;
        _saveFile = saveFile;
        Replay = replay;
        _replayHeader = replayHeader;
        Seed = replayHeader?.Seed ?? options.Seed ?? FreshSeed();
        Language = replayHeader is null ? options.Language : replayHeader.Language;
        if (options.Record is { } path)
        {
            _recordHeader = new ReplayHeader(Seed, DateTime.UtcNow, options.Language, LanguageChoice.FromLocale(Environment.GetEnvironmentVariable), File.Exists(saveFile) ? File.ReadAllBytes(saveFile) : null);
            try
            {
                _writer = new StreamWriter(path, append: false, new UTF8Encoding(false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new OptionException($"--record {path}: cannot be written: {e.Message}");
            }
        }
    }

    /// <summary>The run's seed: the recording's, --seed, or a fresh one from the system's entropy, so each launch plays a different run.</summary>
    public int Seed { get; }

    /// <summary>The language asked for this run (the command line's, or the recording's).</summary>
    public string? Language { get; }

    public string DataDir { get; }

    /// <summary>The recording being played, or null.</summary>
    public InputReplay? Replay { get; }

    /// <summary>The recorder, once booted with --record.</summary>
    public InputRecorder? Recorder => _recorder;

    /// <summary>Reads the recording to replay (and checks that the data directory holds no save it would overwrite), or opens the file to record to.</summary>
    /// <exception cref="OptionException">A file cannot be read or written, or is not a recording (one line).</exception>
    /// <exception cref="ConfigException">The app's configuration cannot be read.</exception>
    public static GameStart Prepare(AppOptions options, string dataDir)
    {
        ArgumentNullException.ThrowIfNull(options);
        var saveFile = Path.Combine(dataDir, AppConfig.Load(AppPaths.DefaultAssetDirectory).SaveFileName);
        if (options.Replay is not { } path)
        {
            return new GameStart(options, dataDir, saveFile, null, null);
        }

        InputReplay replay;
        ReplayHeader header;
        try
        {
            replay = InputReplay.Load(path);
            header = ReplayHeader.From(replay, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new OptionException($"--replay: {e.Message}");
        }

        if (File.Exists(saveFile))
        {
            throw new OptionException($"--replay: {dataDir} holds a save, which the replay would overwrite; give an empty directory with --data-dir");
        }

        return new GameStart(options, dataDir, saveFile, replay, header);
    }

    /// <summary>Sets the game up on <paramref name="runtime"/>, which must not have run a frame yet.</summary>
    public void Boot(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (_replayHeader is { } h)
        {
            if (h.StartSave is { } bytes)
            {
                File.WriteAllBytes(_saveFile, bytes);
            }

            // A first start takes its language from the locale: the recorded one, then.
            if (!string.Equals(h.Locale, LanguageChoice.FromLocale(Environment.GetEnvironmentVariable), StringComparison.Ordinal))
            {
                Environment.SetEnvironmentVariable("LC_ALL", h.Locale ?? "C");
            }
        }

        // Both ends of a recording see the same times of day.
        if ((_replayHeader ?? _recordHeader) is { } pinned)
        {
            WallClock.Pin(runtime, pinned.StartUtc);
        }

        App.Boot.Start(runtime, Language, DataDir);
        if (Replay is { } replay)
        {
            replay.Attach(runtime);
            Log.Info($"Replaying {replay.FrameCount} frames (seed {Seed}).");
        }
        else if (_writer is not null)
        {
            _recorder = new InputRecorder(runtime, _writer, _recordHeader!.ToPairs());
            Log.Info($"Recording the run (seed {Seed}).");
        }
        else
        {
            // The one place a run's seed is kept: --seed N plays it again.
            Log.Info($"Started (seed {Seed}).");
        }
    }

    // The runtime's shared generator is seeded from the system's entropy; the seed needs no
    // cryptographic strength, and asking the cryptography library would load it at every start.
    private static int FreshSeed() => Random.Shared.Next(1, int.MaxValue);

    public void Dispose()
    {
        _recorder?.Dispose();
        _writer?.Dispose();
        _writer = null;
    }
}
