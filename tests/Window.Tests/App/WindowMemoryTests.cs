/*
 * Starts the game as its own process against a temporary data directory and checks what it leaves
 * in prefs.json. A test seeds that file or leaves it out, lets Run play 40 frames, then parses the
 * result with Read. The file is the only link between one run and the next, so the runs inside a
 * test must keep their order.
 */
using System.Text.Json;
using Window.Tests.Support;

namespace Window.Tests.App;

/// <summary>The window's place, size and fullscreen survive from one run of the game to the next.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowMemoryTests
{
    [WindowFact]
    public void The_window_opens_as_it_was_left_and_a_given_size_wins()
    {
        using var dir = new TempDirectory();
        var prefs = dir.File("prefs.json");

        Run(dir);
        var first = Read(prefs);
        // With no prefs.json to start from, the first run writes the defaults.
        Assert.Equal(("540", "960", "False"), (first["window.width"], first["window.height"], first["window.fullscreen"]));

        // Left last time in fullscreen, from a window at (30, 20) of 500x900: it comes back so, and
        // fullscreen keeps the place to go back to.
        File.WriteAllText(prefs, """{"window.x":"30","window.y":"20","window.width":"500","window.height":"900","window.fullscreen":"True"}""");
        Run(dir);
        var second = Read(prefs);
        Assert.Equal(("30", "20", "500", "900", "True"), (second["window.x"], second["window.y"], second["window.width"], second["window.height"], second["window.fullscreen"]));

        // The size argument replaces width and height only; the fullscreen flag saved by the run
        // before stays True.
        Run(dir, "--size", "600x880");
        var third = Read(prefs);
        Assert.Equal(("600", "880", "True"), (third["window.width"], third["window.height"], third["window.fullscreen"]));
    }

    [WindowFact]
    public void A_damaged_placement_opens_the_default_window_with_one_log_line()
    {
        using var dir = new TempDirectory();
        var prefs = dir.File("prefs.json");
        // Only the width of -5 is bad, yet the placement is dropped as a whole: the valid
        // fullscreen flag comes back as False too.
        File.WriteAllText(prefs, """{"window.x":"30","window.y":"20","window.width":"-5","window.height":"900","window.fullscreen":"True"}""");

        Run(dir);

        Assert.Single(File.ReadAllLines(dir.File("log.txt")), l => l.Contains("prefs.json", StringComparison.Ordinal));
        var after = Read(prefs);
        Assert.Equal(("540", "960", "False"), (after["window.width"], after["window.height"], after["window.fullscreen"]));
    }

    private static void Run(TempDirectory dir, params string[] more)
    {
        var run = AppProcess.Run(["--frames", "40", "--data-dir", dir.Path, "--no-sound", .. more]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
    }

    private static Dictionary<string, string> Read(string path) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
}
