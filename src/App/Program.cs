using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Raylib;

namespace App;

/// <summary>
/// The executable: reads the command line, opens the log in the data directory, picks the window
/// or the headless host, builds the first scene and runs the frame loop until the game quits
/// (window closed, SIGINT/SIGTERM, or after --frames). Exit codes: 0 done, 1 failed while running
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
            Console.Out.Write(AppOptions.Usage);
            return 0;
        }

        string dataDir;
        try
        {
            dataDir = AppPaths.EnsureDirectory(AppPaths.ResolveDataDirectory(options.DataDir));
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
            using var signals = new QuitSignals();
            return options.Headless ? RunHeadless(options, signals) : RunWindow(options, signals, dataDir);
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

    private static int RunHeadless(AppOptions options, QuitSignals signals)
    {
        using var host = new HeadlessHost(1f / 60f, options.Seed);
        var runtime = host.Runtime;
        runtime.Screen.Width = options.Width;
        runtime.Screen.Height = options.Height;
        signals.Attach(runtime.Lifecycle);
        Boot.Start(runtime, options.Language);
        if (options.Frames is { } frames)
        {
            // The last frame delivers a quit, as closing the window would, so the game saves.
            for (var i = 0; i < frames && !runtime.Lifecycle.QuitRequested; i++)
            {
                if (i == frames - 1)
                {
                    runtime.Lifecycle.RequestQuit();
                }

                host.Step();
            }

            return 0;
        }

        // Without a frame count, keep real time until asked to quit.
        var clock = Stopwatch.StartNew();
        var frame = 0L;
        while (!runtime.Lifecycle.QuitRequested)
        {
            host.Step();
            frame++;
            var ahead = TimeSpan.FromSeconds(frame / 60.0) - clock.Elapsed;
            if (ahead > TimeSpan.Zero)
            {
                Thread.Sleep(ahead);
            }
        }

        return 0;
    }

    private static int RunWindow(AppOptions options, QuitSignals signals, string dataDir)
    {
        var memory = new WindowMemory(options, dataDir);
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Placement = memory.Placement,
            Width = options.Width,
            Height = options.Height,
            Msaa = options.Msaa,
            Uncapped = options.Uncapped,
            AssetDirectory = AppPaths.DefaultAssetDirectory,
        });
        var audio = AudioDeviceFactory.Create(enabled: !options.NoSound && !options.BenchWindow);
        try
        {
            using var runtime = new Runtime(options.Seed, host.Input, audio);
            signals.Attach(runtime.Lifecycle);
            Boot.Start(runtime, options.Language);
            var frames = options.Frames ?? (options.BenchWindow ? BenchFrames : null);
            var times = options.BenchWindow ? new FrameTimes(frames ?? BenchFrames) : null;
            var work = options.BenchWindow ? new FrameTimes(frames ?? BenchFrames) : null;
            var sinceProcessStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            var result = host.Run(runtime, frames, options.Screenshot, times, work);
            memory.Remember(host.WindowState);
            if (options.Screenshot is not null)
            {
                if (result.ScreenshotError is { } error)
                {
                    Log.Error($"Screenshot: {error}");
                    return 1;
                }

                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"screenshot: {Path.GetFullPath(result.ScreenshotPath!)} {result.ScreenshotSize.Width}x{result.ScreenshotSize.Height}"));
            }

            if (options.BenchWindow)
            {
                WindowBenchReport.Print(options, result, times!, work!, sinceProcessStart.TotalSeconds + result.FirstFrameSeconds, host.LabelPictureCount);
            }

            return 0;
        }
        finally
        {
            AudioDeviceFactory.Release(audio);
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
