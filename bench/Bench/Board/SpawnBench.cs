using System.Globalization;
using Bench.Stability;
using Cairnix;

namespace Bench.Board;

/// <summary>
/// What the spawn data gives a player, from the real board's spawn list and pick (with its repeat
/// guard) in each band of highest number: the share of each number over 1000 spawns, how often
/// the picks fall into an a-b-a-b seesaw, and, on a column of numbers that plays by the board's
/// rules (equal neighbours fuse, a swiped block lets the one above drop onto the one below, the
/// column is refilled from the top), how often a column offers a merge for one swipe and how many
/// swipes of a player who takes such a merge whenever there is one fuse nothing at all. Then a
/// run's opening column across seeds (how many differ, how many offer a merge at once) and what
/// the levels' starter numbers offer.
/// </summary>
internal sealed class SpawnBench : IBenchmark
{
    private const int Spawns = 1000;

    /// <summary>Highest numbers that pick the spawn list, with the column height a run has when it gets there.</summary>
    private static readonly (long High, int Height)[] Bands = [(0, 7), (256, 8), (512, 9), (1024, 10), (2048, 11), (8192, 13), (65536, 16)];

    public string Name => "spawns";

    public string Description => "spawned numbers per band of highest number over 1000 spawns, seesaws, merges on offer, opening columns across seeds";

    public void Run(BenchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("| highest number | spawn list | spawned over 1000 (share) | longest a-b-a-b run | picks in a-b-a-b runs of 6+ | columns offering a one-swipe merge | swipes that fuse nothing | points per swipe |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var (high, height) in Bands)
        {
            using var trial = new ColumnTrial([], options.Seed, highNumber: high);
            var board = trial.Board;
            var list = string.Join(" ", board.WeightedNumbersToSpawn.Select(w => string.Create(inv, $"{w.number}:{w.weight:0}")));
            var picks = new long[Spawns];
            for (var i = 0; i < picks.Length; i++)
            {
                picks[i] = board.GetRandomNumber(board.WeightedNumbersToSpawn);
            }

            var shares = string.Join(" ", picks.GroupBy(p => p).OrderBy(g => g.Key).Select(g => string.Create(inv, $"{g.Key}:{g.Count() / (double)Spawns:0.00}")));
            var (longest, inRuns) = Seesaws(picks);
            var play = Play(board, height, new Random(options.Seed));
            Console.WriteLine(string.Create(inv, $"| {(high == 0 ? "below 256" : high.ToString(inv))} | {list} | {shares} | {longest} | {inRuns / (double)Spawns:0.00} | {play.Offering:0.00} | {play.Idle:0.00} | {play.Points:0.0} |"));
        }

        Console.WriteLine();
        var seeds = options.Quick ? 20 : 100;
        var openings = new List<long[]>();
        for (var seed = 1; seed <= seeds; seed++)
        {
            using var trial = new ColumnTrial([], seed);
            openings.Add(trial.Items.Select(i => i.Number).ToArray());
        }

        var common = openings.GroupBy(o => string.Join(",", o)).OrderByDescending(g => g.Count()).First();
        var sameAtBottom = Enumerable.Range(0, openings[0].Length).TakeWhile(k => openings.All(o => o[k] == openings[0][k])).Count();
        Console.WriteLine("| a run's opening column (level 1), seeds | different openings | most common (share) | blocks the same in every opening, from the bottom | openings offering a one-swipe merge |");
        Console.WriteLine("|---|---|---|---|---|");
        Console.WriteLine(string.Create(inv, $"| {seeds} | {openings.Select(o => string.Join(",", o)).Distinct().Count()} | {common.Key} ({common.Count() / (double)seeds:0.00}) | {sameAtBottom} | {openings.Count(o => OffersMerge(o)) / (double)seeds:0.00} |"));

        Console.WriteLine();
        Console.WriteLine("| level | starter numbers (the first blocks of the level, bottom up) | a swipe among them fuses | longest a-b-a-b run |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var level in ColumnTrial.Levels)
        {
            if (level.starterItemNumbers is { Length: > 0 } starters)
            {
                Console.WriteLine(string.Create(inv, $"| {level.level} | {string.Join(", ", starters)} | {(OffersMerge(starters) ? "yes" : "no")} | {(starters.Length < 3 ? 0 : Seesaws(starters).Longest)} |"));
            }
        }
    }

    /// <summary>The longest run of picks alternating between two numbers, and how many picks lie in such runs of 6 or more.</summary>
    private static (int Longest, int InLongRuns) Seesaws(long[] picks)
    {
        var longest = 0;
        var inLong = 0;
        var run = Math.Min(picks.Length, 2);
        for (var i = 2; i <= picks.Length; i++)
        {
            if (i < picks.Length && picks[i] == picks[i - 2] && picks[i] != picks[i - 1])
            {
                run++;
                continue;
            }

            longest = Math.Max(longest, run);
            inLong += run >= 6 ? run : 0;
            run = 2;
        }

        return (longest, inLong);
    }

    /// <summary>
    /// 200 short runs on a column of <paramref name="height"/> numbers filled from the spawn list:
    /// each move swipes a block whose removal brings two equal numbers together when the column has
    /// one, else a random block; equal neighbours fuse (a run of n into the first number doubled once
    /// per power of two below n, as the board does), then the column is refilled.
    /// </summary>
    private static (double Offering, double Idle, double Points) Play(LevelController board, int height, Random random)
    {
        var offering = 0;
        var states = 0;
        var idle = 0;
        long points = 0;
        var column = new List<long>();
        for (var run = 0; run < 200; run++)
        {
            column.Clear();
            Refill(board, column, height);
            for (var move = 0; move < 30; move++)
            {
                states++;
                var pick = MergingSwipe(column);
                if (pick >= 0)
                {
                    offering++;
                }
                else
                {
                    pick = random.Next(column.Count);
                }

                column.RemoveAt(pick);
                var before = points;
                points += Fuse(column) + Refill(board, column, height);
                idle += points == before ? 1 : 0;
            }
        }

        return (offering / (double)states, idle / (double)states, points / (double)states);
    }

    private static bool OffersMerge(IReadOnlyList<long> column) => MergingSwipe(column) >= 0;

    /// <summary>A block whose removal lets the one above drop onto an equal one below, or −1.</summary>
    private static int MergingSwipe(IReadOnlyList<long> column)
    {
        for (var i = 1; i + 1 < column.Count; i++)
        {
            if (column[i - 1] == column[i + 1])
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Fuses every run of equal neighbours, again until none is left; returns the points scored (the fused numbers).</summary>
    private static long Fuse(List<long> column)
    {
        long fusions = 0;
        for (var i = 0; i + 1 < column.Count;)
        {
            var n = 1;
            while (i + n < column.Count && column[i + n] == column[i])
            {
                n++;
            }

            if (n < 2)
            {
                i++;
                continue;
            }

            var number = column[i] * 2;
            for (var k = 1; n >= (1 << k) + 1; k++)
            {
                number *= 2;
            }

            fusions += column[i] * n;
            column.RemoveRange(i, n);
            column.Insert(i, number);
            i = Math.Max(0, i - 1);
        }

        return fusions;
    }

    private static long Refill(LevelController board, List<long> column, int height)
    {
        long fusions = 0;
        while (column.Count < height)
        {
            column.Add(board.GetRandomNumber(board.WeightedNumbersToSpawn));
            fusions += Fuse(column);
        }

        return fusions;
    }
}
