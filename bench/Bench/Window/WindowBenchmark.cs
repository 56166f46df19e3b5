using System.Diagnostics;
using System.Numerics;
using Cairnix;
using Qorv;
using Tesk;

namespace Bench.Window;

/// <summary>
/// The window under a real (virtual) display: the game executable is started with
/// <c>--bench-window</c> on a data directory whose save holds a full column of 17 blocks, so it
/// draws the real board at its tallest, and reports frame times (capped at 60 fps with vsync,
/// then uncapped), the time from process start to the first drawn frame and the peak resident
/// memory. Needs DISPLAY (run under xvfb-run) and a built app (Release preferred).
/// </summary>
internal sealed class WindowBenchmark : IBenchmark
{
    public string Name => "window";

    public string Description => "window frame times, start-up and memory of the board with 17 blocks (needs a display)";

    public void Run(BenchOptions options)
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("skipped: no display (run under xvfb-run -a -s '-screen 0 1280x1024x24')");
            return;
        }

        var app = FindApp();
        if (app is null)
        {
            Console.WriteLine("skipped: the app is not built (dotnet build -c Release src/App)");
            return;
        }

        Console.WriteLine($"app: {app}");
        var frames = options.Quick ? "120" : "600";
        foreach (var extra in new[] { Array.Empty<string>(), ["--uncapped"] })
        {
            var data = Path.Combine(Path.GetTempPath(), $"cairnix-bench-{Environment.ProcessId}");
            WriteFullColumnSave(data, Path.Combine(Path.GetDirectoryName(app)!, "assets"));
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { app, "--bench-window", "--frames", frames, "--data-dir", data }.Concat(extra))
            {
                psi.ArgumentList.Add(a);
            }

            var clock = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEnd();
            var stderr = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Console.Write(stdout);
            if (p.ExitCode != 0)
            {
                Console.WriteLine($"failed (exit {p.ExitCode}): {stderr.Trim()}");
            }

            Console.WriteLine($"whole run s: {clock.Elapsed.TotalSeconds:F2}");
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>A save whose column is 17 blocks standing at exact heights, no two equal neighbours (nothing fuses).</summary>
    private static void WriteFullColumnSave(string dataDirectory, string assetDirectory)
    {
        const int height = 17;
        RemoteVars.Clear();
        var config = AppConfig.Load(assetDirectory);
        var save = new SaveFile(dataDirectory, config.SaveFileName);
        save.Load(config);
        UserData.ResetCache();
        UserData.SetMaxStack(height);
        var size = GameSceneData.Load(assetDirectory).blockSize;
        var column = new ItemWorldInfo[height];
        for (var i = 0; i < height; i++)
        {
            column[i] = new ItemWorldInfo(new Vector3(0f, (i + 0.5f) * size, 0f), 2L << (i % 16));
        }

        UserData.SaveWorld(new WorldInfo { itemsWorldInfo = column });
        if (!save.Save())
        {
            throw new IOException($"The benchmark's save could not be written to {dataDirectory}.");
        }
    }

    private static string? FindApp()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Cairnix.slnx")))
            {
                return new[] { "Release", "Debug" }
                    .Select(c => Path.Combine(dir.FullName, "src", "App", "bin", c, "net10.0", "Cairnix.dll"))
                    .FirstOrDefault(File.Exists);
            }
        }

        return null;
    }
}
