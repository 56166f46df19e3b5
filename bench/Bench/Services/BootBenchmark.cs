/*
 * Measures start-up in two ways. Run first boots the app several times in this process through
 * AppRun, keeping the first boot apart as the cold one. RunWindow then launches the built app as
 * child processes, one after another, and picks the timings out of their standard output. It needs
 * DISPLAY to be set and FindApp to find a build; otherwise it prints why it was skipped.
 */
using System.Diagnostics;
using System.Globalization;

namespace Bench.Services;

/// <summary>
/// Start-up through the boot scene. Headless, in this process: the boot scene's build (the hub's
/// whole start-up) and the frames until the game scene is shown, cold (the first boot of the
/// process) and warm. In the window, when a display and the built app are there: the app is started
/// with --bench-window several times and its "first interactive game frame" line (process start to
/// the end of the first game frame that takes the pointer, fade starting) is collected; the goal is
/// 1.0 s.
/// </summary>
internal sealed class BootBenchmark : IBenchmark
{
    /// <summary>
    /// Read matches these labels from the start of a line up to a colon, so they must equal the
    /// app's output exactly; a label that differs yields no samples and raises no error.
    /// </summary>
    private const string Interactive = "first interactive game frame s (from process start)";
    private const string FirstFrame = "first frame s (from process start)";

    public string Name => "boot";

    public string Description => "start-up through the boot scene: headless build and frames to the game, window process start to the first interactive game frame";

    public void Run(BenchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var runs = options.Quick ? 3 : 10;
        var build = new List<double>();
        var toGame = new List<double>();
        var frames = 0;
        for (var i = 0; i < runs; i++)
        {
            // Started before AppRun is constructed, so the time to the game includes the build.
            // Disposal comes at the end of each pass, after both readings, and is not timed.
            var clock = Stopwatch.StartNew();
            using var app = new AppRun();
            var built = clock.Elapsed.TotalMilliseconds;
            frames = app.StepUntilShown();
            build.Add(built);
            toGame.Add(clock.Elapsed.TotalMilliseconds);
        }

        // Index 0 is the cold boot; Skip(1) leaves 2 warm values when quick and 9 otherwise.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"headless boot scene build ms: cold {build[0]:F1}, warm median {Stats.Median(build.Skip(1).ToList()):F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"headless boot to game shown ms: cold {toGame[0]:F1}, warm median {Stats.Median(toGame.Skip(1).ToList()):F1} ({frames} frames of 1/60 s; the ad network reports ready after its start delay)"));
        RunWindow(options);
    }

    private static void RunWindow(BenchOptions options)
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("window: skipped, no display (run under xvfb-run -a -s '-screen 0 1280x1024x24')");
            return;
        }

        var app = FindApp();
        if (app is null)
        {
            Console.WriteLine("window: skipped, the app is not built");
            return;
        }

        var interactive = new List<double>();
        var first = new List<double>();
        for (var i = 0; i < (options.Quick ? 3 : 8); i++)
        {
            // Process id and run index give each launch its own data directory, so launches of one
            // benchmark run do not share saved state.
            var data = Path.Combine(Path.GetTempPath(), $"cairnix-bench-boot-{Environment.ProcessId}-{i}");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { app, "--bench-window", "--frames", "90", "--data-dir", data })
            {
                psi.ArgumentList.Add(a);
            }

            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            Read(stdout, Interactive, interactive);
            Read(stdout, FirstFrame, first);
            // Clean-up is best effort: an IOException, which includes a directory that does not
            // exist, does not end the benchmark.
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        Console.WriteLine($"app: {app}");
        // Min and Max throw on an empty list of doubles, so DefaultIfEmpty supplies one NaN when
        // no line was matched.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window first frame s: median {Stats.Median(first):F3} (min {first.DefaultIfEmpty(double.NaN).Min():F3}, max {first.DefaultIfEmpty(double.NaN).Max():F3})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window first interactive game frame s: median {Stats.Median(interactive):F3} (min {interactive.DefaultIfEmpty(double.NaN).Min():F3}, max {interactive.DefaultIfEmpty(double.NaN).Max():F3}; goal 1.0) over {interactive.Count} runs"));
    }

    private static void Read(string stdout, string name, List<double> into)
    {
        foreach (var line in stdout.Split('\n'))
        {
            // The text after the colon is parsed culture-independently, and the Float style
            // accepts surrounding white space, including a carriage return left by the split: a
            // label followed by ": 0.412" adds 0.412.
            if (line.StartsWith(name + ":", StringComparison.Ordinal)
                && double.TryParse(line[(name.Length + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            {
                into.Add(v);
            }
        }
    }

    private static string? FindApp()
    {
        // Takes the configuration from the parent of the output folder, so bin/Release/net10.0/
        // gives Release and the app is looked for in the same configuration. The trailing
        // separator must go first, or GetDirectoryName would strip only that and the result would
        // be net10.0.
        var config = Path.GetFileName(Path.GetDirectoryName(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)))!;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Cairnix.slnx")))
            {
                var app = Path.Combine(dir.FullName, "src", "App", "bin", config, "net10.0", "Cairnix.dll");
                // The nearest folder with the solution file decides: if the app is not built
                // there, the search ends with null instead of climbing further.
                return File.Exists(app) ? app : null;
            }
        }

        return null;
    }
}
