/*
 * Starts the app in a child process and checks what the run leaves behind. The boot test reads the
 * picture from a screenshot, the event order from a file of JSON lines and the errors from the
 * log. The benchmark test takes its one figure from standard output.
 */
using System.Text.Json;
using Window.Tests.Support;

namespace Window.Tests.App;

/// <summary>The app started as a player starts it, through its boot scene, in a real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class BootWindowTests
{
    [WindowFact]
    public void The_boot_scene_fades_the_game_in_with_the_house_banner_along_the_bottom_and_records_analytics()
    {
        using var dir = new TempDirectory();
        var shot = dir.File("shot.png");

        var run = AppProcess.Run(["--frames", "90", "--screenshot", shot, "--data-dir", dir.Path, "--no-sound"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var png = PngImage.Load(shot);

        // The first creative's background at the banner's left edge; the game above it, no overlay left.
        var (r, g, b, _) = png[4, png.Height - 4];
        // Each channel may be off by up to 15, so red, 0x5A or 90, passes from 75 to 105.
        Assert.True(Math.Abs(r - 0x5A) < 16 && Math.Abs(g - 0x8C) < 16 && Math.Abs(b - 0xBE) < 16, $"banner edge is ({r}, {g}, {b})");
        var colours = new HashSet<int>();
        // Every fourth pixel each way is enough for a count, and stopping 80 pixels short of the
        // bottom keeps the banner's own colours out of it.
        for (var y = 0; y < png.Height - 80; y += 4)
        {
            for (var x = 0; x < png.Width; x += 4)
            {
                var (pr, pg, pb, _) = png[x, y];
                // Packs the three channels into one number, such as 0x5A8CBE, so that the set
                // holds each colour once.
                colours.Add((pr << 16) | (pg << 8) | pb);
            }
        }

        Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours above the banner");

        var lines = File.ReadAllLines(dir.File("analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var names = lines.Select(l => l.GetProperty("name").GetString()).ToList();
        // The first two events are checked in order; bannerShow may come anywhere.
        Assert.Equal(["start", "gameStart"], names.Take(2));
        Assert.Contains("bannerShow", names);
        Assert.DoesNotContain(" E ", File.ReadAllText(dir.File("log.txt")), StringComparison.Ordinal);
    }

    [WindowFact]
    public void The_window_benchmark_reports_when_the_first_game_frame_took_input()
    {
        using var dir = new TempDirectory();

        var run = AppProcess.Run(["--bench-window", "--frames", "60", "--data-dir", dir.Path]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var line = run.Stdout.Split('\n').Single(l => l.StartsWith("first interactive game frame s", StringComparison.Ordinal));
        // The figure is whatever follows the line's last space, read with a decimal point whatever
        // the machine's culture.
        var seconds = double.Parse(line[(line.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 0.05, 30);
    }
}
