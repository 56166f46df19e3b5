using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Haptics;
using Engine.Hosting;
using Engine.Platform;
using Engine.Raylib;

namespace App;

/// <summary>
/// The executable: reads the command line, opens the log in the data directory, picks the window
/// or the headless host, builds the first scene (recording the run, or replaying one, when asked)
/// and runs the frame loop until the game quits (window closed, SIGINT/SIGTERM, after --frames, or
/// at the end of a replay). Exit codes: 0 done, 1 failed while running
/// (details in the log), 2 bad command line, bad configuration or no display (one line on stderr).
/// </summary>
internal static class Program
{
    private const int BenchFrames = 600;

    private static int Main(string[] args)
    {
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (OptionException e)
        {
            Console.Error.WriteLine($"cairnix: {e.Message}");
            return 2;
        }

        if (options.Help)
        {
            Console.Out.WriteLine(AppOptions.Usage);
            return 0;
        }

        string dataDir;
        var freshReplayDir = options.Replay is not null && options.DataDir is null;
        try
        {
            // A replay writes a save of its own: unless told where, it plays in a directory of its own.
            dataDir = AppPaths.EnsureDirectory(freshReplayDir ? Directory.CreateTempSubdirectory("cairnix-replay-").FullName : AppPaths.ResolveDataDirectory(options.DataDir));
            Log.OpenFile(Path.Combine(dataDir, "log.txt"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"cairnix: the data directory cannot be used: {e.Message}");
            return 2;
        }

        // Game code that resolves the data directory itself finds the one chosen here.
        Environment.SetEnvironmentVariable(AppPaths.DataDirEnvironmentVariable, dataDir);
        Log.ConsoleLevel = LogLevel.Warning;
        try
        {
            if (options.ShotScreens is { } screens)
            {
                return ScreenShots.Run(options, screens);
            }

            using var signals = new QuitSignals();
            using var start = GameStart.Prepare(options, dataDir);
            if (freshReplayDir)
            {
                Console.Out.WriteLine($"replay data directory: {dataDir}");
            }

            return options.Headless ? RunHeadless(options, signals, start) : RunWindow(options, signals, start);
        }
        catch (OptionException e)
        {
            ToFileOnly(() => Log.Error(e.Message));
            Console.Error.WriteLine($"cairnix: {e.Message}");
            return 2;
        }
        catch (Qorv.ConfigException e)
        {
            // Bad configuration or scene data: nothing was started, nothing is touched.
            ToFileOnly(() => Log.Error(e.Message));
            Console.Error.WriteLine($"cairnix: {e.Message}");
            return 2;
        }
        catch (DisplayUnavailableException e)
        {
            ToFileOnly(() => Log.Error(e.Message));
            Console.Error.WriteLine($"cairnix: {e.Message}");
            return 2;
        }
        catch (Exception e)
        {
            ToFileOnly(() => Log.Exception(e, "Stopped by an error"));
            Console.Error.WriteLine($"cairnix: stopped by an error: {e.Message} (details in {Log.FilePath})");
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static int RunHeadless(AppOptions options, QuitSignals signals, GameStart start)
    {
        using var host = new HeadlessHost(1f / 60f, start.Seed);
        var runtime = host.Runtime;
        runtime.Screen.Width = options.Width;
        runtime.Screen.Height = options.Height;
        signals.Attach(runtime.Lifecycle);
        start.Boot(runtime);
        using var bot = StartBot(options, start, runtime, host.Input);

        // A frame count, a replay or the autoplay runs as fast as it can; otherwise the game keeps
        // real time until asked to quit. The last of the frames delivers a quit, as closing the
        // window would, so the game saves; a replay asks for its quit in the frame it was recorded
        // in, the autoplay once its game seconds are over.
        var paced = options.Frames is null && start.Replay is null && bot is null;
        var clock = Stopwatch.StartNew();
        for (var frame = 0L; !runtime.Lifecycle.QuitRequested; frame++)
        {
            if (frame + 1 == options.Frames)
            {
                runtime.Lifecycle.RequestQuit();
            }

            host.Step();
            var ahead = TimeSpan.FromSeconds((frame + 1) / 60.0) - clock.Elapsed;
            if (paced && ahead > TimeSpan.Zero)
            {
                Thread.Sleep(ahead);
            }
        }

        PrintEndState(options, runtime, bot);
        return 0;
    }

    /// <summary>The bot, when asked for, pressing the keys of <paramref name="input"/> (the runtime's own input, or what a recorder wraps).</summary>
    private static Cairnix.AutoplayBot? StartBot(AppOptions options, GameStart start, Runtime runtime, Engine.Input.ScriptedInput input) =>
        options.Autoplay is { } mode ? new Cairnix.AutoplayBot(runtime, input, mode, start.Seed, options.Seconds) : null;

    private static int RunWindow(AppOptions options, QuitSignals signals, GameStart start)
    {
        var memory = new WindowMemory(options, start.DataDir);

        // A replay shows the picture at the size it was recorded at.
        var (width, height) = start.Replay?.FirstScreen is { } recorded && !options.SizeGiven ? recorded : (options.Width, options.Height);
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Placement = memory.Placement,
            Width = width,
            Height = height,
            Msaa = options.Msaa,
            Uncapped = options.Uncapped,
            AssetDirectory = AppPaths.DefaultAssetDirectory,
        });
        var audio = AudioDeviceFactory.Create(enabled: !options.NoSound && !options.BenchWindow);
        try
        {
            // With the autoplay, the bot's keys are the game's input; the window's keys still work the window.
            var botInput = options.Autoplay is null ? null : new Engine.Input.ScriptedInput();
            using var runtime = new Runtime(start.Seed, botInput ?? (Engine.Input.IInputSource)host.Input, audio);
            runtime.Screen.Dpi = MonitorMetrics.Dpi();
            HapticDevices.Use(runtime, new GamepadRumble());
            signals.Attach(runtime.Lifecycle);
            start.Boot(runtime);
            using var bot = botInput is null ? null : StartBot(options, start, runtime, botInput);
            var interactive = options.BenchWindow ? InteractiveFrame.Watch(runtime) : null;
            if (options.BenchEffects)
            {
                BenchEffects.Start(runtime);
            }

            var frames = options.Frames ?? (options.BenchWindow ? BenchFrames : null);
            var times = options.BenchWindow ? new FrameTimes(frames ?? BenchFrames) : null;
            var work = options.BenchWindow ? new FrameTimes(frames ?? BenchFrames) : null;
            var sinceProcessStart = options.BenchWindow ? SinceProcessStart() : TimeSpan.Zero;
            var result = host.Run(runtime, frames, options.Screenshot, times, work);
            memory.Remember(host.WindowState);
            if (options.Screenshot is not null)
            {
                if (result.ScreenshotError is { } error || result.ScreenshotPath is null)
                {
                    Log.Error($"Screenshot: {result.ScreenshotError ?? "the run ended before a picture was drawn"}");
                    return 1;
                }

                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"screenshot: {Path.GetFullPath(result.ScreenshotPath!)} {result.ScreenshotSize.Width}x{result.ScreenshotSize.Height}"));
            }

            PrintEndState(options, runtime, bot);
            if (options.BenchWindow)
            {
                WindowBenchReport.Print(options, result, times!, work!, sinceProcessStart.TotalSeconds + result.FirstFrameSeconds, interactive!.SecondsFromProcessStart, host.LabelPictureCount, host.UiDrawCalls);
            }

            return 0;
        }
        finally
        {
            AudioDeviceFactory.Release(audio);
        }
    }

    /// <summary>
    /// Time since the process started, for the window benchmark only: in a method of its own, so
    /// compiling the window's run does not load the process-table reader for every player.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static TimeSpan SinceProcessStart() => DateTime.Now - Process.GetCurrentProcess().StartTime;

    /// <summary>A recorded or replayed run ends with a line that tells its end state, to compare the two; the autoplay with its summary.</summary>
    private static void PrintEndState(AppOptions options, Runtime runtime, Cairnix.AutoplayBot? bot)
    {
        if (options.Record is not null || options.Replay is not null)
        {
            Console.Out.WriteLine(EndState.Describe(runtime));
        }

        if (bot is not null)
        {
            Console.Out.WriteLine(bot.Stats.Summary);
        }
    }

    /// <summary>Writes to the log file without repeating it on stderr (the caller prints its own one line).</summary>
    private static void ToFileOnly(Action write)
    {
        var level = Log.ConsoleLevel;
        Log.ConsoleLevel = (LogLevel)int.MaxValue;
        try
        {
            write();
        }
        finally
        {
            Log.ConsoleLevel = level;
        }
    }
}
