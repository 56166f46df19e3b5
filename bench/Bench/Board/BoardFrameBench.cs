using System.Diagnostics;
using System.Globalization;
using Bench.Stability;
using Cairnix;

namespace Bench.Board;

/// <summary>
/// Headless frame cost of the real board at maximum heights 7 and 17, 60 frames per simulated
/// second, on the game scene restored from a saved column: first at rest (the player thinking),
/// then in play (a swipe every two seconds, so blocks slide, fall, refill and now and then fuse).
/// The solver's share is timed inside the same frames (the engine's world counts the ticks spent
/// in the solver's own steps), so the ratio compares the whole frame with the bare solver stepping
/// the very same world. Bytes are counted per frame; in play they include what each move creates
/// (a new block, its tweens, the saved column), at rest nothing should be allocated at all.
/// In play the median flips between a frame with the column awake and one with it asleep, so the
/// mean is shown beside it.
/// </summary>
internal sealed class BoardFrameBench : IBenchmark
{
    private const int SwipeEveryFrames = 120;

    /// <summary>
    /// Wall time each phase runs, on a throw-away column, before the measured column is built: the
    /// runtime compiles hot methods again, optimised, in the background after their first calls, and
    /// a phase measured within a second or two of the start times partly unoptimised code. The bench
    /// runs with the App's runtime settings (no tiered PGO, see Bench.csproj).
    /// </summary>
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(2.5);

    public string Name => "board-frame";

    public string Description => "frame cost of the board at rest and in play at heights 7 and 17, vs the solver's own steps; bytes per frame";

    public void Run(BenchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var frames = options.Quick ? 600 : 3600;
        Console.WriteLine("height  phase    frame median us  mean us  p99 us  solver median us  ratio  own median us  steps/frame  bytes/frame  swipes  lost");
        foreach (var height in new[] { 7, 17 })
        {
            // Warm-up on a column of its own, so the measured one starts as the player finds it.
            using (var warm = new ColumnTrial(new float[height], options.Seed))
            {
                warm.Settle(3f);
                Warm(warm, swipe: false);
                Warm(warm, swipe: true);
            }

            using var trial = new ColumnTrial(new float[height], options.Seed);
            trial.Settle(3f);
            Print(height, "rest", Measure(trial, frames, swipe: false));

            // Put the move paths to work on this column before measuring play.
            for (var f = 0; f < 4 * SwipeEveryFrames; f++)
            {
                MaybeSwipe(trial, f);
                trial.Step();
            }

            Print(height, "play", Measure(trial, frames, swipe: true));
        }
    }

    private static void Warm(ColumnTrial trial, bool swipe)
    {
        var clock = Stopwatch.StartNew();
        for (var f = 0; f < 4 * SwipeEveryFrames || clock.Elapsed < WarmUp; f++)
        {
            if (swipe)
            {
                MaybeSwipe(trial, f);
            }

            trial.Step();
        }
    }

    private static Phase Measure(ColumnTrial trial, int frames, bool swipe)
    {
        var physics = trial.Runtime.Physics;
        var frame = new double[frames];
        var solver = new double[frames];
        long bytes = 0;
        var swipes = 0;
        var stepsBefore = physics.StepCount;
        for (var f = 0; f < frames; f++)
        {
            swipes += swipe && MaybeSwipe(trial, f) ? 1 : 0;
            var ticks = physics.SolverTicks;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            trial.Step();
            var end = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            frame[f] = Stopwatch.GetElapsedTime(start, end).TotalMicroseconds;
            solver[f] = (physics.SolverTicks - ticks) * 1e6 / Stopwatch.Frequency;
        }

        return new Phase(frame, solver, (physics.StepCount - stepsBefore) / (double)frames, bytes / (double)frames, swipes, trial.HasFallen);
    }

    private static void Print(int height, string phase, Phase p)
    {
        var fm = Stats.Median(p.Frame);
        var sm = Stats.Median(p.Solver);

        // The game's own work: each frame less the solver's share of it.
        var own = Stats.Median(p.Frame.Zip(p.Solver, (f, s) => f - s).ToList());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{height,6}  {phase,-5}  {fm,15:F1}  {p.Frame.Average(),7:F1}  {Stats.Percentile(p.Frame, 0.99),6:F1}  {sm,16:F1}  {fm / sm,5:F2}  {own,13:F1}  {p.StepsPerFrame,11:F2}  {p.BytesPerFrame,11:F1}  {p.Swipes,6}  {(p.Lost ? "yes" : "no"),4}"));
    }

    /// <summary>Every two seconds throws out a block of the column: the second from the bottom, then the top, in turn.</summary>
    private static bool MaybeSwipe(ColumnTrial trial, int frame)
    {
        if (frame % SwipeEveryFrames != 0 || trial.HasFallen || trial.Items.Count < 3)
        {
            return false;
        }

        var n = frame / SwipeEveryFrames;
        var item = trial.Items[n % 2 == 0 ? 1 : trial.Items.Count - 1];
        if (item.MergeGroup is not null || item.IsShouldRemove)
        {
            return false;
        }

        trial.Swipe(item, n % 4 < 2 ? Direction.Left : Direction.Right);
        return true;
    }

    private readonly record struct Phase(double[] Frame, double[] Solver, double StepsPerFrame, double BytesPerFrame, int Swipes, bool Lost);
}
