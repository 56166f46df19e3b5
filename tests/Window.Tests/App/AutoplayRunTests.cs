/*
 * Runs the app's executable as a child process and judges it by its exit code, its standard output
 * and the files it leaves behind. One test parses a bot run's summary with AutoplayStats; the
 * other chains two runs through a recording file and compares their end line and save bytes. Each
 * test points its runs at a temporary directory of its own.
 */
using Cairnix;
using Window.Tests.Support;

namespace Window.Tests.App;

/// <summary>
/// --autoplay as a user runs it: the game plays itself headless and ends with one summary line; a
/// recording of the bot's play replays without the bot. In the window collection because it starts
/// child processes (see <see cref="AppRunTests"/>).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AutoplayRunTests
{
    [Theory]
    [InlineData("calm", 30)]
    [InlineData("frantic", 12)]
    public void A_short_headless_autoplay_ends_with_a_summary_line_that_reads_back(string mode, int seconds)
    {
        using var dir = new TempDirectory();

        var run = AppProcess.Run(["--headless", "--autoplay", mode, "--seconds", $"{seconds}", "--data-dir", dir.Path]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        // Blank lines are dropped first, so one more printed line of text, or none, fails here.
        var line = Assert.Single(run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        var stats = AutoplayStats.Parse(line);
        Assert.True(stats is not null, $"not a summary: {line}");
        Assert.Equal(mode, AutoplayStats.ModeName(stats.Mode));
        Assert.InRange(stats.GameSeconds, seconds, seconds + 0.1);
        // At 60 frames a game second, the 30 s run must take 1800 to 1802 frames.
        Assert.InRange(stats.Frames, seconds * 60, (seconds * 60) + 2);
        // Frantic play must average a swipe a second, 12 in its 12 s; calm play needs just 3 in 30
        // s.
        Assert.True(stats.Swipes >= (mode == "frantic" ? seconds : 3), $"only {stats.Swipes} swipes");
        Assert.True(stats.Highest >= 8);
        Assert.True(stats.Speed > 1, $"{stats.Speed} game s per wall s");
        Assert.True(File.Exists(Path.Combine(dir.Path, "save.dat")), "the run did not save at its end");
    }

    [Fact]
    public void The_bots_recorded_play_replays_to_the_same_end_without_it()
    {
        using var dir = new TempDirectory();
        var recording = dir.File("bot.replay");

        // The recording lies outside both data directories, so the replay gets the recording but
        // not the first run's save.
        var played = AppProcess.Run(["--headless", "--autoplay", "calm", "--seconds", "40", "--seed", "5", "--record", recording, "--data-dir", dir.File("played")]);
        var replayed = AppProcess.Run(["--headless", "--replay", recording, "--data-dir", dir.File("replayed")]);

        Assert.True(played.ExitCode == 0 && replayed.ExitCode == 0, $"{played.Stderr} {replayed.Stderr}");
        var end = played.Stdout.Split('\n').Single(l => l.StartsWith(global::App.EndState.Prefix, StringComparison.Ordinal));
        Assert.Contains(end, replayed.Stdout, StringComparison.Ordinal);
        Assert.Equal(File.ReadAllBytes(Path.Combine(dir.File("played"), "save.dat")), File.ReadAllBytes(Path.Combine(dir.File("replayed"), "save.dat")));
    }
}
