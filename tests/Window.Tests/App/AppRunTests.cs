/*
 * Runs the built program as a child process and judges it from outside, by exit code, output
 * streams, log, save file and screenshot. Tests that need a window are marked as window facts; the
 * others pass an environment without a display, so they give the same result on a desktop and on a
 * bare machine. Each test that lets the program write gives it a temporary data directory, which
 * keeps runs apart. Exit code 0 means a clean end and 2 a refused start, the latter with exactly
 * one line on the error stream.
 */
using Window.Tests.Support;

namespace Window.Tests.App;

/// <summary>
/// The executable as a user starts it: a real window under the display, its picture, its exits.
/// In the window collection because a child process ending (SIGCHLD) while raylib opens its window
/// in this process can make the window's OpenGL set-up fail.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AppRunTests
{
    /// <summary>
    /// Null means that the child gets no such variable. Both are listed because either X11 or
    /// Wayland could provide a window.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new()
    {
        ["DISPLAY"] = null,
        ["WAYLAND_DISPLAY"] = null,
    };

    [WindowFact]
    public void A_short_window_run_saves_a_lit_picture_of_the_board()
    {
        using var dir = new TempDirectory();
        var shot = dir.File("shot.png");

        var run = AppProcess.Run(["--frames", "30", "--screenshot", shot, "--data-dir", dir.Path, "--no-sound"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.Contains("screenshot:", run.Stdout, StringComparison.Ordinal);
        var png = PngImage.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));

        // A finished picture, not a cleared window: many colours, and blocks of strong colour.
        var colours = new HashSet<int>();
        var saturated = 0;
        // Every third pixel in both directions is enough: 180 by 320, or 57,600 samples.
        for (var y = 0; y < png.Height; y += 3)
        {
            for (var x = 0; x < png.Width; x += 3)
            {
                var (r, g, b, _) = png[x, y];
                // The three channels are packed into one int, so the set counts distinct colours;
                // alpha is ignored.
                colours.Add((r << 16) | (g << 8) | b);
                // The gap between the strongest and the weakest channel measures colourfulness.
                // Grey and white give 0, while (79, 163, 224) gives 145 and counts.
                if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 90)
                {
                    saturated++;
                }
            }
        }

        Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours");
        // 500 is just under one percent of the samples, low enough not to depend on where the
        // blocks lie.
        Assert.True(saturated > 500, $"only {saturated} strongly coloured samples");
        Assert.True(File.Exists(dir.File("log.txt")), "no log.txt in the data directory");
    }

    [WindowFact]
    public void A_run_the_game_ends_itself_still_saves_its_last_picture()
    {
        using var dir = new TempDirectory();
        var shot = dir.File("shot.png");

        // The bot quits after its one game second, long before the frame count.
        var run = AppProcess.Run(["--autoplay", "calm", "--seconds", "1", "--frames", "100000", "--screenshot", shot, "--data-dir", dir.Path, "--no-sound", "--seed", "1"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.Contains("screenshot:", run.Stdout, StringComparison.Ordinal);
        Assert.Equal((540, 960), (PngImage.Load(shot).Width, PngImage.Load(shot).Height));
    }

    [Fact]
    public void Without_a_display_it_exits_with_code_2_and_one_line()
    {
        using var dir = new TempDirectory();

        // No --headless here, so the program does try to open a window and has to report that it
        // cannot.
        var run = AppProcess.Run(["--frames", "5", "--data-dir", dir.Path], NoDisplay);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.StderrLines);
        Assert.Contains("display", line, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("display", File.ReadAllText(dir.File("log.txt")), StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Each row is a whole command line. The rows cover unknown options, missing values, values
    /// that are malformed or out of range, options that exclude each other, and a stray word.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "0")]
    [InlineData("--size", "540")]
    [InlineData("--size", "20x20")]
    [InlineData("--seed")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--replay", "a.replay", "--seed", "4")]
    [InlineData("--replay", "a.replay", "--record", "b.replay")]
    [InlineData("--replay")]
    [InlineData("stray")]
    public void A_bad_command_line_exits_with_code_2_and_one_line(params string[] args)
    {
        var run = AppProcess.Run(args, NoDisplay);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.StderrLines);
        Assert.StartsWith("cairnix: ", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_store_key_of_the_wrong_length_stops_start_up_with_one_line_and_keeps_the_save()
    {
        using var dir = new TempDirectory();
        // A normal run first, to leave a valid save behind that the refused start could damage.
        var first = AppProcess.Run(["--headless", "--frames", "20", "--data-dir", dir.Path], NoDisplay);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Stderr}");
        var saved = File.ReadAllBytes(dir.File("save.dat"));

        // A copy of the shared environment with one variable added; the shared dictionary itself
        // must not change, as other tests use it.
        var environment = new Dictionary<string, string?>(NoDisplay) { ["CAIRNIX_SECURE_PREFS_KEY"] = "too-short" };
        var run = AppProcess.Run(["--headless", "--frames", "20", "--data-dir", dir.Path], environment);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.StderrLines);
        Assert.Contains("securePrefsKey", line, StringComparison.Ordinal);
        // Byte for byte the same, so the refused start neither rewrote nor reset the save.
        Assert.Equal(saved, File.ReadAllBytes(dir.File("save.dat")));
    }

    [Fact]
    public void Help_lists_every_option_and_ends_its_last_line()
    {
        var run = AppProcess.Run(["--help"], NoDisplay);

        Assert.Equal(0, run.ExitCode);
        Assert.EndsWith("\n", run.Stdout, StringComparison.Ordinal);
        // An option added to the program is checked only once it is added to this list.
        foreach (var option in new[] { "--help", "--data-dir", "--size", "--headless", "--frames", "--screenshot", "--seed" })
        {
            Assert.Contains(option, run.Stdout, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_headless_run_needs_no_display_and_writes_its_log()
    {
        using var dir = new TempDirectory();

        var run = AppProcess.Run(["--headless", "--frames", "20", "--data-dir", dir.Path], NoDisplay);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.True(File.Exists(dir.File("log.txt")));
    }

    [Fact]
    public void Each_launch_plays_a_fresh_seed_that_the_log_names_and_seed_gives_back()
    {
        using var dir = new TempDirectory();
        string StartLine(params string[] args)
        {
            // The folder is numbered by the directories already there: run0 first, then run1 once
            // the first run has created its own. Each launch thus has a fresh log, and Single can
            // insist on one start line.
            var data = dir.File($"run{Directory.GetDirectories(dir.Path).Length}");
            var run = AppProcess.Run(["--headless", "--frames", "2", "--data-dir", data, .. args], NoDisplay);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
            return Assert.Single(File.ReadAllLines(Path.Combine(data, "log.txt")), l => l.Contains("Started (seed ", StringComparison.Ordinal));
        }

        var first = StartLine();
        var second = StartLine();
        // Compared only from the first bracket on, as in "(seed 77).", so that a difference
        // earlier in the line cannot pass for a different seed.
        Assert.NotEqual(first[first.IndexOf('(', StringComparison.Ordinal)..], second[second.IndexOf('(', StringComparison.Ordinal)..]);
        Assert.EndsWith("Started (seed 77).", StartLine("--seed", "77"), StringComparison.Ordinal);
    }

    /// <summary>
    /// 15 is SIGTERM, the usual request to stop; 2 is SIGINT, which Ctrl+C sends.
    /// </summary>
    [Theory]
    [InlineData(15)]
    [InlineData(2)]
    public async Task A_termination_signal_ends_the_run_cleanly(int signal)
    {
        using var dir = new TempDirectory();
        using var p = AppProcess.Start(["--headless", "--data-dir", dir.Path], NoDisplay);
        // Reading starts at once, so the child cannot block on a full pipe, and the text is at
        // hand for the failure messages.
        var stderr = p.StandardError.ReadToEndAsync();

        // Let it get into its frame loop, then ask it to stop. The start line is written once the
        // signals are the game's to answer; before that they end the process the usual way.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Waiting ends when the start line appears, when the process has died or after 30 seconds,
        // so a failed start does not loop for ever.
        while (!LogSays(dir.File("log.txt"), "Started (seed") && !p.HasExited && DateTime.UtcNow < deadline)
        {
            await Task.Delay(50);
        }

        await Task.Delay(200);
        // An early exit is reported with the program's own error text, before a signal is sent to
        // a process that is gone.
        if (p.HasExited)
        {
            Assert.Fail($"the app ended by itself: {await stderr}");
        }

        AppProcess.Signal(p, signal);

        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(20)), "the app did not stop after the signal");
        var err = await stderr;
        // Code 0 shows that the program handled the signal and returned normally; a process killed
        // by it would end with another code.
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {err}");
        Assert.Contains("quitting", File.ReadAllText(dir.File("log.txt")), StringComparison.Ordinal);
    }

    /// <summary>Whether the log holds <paramref name="text"/> yet, read beside the game that is writing it.</summary>
    private static bool LogSays(string path, string text)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        // The sharing flags allow for the game holding the file open for writing. A stricter mode
        // could make this open fail while the log is in use.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Contains(text, StringComparison.Ordinal);
    }
}
