using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Cairnix;
using Qorv;

namespace Bench.Window;

/// <summary>
/// The window under a real (virtual) display, against its reference in the same run: the game is
/// started with <c>--bench-window</c> on a data directory whose save holds a full column of 17
/// blocks, so it draws the real board at its tallest; the reference is the bare raylib window of
/// bench/BareWindow drawing 17 cubes with numbers. Rounds alternate game, release build (when one
/// is published in out/cairnix) and reference, so load from other work on the machine falls on
/// all of them alike; the table gives each figure's range over the rounds and the game's ratio to
/// the reference round by round. The same bare window also runs filling its picture as the board
/// does (sky gradient and floor, --backdrop): not a goal, it shows what the picture's pixels cost.
/// One uncapped run of each follows. --baseline=PATH adds another
/// build of the game to the rounds, for before-and-after figures. Needs DISPLAY (xvfb-run).
/// </summary>
internal sealed class WindowBenchmark : IBenchmark
{
    private const string Cpu = "cpu per second of play";
    private const string Peak = "peak resident MB (VmHWM)";
    private const string FirstFrame = "first frame s (from process start)";
    private const string Median = "frame ms median";
    private const string P99 = "frame ms p99";
    private const string Steady = "steady allocation bytes/frame";

    public string Name => "window";

    public string Description => "window CPU, memory, start-up and frame times of the board with 17 blocks vs a bare raylib window (needs a display)";

    public void Run(BenchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (Locate(out var root, out var app, out var bare) is { } skipped)
        {
            Console.WriteLine(skipped);
            return;
        }

        var release = Path.Combine(root, "out", "cairnix", "Cairnix");
        var targets = new List<Target>
        {
            new("game", "dotnet", [app, "--bench-window"], NeedsSave: true),
            new("reference", "dotnet", [bare], NeedsSave: false),
            new("backdrop", "dotnet", [bare, "--backdrop"], NeedsSave: false),
        };
        if (File.Exists(release))
        {
            targets.Insert(1, new Target("release build", release, ["--bench-window"], NeedsSave: true));
        }

        if (options.Baseline is { } baseline)
        {
            targets.Insert(1, BaselineTarget(baseline));
            Console.WriteLine($"baseline: {targets[1].Executable} {string.Join(' ', targets[1].Arguments)}");
        }

        Console.WriteLine($"app: {app}");
        Console.WriteLine($"reference: {bare}");
        Console.WriteLine(File.Exists(release) ? $"release build: {release}" : "release build: none in out/cairnix (see README)");
        var frames = options.Quick ? "120" : "600";
        var rounds = options.Quick ? 1 : 3;
        var figures = targets.ToDictionary(t => t.Name, _ => new List<Dictionary<string, double>>());
        for (var round = 1; round <= rounds; round++)
        {
            foreach (var t in targets)
            {
                var f = RunOnce(t, ["--frames", frames], Path.Combine(Path.GetDirectoryName(app)!, "assets"));
                figures[t.Name].Add(f);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"round {round} {t.Name,-13} cpu/s {Get(f, Cpu):F3}  peak MB {Get(f, Peak):F1}  first frame s {Get(f, FirstFrame):F3}  median {Get(f, Median):F2}  p99 {Get(f, P99):F2}"));
            }
        }

        Console.WriteLine();
        Console.WriteLine($"capped at 60 fps, {rounds} round(s) of {frames} frames; ranges over the rounds, ratios round by round");
        Console.WriteLine($"{"figure",-50} {"game",-15} {"reference",-15} {"game vs reference",-20} goal");
        Row(figures, Cpu, "F3", ratio: true, "<= 1.5x");
        Row(figures, Peak, "F1", ratio: false, "<= +20 MiB");
        Row(figures, FirstFrame, "F3", ratio: false, "<= 0.45 s");
        Row(figures, Median, "F2", ratio: false, "");
        Row(figures, P99, "F2", ratio: false, "<= reference");
        if (figures.TryGetValue("baseline", out var before))
        {
            foreach (var (key, format) in new[] { (Cpu, "F3"), (Peak, "F1"), (FirstFrame, "F3"), (P99, "F2") })
            {
                Console.WriteLine($"{"baseline " + key,-50} {Range(before, key, format),-15}");
            }
        }

        // Not a goal: the same window also filling its picture as the board does (sky and floor),
        // which shows how much of the game's processor time is the picture's pixels.
        Row(figures, Cpu, "F3", ratio: true, "(for reference)", reference: "backdrop");

        if (figures.ContainsKey("release build"))
        {
            // The same comparisons for the build players get: its figures stand in the game column.
            Row(figures, FirstFrame, "F3", ratio: false, "<= 0.3 s", build: "release build");
            Row(figures, Peak, "F1", ratio: false, "<= +20 MiB", build: "release build");
            Row(figures, Cpu, "F3", ratio: true, "<= 1.5x", build: "release build");
        }

        // The HUD's heaviest moments over the tallest column: confetti, the level-up banner and a
        // gem fly-in every 2 s (--bench-effects), at the 60 fps cap.
        Console.WriteLine();
        var assets = Path.Combine(Path.GetDirectoryName(app)!, "assets");
        for (var round = 1; round <= rounds; round++)
        {
            var f = RunOnce(targets[0], ["--frames", frames, "--bench-effects"], assets);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"effects round {round}: confetti, level-up and 30 gems flying in every 2 s: frame ms median {Get(f, Median):F2}  p99 {Get(f, P99):F2} (goal <= 16.7)  steady bytes/frame {Get(f, Steady):F1}"));
        }

        Console.WriteLine();
        foreach (var t in targets.Where(t => t.Name != "release build"))
        {
            var f = RunOnce(t, ["--frames", frames, "--uncapped"], Path.Combine(Path.GetDirectoryName(app)!, "assets"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"uncapped {t.Name,-10} frame ms median {Get(f, Median):F2}  p99 {Get(f, P99):F2}  fps {1000.0 / Get(f, Median):F0}"));
        }
    }

    private static void Row(Dictionary<string, List<Dictionary<string, double>>> figures, string key, string format, bool ratio, string goal, string build = "game", string reference = "reference")
    {
        var game = figures[build];
        var against = figures[reference];
        var n = Math.Min(game.Count, against.Count);
        var diffs = Enumerable.Range(0, n).Select(i => ratio ? Get(game[i], key) / Get(against[i], key) : Get(game[i], key) - Get(against[i], key)).ToList();
        var inv = CultureInfo.InvariantCulture;
        var compare = diffs.Count == 0 ? ""
            : ratio ? string.Create(inv, $"{diffs.Min():F2}-{diffs.Max():F2}x")
            : string.Create(inv, $"{diffs.Min():+0.000;-0.000}..{diffs.Max():+0.000;-0.000}");
        var label = (build == "game" ? key : build + " " + key) + (reference == "reference" ? string.Empty : " vs " + reference);
        Console.WriteLine($"{label,-50} {Range(game, key, format),-15} {Range(against, key, format),-15} {compare,-20} {goal}");
    }

    private static string Range(List<Dictionary<string, double>> runs, string key, string format)
    {
        var values = runs.Select(r => Get(r, key)).Where(double.IsFinite).ToList();
        return values.Count == 0 ? "n/a" : values.Min().ToString(format, CultureInfo.InvariantCulture) + "-" + values.Max().ToString(format, CultureInfo.InvariantCulture);
    }

    private static double Get(Dictionary<string, double> figures, string key) => figures.TryGetValue(key, out var v) ? v : double.NaN;

    /// <summary>A game build to compare with: a published folder's executable, or a Cairnix.dll started by the dotnet host.</summary>
    private static Target BaselineTarget(string path)
    {
        var executable = Directory.Exists(path) ? Path.Combine(path, "Cairnix") : path;
        return executable.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
            ? new Target("baseline", "dotnet", [Path.GetFullPath(executable), "--bench-window"], NeedsSave: true)
            : new Target("baseline", Path.GetFullPath(executable), ["--bench-window"], NeedsSave: true);
    }

    /// <summary>Runs one target to its end and reads its "name: value" lines.</summary>
    private static Dictionary<string, double> RunOnce(Target target, string[] extra, string assets)
    {
        var data = Path.Combine(Path.GetTempPath(), $"cairnix-bench-{Environment.ProcessId}");
        var psi = new ProcessStartInfo(target.Executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in target.Arguments.Concat(extra))
        {
            psi.ArgumentList.Add(a);
        }

        if (target.NeedsSave)
        {
            WriteFullColumnSave(data, assets);
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(data);

            // The game picks a fresh seed each launch; the measured runs play the same one.
            psi.ArgumentList.Add("--seed");
            psi.ArgumentList.Add("1");
        }

        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            Console.WriteLine($"{target.Name} failed (exit {p.ExitCode}): {stderr.Result.Trim()}");
        }

        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }

        var figures = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var line in stdout.Split('\n'))
        {
            var colon = line.LastIndexOf(": ", StringComparison.Ordinal);
            if (colon > 0 && double.TryParse(line.AsSpan(colon + 2).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            {
                figures[line[..colon]] = v;
            }
        }

        return figures;
    }

    /// <summary>A save whose column is 17 blocks standing at exact heights, no two equal neighbours (nothing fuses).</summary>
    internal static void WriteFullColumnSave(string dataDirectory, string assetDirectory)
    {
        const int height = 17;
        using var game = new Engine.Core.Runtime();
        var config = AppConfig.Load(assetDirectory);
        var save = new SaveFile(dataDirectory, config.SaveFileName);
        save.Load(config);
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

    /// <summary>
    /// The repository and the built app and reference of this configuration; the reason to skip
    /// (no display, not built) when they cannot be run.
    /// </summary>
    internal static string? Locate(out string root, out string app, out string bare)
    {
        root = app = bare = string.Empty;
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return "skipped: no display (run under xvfb-run -a -s '-screen 0 1280x1024x24')";
        }

        var config = Path.GetFileName(Path.GetDirectoryName(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)))!;
        root = FindRoot() ?? string.Empty;
        app = Path.Combine(root, "src", "App", "bin", config, "net10.0", "Cairnix.dll");
        bare = Path.Combine(root, "bench", "BareWindow", "bin", config, "net10.0", "BareWindow.dll");
        return root.Length > 0 && File.Exists(app) && File.Exists(bare) ? null : $"skipped: the app or the reference is not built ({app}, {bare})";
    }

    private static string? FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Cairnix.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    private sealed record Target(string Name, string Executable, string[] Arguments, bool NeedsSave);
}
