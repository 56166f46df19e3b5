using System.Numerics;
using App;
using Cairnix;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Window.Tests.Support;

namespace Window.Tests.App;

/// <summary>
/// --record and --replay: a scripted run recorded from a saved game replays to the same column,
/// score and save file, in this process (after other games ran in it) and in another process.
/// In the window collection because it starts a child process (see <see cref="AppRunTests"/>).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayRunTests
{
    [Fact]
    public void A_recorded_run_replays_to_the_same_end_and_save_here_and_in_another_process()
    {
        using var dir = new TempDirectory();
        var recording = dir.File("run.replay");
        var played = Directory.CreateDirectory(dir.File("played")).FullName;

        // A game played before, so that the recording starts from a save of its own.
        Play(played, ["--seed", "3", "--lang", "en"], seconds: 6f);
        var (recordedEnd, recordedSave) = Play(played, ["--seed", "11", "--lang", "en", "--record", recording], seconds: 40f);
        Assert.Contains("score", recordedEnd, StringComparison.Ordinal);

        var (replayedEnd, replayedSave) = Replay(recording, Directory.CreateDirectory(dir.File("here")).FullName);
        Assert.Equal(recordedEnd, replayedEnd);
        Assert.Equal(recordedSave, replayedSave);

        var elsewhere = dir.File("elsewhere");
        var run = AppProcess.Run(["--replay", recording, "--headless", "--data-dir", elsewhere], timeout: TimeSpan.FromSeconds(120));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.Contains(recordedEnd, run.Stdout, StringComparison.Ordinal);
        Assert.Equal(recordedSave, File.ReadAllBytes(Path.Combine(elsewhere, "save.dat")));
    }

    [Theory]
    [InlineData("not a recording\n", "not a replay")]
    [InlineData("cairnix-replay 1\nseed x\nutc 638000000000000000\nlang -\nlocale -\nsave -\nend 3\n", "seed")]
    [InlineData("cairnix-replay 1\nseed 1\nutc 638000000000000000\nlang -\nlocale -\nsave -\n0 dt 0.02\n1 pointer 3 4\n", ":8:")]
    [InlineData(null, "holds a save")]
    public void A_replay_that_cannot_be_played_stops_with_one_line_and_leaves_the_save(string? text, string reason)
    {
        using var dir = new TempDirectory();
        var file = dir.File("r.replay");
        File.WriteAllText(file, text ?? "cairnix-replay 1\nseed 1\nutc 638000000000000000\nlang -\nlocale -\nsave -\nend 3\n");
        var save = dir.File("save.dat");
        File.WriteAllBytes(save, [1, 2, 3]);

        var run = AppProcess.Run(["--replay", file, "--headless", "--data-dir", dir.Path]);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.StderrLines);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(save));
    }

    /// <summary>Plays a scripted game in <paramref name="dataDir"/> for <paramref name="seconds"/> (a pause and a setting at 16 s) and quits; its end state and save.</summary>
    private static (string End, byte[] Save) Play(string dataDir, string[] args, float seconds)
    {
        var options = AppOptions.Parse([.. args, "--data-dir", dataDir]);
        using var start = GameStart.Prepare(options, dataDir);
        using var host = new HeadlessHost(1f / 60f, start.Seed);
        start.Boot(host.Runtime);
        var script = new Random(5);
        var input = host.Input;
        var frames = (int)(seconds * 60f);
        var paused = false;
        for (var f = 0; f < frames; f++)
        {
            if (f % 75 == 40)
            {
                // Keyboard play: a few taps shorter than a frame, then a throw.
                for (var k = script.Next(4); k > 0; k--)
                {
                    input.Tap(script.Next(2) == 0 ? Key.Up : Key.S);
                    host.Step();
                    f++;
                }

                input.Tap(script.Next(2) == 0 ? Key.Left : Key.D);
            }
            else if (f % 75 == 10 && LevelController.Instance is { Items.Count: > 3 } board)
            {
                // A drag with the mouse over two frames.
                var block = board.Items[script.Next(board.Items.Count)];
                var p = Camera.Main!.WorldToScreenPoint(block.Transform.Position);
                input.Press(new Vector2(p.X, p.Y));
                host.Step();
                input.MoveTo(new Vector2(p.X + (script.Next(2) == 0 ? -160f : 160f), p.Y + 3.5f));
                host.Step();
                input.Release();
                f += 2;
            }
            else if (f % 600 == 300)
            {
                input.Tap(Key.Digit1 + script.Next(3));
            }
            else if (f >= 960 && !paused)
            {
                // A screen that holds the board now (the oil lesson of level 2) gets its Enter
                // first. Then the window loses focus and the pause menu comes up; back at the keys
                // the player turns the precise swipe measure on (it changes every drag after it)
                // and plays on.
                paused = true;
                for (var i = 0; i < 5 && LevelController.Instance is not { CurrentState: GameState.Play }; i++)
                {
                    input.Tap(Key.Enter);
                    host.Step(60);
                    f += 60;
                }

                host.Runtime.Lifecycle.ReportFocus(false);
                host.Step(30);
                host.Runtime.Lifecycle.ReportFocus(true);
                f += 30;
                foreach (var key in (ReadOnlySpan<Key>)[Key.Down, Key.Enter, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Enter, Key.Escape, Key.Escape])
                {
                    input.Tap(key);
                    host.Step(30);
                    f += 30;
                }

                Assert.Equal(SwipeMeasure.Precise, SwipeSetting.Current.Measure);
                Assert.False(Cairnix.UI.PauseMenu.Instance!.IsShowing);
            }

            host.Step();
        }

        host.Runtime.Lifecycle.RequestQuit();
        host.Step();
        Assert.True(start.Recorder?.IsFinished ?? true, "the recording did not end with the quit");
        return (EndState.Describe(host.Runtime), File.ReadAllBytes(Path.Combine(dataDir, "save.dat")));
    }

    private static (string End, byte[] Save) Replay(string recording, string dataDir)
    {
        var options = AppOptions.Parse(["--replay", recording, "--headless", "--data-dir", dataDir]);
        using var start = GameStart.Prepare(options, dataDir);
        using var host = new HeadlessHost(1f / 30f, start.Seed);
        start.Boot(host.Runtime);
        for (var f = 0; f < 100_000 && !host.Runtime.Lifecycle.QuitRequested; f++)
        {
            host.Step();
        }

        Assert.True(start.Replay!.IsFinished);
        return (EndState.Describe(host.Runtime), File.ReadAllBytes(Path.Combine(dataDir, "save.dat")));
    }
}
