using System.Collections.Concurrent;
using System.Globalization;
using Cairnix;

namespace Bench.Bot;

/// <summary>
/// The autoplay bot on the real game, headless. Speed: game seconds per wall second of calm and
/// frantic play on a 17-block column held at 17 (a lost run starts over at 17, not at the starting
/// column), one game at a time so the figure is one thread's, with the share of frames the board
/// had 17 blocks' height. Calm: 200 runs of 5 game minutes, counting the runs with a loss (the goal:
/// fewer than 1 in 20), and 20 runs without calm's save of a block that sticks out (how losable the
/// game is). Frantic: 60 runs of up to 2 game minutes each at a throw every 0.3 s from the start
/// (the goal: most runs lost, so the game stays losable), at every 0.45 s, and at 0.3 s on 12- and
/// 17-block columns, with the time of the first loss. For every set, the reward popups: how many
/// opened over a column still in motion and how many runs were lost as one closed (a topple under
/// it); and the same for the lessons, which hold the board while physics goes on, with the runs
/// lost in the 2 s after one closed. The runs go side by side on half the cores.
/// </summary>
internal sealed class AutoplayBench : IBenchmark
{
    private const int HeldStack = 17;

    /// <summary>Lost runs listed with their summaries; more are listed by seed.</summary>
    private const int MostSummaries = 10;

    public string Name => "autoplay";

    public string Description => "bot speed on a column held at 17 blocks; calm losses in 200 x 5 min; frantic losses in 60 x 2 min at 0.3 s, 0.45 s and on taller columns";

    public void Run(BenchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);

        // The games' own lines (analytics, saves) are not the figures.
        var level = Engine.Platform.Log.ConsoleLevel;
        Engine.Platform.Log.ConsoleLevel = Engine.Platform.LogLevel.Warning;
        try
        {
            Measure(options);
        }
        finally
        {
            Engine.Platform.Log.ConsoleLevel = level;
        }
    }

    private static void Measure(BenchOptions options)
    {
        var inv = CultureInfo.InvariantCulture;
        var quick = options.Quick;
        var speedSeconds = quick ? 40 : 120;
        Console.WriteLine(string.Create(inv, $"speed (one thread, column held at {HeldStack} blocks, {speedSeconds} game s each):"));
        foreach (var mode in (ReadOnlySpan<AutoplayMode>)[AutoplayMode.Calm, AutoplayMode.Frantic])
        {
            // A short warm-up so the jit is not measured.
            using (var warm = new BotGame(mode, 99, 10, maxStack: HeldStack, holdStack: true))
            {
                warm.Play();
            }

            using var game = new BotGame(mode, options.Seed, speedSeconds, maxStack: HeldStack, holdStack: true);
            var s = game.Play();
            var (frames, atHeld) = game.StackFrames;
            Console.WriteLine(string.Create(inv, $"  {AutoplayStats.ModeName(mode),-8} {s.Speed,7:F1} game s per wall s  ({s.Frames} frames in {s.WallSeconds:F2} s; {100.0 * atHeld / Math.Max(1, frames):F1} % of frames at {HeldStack} blocks, {s.Losses} losses)"));
        }

        var calmRuns = quick ? 8 : 200;
        var calmSeconds = quick ? 120 : 300;
        var calm = PlayMany(AutoplayMode.Calm, calmRuns, calmSeconds);
        Report($"calm, {calmRuns} runs of {calmSeconds} game s", calm, "fewer than 1 in 20");

        // The same choices without calm's save of a block sticking out: how losable the game is to a
        // player who merges but does not watch the column.
        var carelessRuns = quick ? 4 : 20;
        var careless = PlayMany(AutoplayMode.Calm, carelessRuns, calmSeconds, bot => bot.rescueWidths = 0f);
        Report($"calm without the save of a block sticking out, {carelessRuns} runs", careless, null);

        var franticRuns = quick ? 8 : 60;
        foreach (var (interval, stack) in (ReadOnlySpan<(float, int)>)[(0.3f, 0), (0.45f, 0), (0.3f, 12), (0.3f, 17)])
        {
            var frantic = PlayMany(AutoplayMode.Frantic, franticRuns, 120, bot => bot.franticInterval = interval, stack);
            var column = stack > 0 ? string.Create(inv, $"a {stack}-block column") : "the start";
            Report(string.Create(inv, $"frantic every {interval:0.0#} s from {column}, {franticRuns} runs of up to 120 game s"), frantic, "most");
        }
    }

    private static List<Outcome> PlayMany(AutoplayMode mode, int runs, double seconds, Action<AutoplayBot>? configure = null, int maxStack = 0)
    {
        var results = new ConcurrentBag<Outcome>();
        Parallel.For(1, runs + 1, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, seed =>
        {
            using var game = new BotGame(mode, seed, seconds, maxStack);
            configure?.Invoke(game.Bot);
            var stats = game.Play();
            var reward = game.Reward;
            results.Add(new Outcome(seed, stats, game.FirstLoss, reward.Opened, reward.OpenedMoving, reward.LostAtClose, reward.Delays, game.Lessons.Openings));
        });

        return [.. results.OrderBy(r => r.Seed)];
    }

    /// <summary>Runs with a loss (and a 95 % interval), the first losses' times, and the lost runs (their summaries while they are few).</summary>
    private static void Report(string what, List<Outcome> runs, string? goal)
    {
        var inv = CultureInfo.InvariantCulture;
        var lost = runs.Where(r => r.FirstLoss is not null).ToList();
        var (lo, hi) = Wilson(lost.Count, runs.Count);
        var times = lost.Select(r => r.FirstLoss!.Value).Order().ToArray();
        var first = times.Length > 0 ? string.Create(inv, $"; first loss after median {times[times.Length / 2]:F0} s, {times[0]:F0}..{times[^1]:F0} s") : "";
        Console.WriteLine(string.Create(inv, $"{what}: {lost.Count} with a loss ({100.0 * lost.Count / runs.Count:F1} %, 95 % {100 * lo:F1}..{100 * hi:F1} %), {runs.Sum(r => r.Stats.Losses)} losses{first}{(goal is null ? "" : $" (goal: {goal})")}"));
        Console.WriteLine(string.Create(inv, $"  per run: {runs.Average(r => r.Stats.Swipes):F0} swipes, {runs.Average(r => r.Stats.Merges):F0} merges, {runs.Average(r => r.Stats.Levels):F1} levels, highest {runs.Max(r => r.Stats.Highest)}"));
        var rewards = runs.Sum(r => r.RewardsOpened);
        var delays = runs.SelectMany(r => r.RewardDelays).Order().ToArray();
        if (rewards > 0 && delays.Length > 0)
        {
            Console.WriteLine(string.Create(inv, $"  reward popups: {rewards}, {runs.Sum(r => r.RewardsOpenedMoving)} opened while a block was still falling or moving, {runs.Sum(r => r.LostAtRewardClose)} runs lost as one closed; opened after the record: median {delays[delays.Length / 2]:F2} s, 90 % {delays[delays.Length * 9 / 10]:F2} s, at most {delays[^1]:F2} s"));
        }

        var lessons = runs.SelectMany(r => r.Lessons).ToList();
        if (lessons.Count > 0)
        {
            var kinds = string.Join(", ", lessons.GroupBy(l => l.Kind).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => string.Create(inv, $"{g.Count()} {g.Key}")));
            Console.WriteLine(string.Create(inv, $"  lessons holding the board: {lessons.Count} ({kinds}), {lessons.Count(l => l.NotAtRest)} opened over a column not at rest, {lessons.Count(l => l.Moving)} while a block was still falling or moving, {lessons.Count(l => !double.IsNaN(l.GroundedAt))} with a block of the column reaching the ground under them; runs lost as one closed {lessons.Count(l => l.LostAtClose)}, in the 2 s after {lessons.Count(l => l.LostSoonAfter)}"));
        }

        if (lost.Count > MostSummaries)
        {
            Console.WriteLine("  lost: seeds " + string.Join(' ', lost.Select(r => r.Seed.ToString(inv))));
            return;
        }

        foreach (var r in lost)
        {
            Console.WriteLine(string.Create(inv, $"  seed {r.Seed,3}: {r.Stats.Summary}; first loss at {r.FirstLoss:F1} s"));
        }
    }

    /// <summary>The Wilson score interval of <paramref name="k"/> in <paramref name="n"/> at 95 %.</summary>
    private static (double Low, double High) Wilson(int k, int n)
    {
        const double z = 1.96;
        var p = k / (double)n;
        var d = 1 + (z * z / n);
        var c = (p + (z * z / (2 * n))) / d;
        var h = z * Math.Sqrt((p * (1 - p) / n) + (z * z / (4.0 * n * n))) / d;
        return (Math.Max(0, c - h), Math.Min(1, c + h));
    }

    private sealed record Outcome(int Seed, AutoplayStats Stats, double? FirstLoss, int RewardsOpened, int RewardsOpenedMoving, int LostAtRewardClose, List<double> RewardDelays, List<LessonWatch.Opening> Lessons);
}
