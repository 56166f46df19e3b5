using System.Globalization;
using Cairnix;

namespace Bench.Stability;

/// <summary>
/// Whether the column feels right on the real board: single swipes of every block, both ways, on
/// straight columns of 7, 12 and 17 (each at the fixed step and solver count the board sets for
/// its height), each from several slightly perturbed starts (up to ±0.03 block widths), must
/// neither topple nor take longer than 1.5 s to settle (speeds under 0.02, every block within 0.15
/// of the centre line; the same within 0.15 block widths is shown beside it); a ragged column
/// (alternate blocks offset ±0.45 block widths) must still topple, so the game stays losable
/// (±0.3 and ±0.2 are shown too); and six swipes 0.5 s apart on a 17-column, with the board
/// refilling as in play, give a topple rate. Hasty play must still lose: the third block of a
/// 17-column thrown out to alternate sides every 0.5 s, twelve times, against the same swipes each
/// made once the column is at rest; and random blocks of a 7-column thrown every 0.3 to 1 s for a
/// minute, with the share of the time the column holds at most one landed block.
/// </summary>
internal sealed class StabilitySweep : IBenchmark
{
    private const float SettleSpeed = 0.02f;
    private const float SettleOffCentre = 0.15f;
    private const float SettleOffCentreWidths = 0.15f;
    private const float PerturbationWidths = 0.06f;
    private const float SettleLimit = 1.5f;
    private const float WatchSeconds = 4f;

    private static readonly int[] Heights = [7, 12, 17];

    public string Name => "stability";

    public string Description => "swipes on straight columns (topples, settle time), ragged columns fall, six swipes in a row";

    public void Run(BenchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var perturbations = options.Quick ? 2 : 10;
        var seeds = options.Quick ? 4 : 20;
        var inv = CultureInfo.InvariantCulture;

        var width = ColumnTrial.BlockWidth;
        Console.WriteLine(string.Create(inv, $"block width {width:0.###}; perturbations {perturbations} per swipe"));
        Console.WriteLine("| height | step (s) | solver | trials | topples | settled <= 1.5 s | median settle (s) | p95 (s) | max (s) | settled <= 1.5 s within 0.15 widths | median (s) | max (s) |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var height in Heights)
        {
            var r = SingleSwipes(height, perturbations, options.Seed);
            Console.WriteLine(string.Create(inv, $"| {height} | {r.Step:0.0000} | {r.Solver} | {r.Trials} | {r.Topples} | {r.Settled} / {r.Trials} | {Percentile(r.Times, 0.5):0.00} | {Percentile(r.Times, 0.95):0.00} | {Max(r.Times):0.00} | {r.SettledNarrow} / {r.Trials} | {Percentile(r.NarrowTimes, 0.5):0.00} | {Max(r.NarrowTimes):0.00} |"));
            foreach (var late in r.Late)
            {
                Console.WriteLine($"    late or toppled: {late}");
            }
        }

        Console.WriteLine();
        Console.WriteLine("| ragged column (block widths) | height | falls | seconds to the floor |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var offset in (float[])[0.45f, 0.3f, 0.2f])
        {
            foreach (var height in Heights)
            {
                var t = Ragged(height, offset, options.Seed);
                Console.WriteLine(string.Create(inv, $"| ±{offset:0.00} | {height} | {(t is null ? "no" : "yes")} | {(t is { } s ? s.ToString("0.00", inv) : "-")} |"));
            }
        }

        Console.WriteLine();
        var toppled = 0;
        for (var seed = 1; seed <= seeds; seed++)
        {
            if (SixSwipes(seed))
            {
                toppled++;
            }
        }

        Console.WriteLine(string.Create(inv, $"six swipes 0.5 s apart on a 17-column: {toppled} / {seeds} topple"));

        var hasty = 0;
        var careful = 0;
        for (var seed = 1; seed <= seeds; seed++)
        {
            hasty += ThirdBlockOut(seed, waitForRest: false) ? 1 : 0;
            careful += ThirdBlockOut(seed, waitForRest: true) ? 1 : 0;
        }

        Console.WriteLine(string.Create(inv, $"the third block of a 17-column out to alternate sides 12 times: every 0.5 s {hasty} / {seeds} topple, each at rest {careful} / {seeds}"));
        Console.WriteLine();
        Console.WriteLine("| random blocks of a 7-column, one every (s) | runs lost within 60 s | median time to the loss (s) | time with at most one landed block |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var interval in (float[])[0.3f, 0.45f, 0.6f, 1f])
        {
            var times = new List<float>();
            var bare = 0.0;
            for (var seed = 1; seed <= seeds; seed++)
            {
                var (lostAt, share) = Hammer(seed, interval, 60f);
                bare += share / seeds;
                if (lostAt is { } t)
                {
                    times.Add(t);
                }
            }

            Console.WriteLine(string.Create(inv, $"| {interval:0.00} | {times.Count} / {seeds} | {(times.Count > 0 ? Percentile(times, 0.5).ToString("0", inv) : "-")} | {bare:P0} |"));
        }
    }

    /// <summary>The third block of a straight 17-column out twelve times to alternate sides, every 0.5 s or each once the column (refill included) is at rest; true when the run was lost.</summary>
    private static bool ThirdBlockOut(int seed, bool waitForRest)
    {
        var random = new Random(seed);
        var xs = Perturbed(17, random);

        using var trial = new ColumnTrial(xs, seed);
        trial.Settle(3f);
        for (var s = 0; s < 12 && !trial.HasFallen && trial.Items.Count > 2; s++)
        {
            trial.Swipe(trial.Items[2], s % 2 == 0 ? Direction.Right : Direction.Left);
            if (waitForRest)
            {
                // At rest with the refill landed too, as the board sees it before it saves.
                trial.Step(15);
                for (var f = 0; f < 6 * 60 && !trial.HasFallen && !(trial.IsAtRest(SettleSpeed, float.MaxValue) && trial.Items.All(i => !i.IsNewSpawn)); f++)
                {
                    trial.Step();
                }
            }
            else
            {
                trial.Step(30);
            }
        }

        for (var f = 0; f < 8 * 60 && !trial.HasFallen; f++)
        {
            trial.Step();
        }

        return trial.HasFallen;
    }

    /// <summary>A random landed block of a 7-column to a random side every <paramref name="interval"/> s while the board refills; when the run was lost (null if not), and the share of frames with at most one landed block.</summary>
    private static (float? LostAt, double Bare) Hammer(int seed, float interval, float seconds)
    {
        var random = new Random(seed);
        var xs = Perturbed(7, random);

        using var trial = new ColumnTrial(xs, seed);
        trial.Settle(3f);
        var start = trial.Time;
        var next = start;
        var frames = 0;
        var bare = 0;
        var candidates = new List<Item>();
        while (trial.Time - start < seconds && !trial.HasFallen)
        {
            candidates.Clear();
            var landed = 0;
            foreach (var item in trial.Items)
            {
                if (item.IsNewSpawn)
                {
                    continue;
                }

                landed++;
                if (item.MergeGroup is null && item.Interactable)
                {
                    candidates.Add(item);
                }
            }

            if (trial.Time >= next)
            {
                next += interval;
                if (candidates.Count > 0)
                {
                    trial.Swipe(candidates[random.Next(candidates.Count)], random.Next(2) == 0 ? Direction.Left : Direction.Right);
                }
            }

            bare += landed <= 1 ? 1 : 0;
            frames++;
            trial.Step();
        }

        return (trial.HasFallen ? trial.Time - start : null, (double)bare / frames);
    }

    private static SweepResult SingleSwipes(int height, int perturbations, int seed)
    {
        var result = new SweepResult { Step = FixedStep(height), Solver = Solver(height) };
        var random = new Random((seed * 7919) + height);
        for (var index = 0; index < height; index++)
        {
            foreach (var direction in (Direction[])[Direction.Left, Direction.Right])
            {
                for (var p = 0; p < perturbations; p++)
                {
                    var xs = Perturbed(height, random);

                    var (toppled, settle, narrow) = OneSwipe(xs, index, direction, random.Next());
                    result.Trials++;
                    if (toppled)
                    {
                        result.Topples++;
                    }

                    if (settle is { } s)
                    {
                        result.Times.Add(s);
                        if (s <= SettleLimit && !toppled)
                        {
                            result.Settled++;
                        }
                    }

                    if (narrow is { } n)
                    {
                        result.NarrowTimes.Add(n);
                        if (n <= SettleLimit && !toppled)
                        {
                            result.SettledNarrow++;
                        }
                    }

                    if (toppled || settle is null || settle > SettleLimit)
                    {
                        result.Late.Add(string.Create(CultureInfo.InvariantCulture, $"index {index} {direction} perturbation {p}: {(toppled ? "toppled" : "not toppled")}, settle {(settle is { } v ? v.ToString("0.00", CultureInfo.InvariantCulture) : "never")}"));
                    }
                }
            }
        }

        return result;
    }

    /// <summary>Swipes one block of a settled column; returns whether the run was lost and when the rest settled.</summary>
    private static (bool Toppled, float? Settle, float? Narrow) OneSwipe(float[] xs, int index, Direction direction, int seed)
    {
        using var trial = new ColumnTrial(xs, seed);
        trial.Settle(3f);
        var item = trial.Items[index];
        var start = trial.Time;
        trial.Swipe(item, direction);
        float? settle = null;
        float? narrow = null;
        var narrowOffCentre = SettleOffCentreWidths * ColumnTrial.BlockWidth;
        var frames = (int)(WatchSeconds / ColumnTrial.FrameSeconds);
        for (var f = 0; f < frames; f++)
        {
            trial.Step();
            if (trial.HasFallen)
            {
                return (true, settle, narrow);
            }

            // The slide itself takes 0.3 s; rest is looked for from then on.
            if (settle is null && trial.Time - start >= 0.3f && trial.IsAtRest(SettleSpeed, SettleOffCentre))
            {
                settle = trial.Time - start;
            }

            if (narrow is null && trial.Time - start >= 0.3f && trial.IsAtRest(SettleSpeed, narrowOffCentre))
            {
                narrow = trial.Time - start;
            }
        }

        return (false, settle, narrow);
    }

    /// <summary>A column whose blocks alternate <paramref name="offset"/> block widths left and right; seconds until the run is lost, or null within 10 s.</summary>
    private static float? Ragged(int height, float offset, int seed)
    {
        var xs = new float[height];
        var x = offset * ColumnTrial.BlockWidth;
        for (var i = 0; i < height; i++)
        {
            xs[i] = (i & 1) == 0 ? x : -x;
        }

        using var trial = new ColumnTrial(xs, seed);
        var start = trial.Time;
        var frames = (int)(10f / ColumnTrial.FrameSeconds);
        for (var f = 0; f < frames; f++)
        {
            trial.Step();
            if (trial.HasFallen)
            {
                return trial.Time - start;
            }
        }

        return null;
    }

    /// <summary>Six swipes 0.5 s apart on random blocks of a 17-column while the board refills it; true when the run was lost.</summary>
    private static bool SixSwipes(int seed)
    {
        var random = new Random(seed);
        var xs = Perturbed(17, random);

        using var trial = new ColumnTrial(xs, seed);
        trial.Settle(3f);
        for (var s = 0; s < 6; s++)
        {
            var candidates = new List<Item>();
            foreach (var item in trial.Items)
            {
                if (!item.IsNewSpawn && item.MergeGroup is null && item.Interactable)
                {
                    candidates.Add(item);
                }
            }

            if (candidates.Count > 0)
            {
                trial.Swipe(candidates[random.Next(candidates.Count)], random.Next(2) == 0 ? Direction.Left : Direction.Right);
            }

            trial.Step(30);
            if (trial.HasFallen)
            {
                return true;
            }
        }

        for (var f = 0; f < 5 * 60; f++)
        {
            trial.Step();
            if (trial.HasFallen)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A straight column's saved x, each block up to half the perturbation off the centre line.</summary>
    private static float[] Perturbed(int height, Random random)
    {
        var xs = new float[height];
        for (var i = 0; i < xs.Length; i++)
        {
            xs[i] = (float)((random.NextDouble() - 0.5) * PerturbationWidths * ColumnTrial.BlockWidth);
        }

        return xs;
    }

    /// <summary>The board's fixed step for a maximum height (0.02 s at 7 down to 0.012 s at 16 and above).</summary>
    private static float FixedStep(int height) => Math.Clamp(0.02f + ((0.012f - 0.02f) * (height - 7) / 9f), 0.012f, 0.02f);

    private static int Solver(int height) => (int)MathF.Round(Math.Clamp(12f + (12f * (height - 7) / 9f), 12f, 24f), MidpointRounding.ToEven);

    private static float Percentile(List<float> values, double q)
    {
        if (values.Count == 0)
        {
            return float.NaN;
        }

        var sorted = values.Order().ToArray();
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Floor(q * sorted.Length))];
    }

    private static float Max(List<float> values) => values.Count == 0 ? float.NaN : values.Max();

    private sealed class SweepResult
    {
        public float Step { get; init; }

        public int Solver { get; init; }

        public int Trials { get; set; }

        public int Topples { get; set; }

        public int Settled { get; set; }

        public List<float> Times { get; } = [];

        public int SettledNarrow { get; set; }

        public List<float> NarrowTimes { get; } = [];

        public List<string> Late { get; } = [];
    }
}
