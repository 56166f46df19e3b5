using System.Collections.Concurrent;
using System.Globalization;
using Cairnix;

namespace Bench.Bot;

/// <summary>
/// The autoplay bot on the real game, headless. Speed: game seconds per wall second of calm and
/// frantic play on a 17-block column (one game at a time, so the figure is one thread's). Calm:
/// 20 runs of 5 game minutes, counting the runs with a loss (the goal: fewer than 1 in 20), and the
/// same without calm's save of a block that sticks out (how losable the game is). Frantic:
/// 20 runs of up to 2 game minutes, the time of the first loss in each (the goal: most runs lost, so
/// the game stays losable). The runs of the last two go side by side on several threads.
/// </summary>
internal sealed class AutoplayBench : IBenchmark
{
    public string Name => "autoplay";

    public string Description => "bot speed at a 17-block column; calm losses in 20 x 5 min; frantic time to a loss in 20 x 2 min";

    public void Run(BenchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var inv = CultureInfo.InvariantCulture;

        // The games' own lines (analytics, saves) are not the figures.
        var level = Engine.Platform.Log.ConsoleLevel;
        Engine.Platform.Log.ConsoleLevel = Engine.Platform.LogLevel.Warning;
        try
        {
            Measure(options, inv);
        }
        finally
        {
            Engine.Platform.Log.ConsoleLevel = level;
        }
    }

    private static void Measure(BenchOptions options, CultureInfo inv)
    {
        var runs = options.Quick ? 4 : 20;

        Console.WriteLine("speed (one thread, 17-block column, 120 game s each):");
        foreach (var mode in (ReadOnlySpan<AutoplayMode>)[AutoplayMode.Calm, AutoplayMode.Frantic])
        {
            // A short warm-up so the jit is not measured.
            using (var warm = new BotGame(mode, 99, 10, maxStack: 17))
            {
                warm.Play();
            }

            using var game = new BotGame(mode, options.Seed, options.Quick ? 40 : 120, maxStack: 17);
            var s = game.Play();
            Console.WriteLine(string.Create(inv, $"  {AutoplayStats.ModeName(mode),-8} {s.Speed,7:F1} game s per wall s  ({s.Frames} frames in {s.WallSeconds:F2} s, column {game.Host.Runtime.Scenes.FindObjectOfType<LevelController>()?.CurrentMaxStack})"));
        }

        var calm = PlayMany(AutoplayMode.Calm, runs, options.Quick ? 120 : 300);
        var calmLost = calm.Count(r => r.Stats.Losses > 0);
        Console.WriteLine(string.Create(inv, $"calm, {runs} runs of {(options.Quick ? 120 : 300)} game s: {calmLost} with a loss (goal: fewer than 1 in 20)"));
        Print(calm);

        // The same choices without calm's save of a block sticking out: how losable the game is to a
        // player who merges but does not watch the column.
        var careless = PlayMany(AutoplayMode.Calm, runs, options.Quick ? 120 : 300, rescue: false);
        Console.WriteLine(string.Create(inv, $"calm without the save of a block sticking out, {runs} runs: {careless.Count(r => r.Stats.Losses > 0)} with a loss, {careless.Sum(r => r.Stats.Losses)} losses"));

        var frantic = PlayMany(AutoplayMode.Frantic, runs, 120);
        var franticLost = frantic.Count(r => r.FirstLoss is not null);
        var times = frantic.Where(r => r.FirstLoss is not null).Select(r => r.FirstLoss!.Value).OrderBy(t => t).ToArray();
        Console.WriteLine(string.Create(inv, $"frantic, {runs} runs of up to 120 game s: {franticLost} lost (goal: most); first loss after {(times.Length > 0 ? $"median {times[times.Length / 2]:F0} s, {times[0]:F0}..{times[^1]:F0} s" : "-")}"));
        Print(frantic);
    }

    private static List<Outcome> PlayMany(AutoplayMode mode, int runs, double seconds, bool rescue = true)
    {
        var results = new ConcurrentBag<Outcome>();
        Parallel.For(1, runs + 1, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, seed =>
        {
            using var game = new BotGame(mode, seed, seconds);
            if (!rescue)
            {
                game.Bot.rescueWidths = 0f;
            }

            var stats = game.Play();
            results.Add(new Outcome(seed, stats, game.FirstLoss));
        });

        return [.. results.OrderBy(r => r.Seed)];
    }

    private static void Print(List<Outcome> runs)
    {
        foreach (var r in runs)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  seed {r.Seed,3}: {r.Stats.Summary}{(r.FirstLoss is { } t ? $"; first loss at {t:F1} s" : "")}"));
        }
    }

    private sealed record Outcome(int Seed, AutoplayStats Stats, double? FirstLoss);
}
