/*
 * Measures in game time what follows a swipe on the board, by stepping a ColumnTrial frame by
 * frame and noting the first frame at which each event shows. SwipeOnce and MergeOnce build a
 * fresh trial per row, let it settle, swipe once and return nullable times, which Run gathers and
 * Cell folds into one table cell. LongRun instead keeps a single trial going and prints running
 * figures. Saves are found by comparing the stored string, so a SaveWatch has to be created after
 * the column settles and before the swipe.
 */
using System.Globalization;
using Bench.Stability;
using Cairnix;
using Tesk;

namespace Bench.Board;

/// <summary>
/// How long the real board takes around a move, and what it leaves behind. After one swipe on a
/// straight column at rest: the first save of the column, how fast the fastest column block still
/// moved at that save, the refill's spawn, its fall, and the save once the refilled column is at
/// rest. After a swipe that brings two equal blocks together: the pending merge, the fusion, the
/// refill and the save. And a long run of swipes through the board's own swipe (lose check off,
/// so nothing stops it): thrown blocks still in the world, bodies, frame cost per stretch of play.
/// </summary>
internal sealed class BoardTimingBench : IBenchmark
{
    /// <summary>
    /// Limit of game time watched after a swipe; an event not seen by then stays null and is
    /// counted as "never".
    /// </summary>
    private const float WatchSeconds = 6f;

    private static readonly int[] Heights = [7, 12, 17];

    public string Name => "board-timing";

    public string Description => "swipe to save and refill, merge to fusion and refill, thrown blocks left over in a long run";

    public void Run(BenchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("| height | swipes | first save (s) | fastest block at that save (units/s) | refill spawned (s) | refill fall (s) | saved at rest (s) |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var height in Heights)
        {
            var rows = new List<SwipeTiming>();
            // Starts at 1, so the bottom block is not swiped. At height 7 a full run swipes 1 to 6
            // and a quick one 1 and 4; the odd step of 3 keeps both directions in use.
            for (var index = 1; index < height; index += options.Quick ? 3 : 1)
            {
                rows.Add(SwipeOnce(height, index, index % 2 == 0 ? Direction.Left : Direction.Right, options.Seed));
            }

            Console.WriteLine(string.Create(inv, $"| {height} | {rows.Count} | {Cell(rows, r => r.FirstSave)} | {Cell(rows, r => r.SpeedAtSave)} | {Cell(rows, r => r.RefillSpawned)} | {Cell(rows, r => r.RefillFall)} | {Cell(rows, r => r.SavedAtRest)} |"));
        }

        Console.WriteLine();
        Console.WriteLine("| height | merges | pending merge (s) | fused (s) | refill spawned (s) | saved at rest (s) |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var height in Heights)
        {
            var rows = new List<MergeTiming>();
            // The loop's own seeds are used here, not options.Seed, and their parity also picks
            // the swipe direction in MergeOnce.
            for (var seed = 1; seed <= (options.Quick ? 2 : 6); seed++)
            {
                rows.Add(MergeOnce(height, seed));
            }

            Console.WriteLine(string.Create(inv, $"| {height} | {rows.Count} | {Cell(rows, r => r.Pending)} | {Cell(rows, r => r.Fused)} | {Cell(rows, r => r.RefillSpawned)} | {Cell(rows, r => r.SavedAtRest)} |"));
        }

        Console.WriteLine();
        LongRun(options.Quick ? 120f : 600f, 2f, options.Seed);
    }

    /// <summary>Median and maximum of a column of figures; "-" counts the trials where it never happened.</summary>
    private static string Cell<T>(List<T> rows, Func<T, float?> pick)
    {
        // Nulls are dropped before the median and maximum, then reported apart: with 2 nulls in 6
        // rows the figures cover 4 and ", 2 never" follows; with 6 nulls the cell reads "-, 6
        // never".
        var values = rows.Select(pick).Where(v => v is not null).Select(v => (double)v!.Value).ToList();
        var missing = rows.Count - values.Count;
        var text = values.Count == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{Stats.Median(values):0.00} (max {values.Max():0.00})");
        return missing > 0 ? $"{text}, {missing} never" : text;
    }

    private static SwipeTiming SwipeOnce(int height, int index, Direction direction, int seed)
    {
        using var trial = new ColumnTrial(new float[height], seed);
        trial.Settle(3f);
        var board = trial.Board;
        var watch = new SaveWatch();
        var start = trial.Time;
        trial.Swipe(trial.Items[index], direction);
        float? firstSave = null;
        float? speedAtSave = null;
        float? spawned = null;
        float? landed = null;
        float? savedAtRest = null;
        Item? refill = null;
        // Read after the swipe, so a top changed by the swipe call itself is not taken for the
        // refill; the first later change of TopItem is.
        var before = board.TopItem;
        var frames = (int)(WatchSeconds / ColumnTrial.FrameSeconds);
        for (var f = 0; f < frames && savedAtRest is null && !trial.HasFallen; f++)
        {
            trial.Step();
            var t = trial.Time - start;
            if (refill is null && board.TopItem != before)
            {
                refill = board.TopItem;
                spawned = t;
            }

            // Landing is read from the refill's IsNewSpawn flag going false, not from contact or
            // speed.
            if (refill is not null && landed is null && !refill.IsNewSpawn)
            {
                landed = t;
            }

            // Runs after the landing check, so a save in the landing frame already counts as the
            // save at rest. Only the first save sets firstSave and speedAtSave; later ones matter
            // just for savedAtRest.
            if (watch.Saved())
            {
                firstSave ??= t;
                speedAtSave ??= FastestBlock(board);
                if (landed is not null)
                {
                    savedAtRest = t;
                }
            }
        }

        // The fall is a duration, not a time since the swipe: spawned at 0.50 and landed at 1.25
        // gives 0.75. It is null when the refill did not land.
        return new SwipeTiming(firstSave, speedAtSave, spawned, landed - spawned, savedAtRest);
    }

    /// <summary>A column ending 64, 32, 64 (distinct other numbers below, none of them 128): the 32 is swiped and the 64s meet.</summary>
    private static MergeTiming MergeOnce(int height, int seed)
    {
        var numbers = new long[height];
        var n = 2L;
        // Fills all but the top three places with rising powers of two. Height 7 gives 2, 4, 8, 16
        // below the 64, 32, 64; height 12 goes on from 16 to 256, since 32, 64 and 128 are
        // skipped.
        for (var i = 0; i < height - 3; i++, n *= 2)
        {
            while (n is 32 or 64 or 128)
            {
                n *= 2;
            }

            numbers[i] = n;
        }

        numbers[height - 3] = 64;
        numbers[height - 2] = 32;
        numbers[height - 1] = 64;
        using var trial = new ColumnTrial(new float[height], seed, numbers);

        // A 128 is no first for the analytics log.
        UserData.SetTrackHighNumber(1L << 40);
        trial.Settle(3f);
        var board = trial.Board;
        var watch = new SaveWatch();
        var start = trial.Time;
        trial.Swipe(trial.Items[height - 2], seed % 2 == 0 ? Direction.Left : Direction.Right);
        float? pending = null;
        float? fused = null;
        float? spawned = null;
        float? savedAtRest = null;
        Item? top = null;
        var frames = (int)(WatchSeconds / ColumnTrial.FrameSeconds);
        for (var f = 0; f < frames && savedAtRest is null && !trial.HasFallen; f++)
        {
            trial.Step();
            var t = trial.Time - start;
            if (pending is null && board.Items.Any(i => i.MergeGroup is not null))
            {
                pending = t;
            }

            // No block starts as 128, so the first one seen marks the fusion. The top is noted
            // only now, because the swipe and the fusion may change it themselves; the next change
            // is taken as the refill.
            if (fused is null && board.Items.Any(i => i.Number == 128))
            {
                fused = t;
                top = board.TopItem;
            }

            if (fused is not null && spawned is null && board.TopItem != top)
            {
                spawned = t;
            }

            // Saved() stands first so that it runs on each frame and uses up earlier saves;
            // otherwise an old save would be reported as soon as the refill came to rest.
            if (watch.Saved() && spawned is not null && board.Items.All(i => !i.IsNewSpawn))
            {
                savedAtRest = t;
            }
        }

        return new MergeTiming(pending, fused, spawned, savedAtRest);
    }

    /// <summary>Swipes a random column block <paramref name="perSecond"/> times a second and counts what stays behind.</summary>
    private static void LongRun(float seconds, float perSecond, int seed)
    {
        var inv = CultureInfo.InvariantCulture;
        using var trial = new ColumnTrial(new float[7], seed);
        trial.Settle(3f);
        trial.Board.ToggleLoseCheck(false);
        var random = new Random(seed);
        // Rounded to whole frames: at 60 frames a second, 2 swipes a second means every 30th
        // frame.
        var swipeEvery = (int)MathF.Round(1f / (perSecond * ColumnTrial.FrameSeconds));
        // A fifth of the run, the span behind each table row: 120 s in a 600 s run.
        var stretch = (int)(seconds / 5f / ColumnTrial.FrameSeconds);
        var frames = (int)(seconds / ColumnTrial.FrameSeconds);
        var frameTimes = new List<double>();
        var thrown = new List<Item>();
        Console.WriteLine(string.Create(inv, $"long run: {perSecond:0.#} swipes/s for {seconds:0} s on a 7-column, lose check off"));
        Console.WriteLine("| game seconds | swipes | thrown blocks still in the world | bodies | frame median (us) |");
        Console.WriteLine("|---|---|---|---|---|");
        var swipes = 0;
        for (var f = 1; f <= frames; f++)
        {
            if (f % swipeEvery == 0)
            {
                // With no interactable block the turn is skipped and not made up, so the swipe
                // count can fall short of the nominal rate.
                var candidates = trial.Items.Where(i => i.Interactable).ToList();
                if (candidates.Count > 0)
                {
                    var item = candidates[random.Next(candidates.Count)];
                    trial.Swipe(item, random.Next(2) == 0 ? Direction.Left : Direction.Right);
                    thrown.Add(item);
                    swipes++;
                }
            }

            // Only the step is timed; choosing and swiping a block stay outside the figure.
            var begin = System.Diagnostics.Stopwatch.GetTimestamp();
            trial.Step();
            frameTimes.Add(System.Diagnostics.Stopwatch.GetElapsedTime(begin).TotalMicroseconds);
            if (f % stretch == 0)
            {
                // Thrown blocks and swipes carry over from row to row, while the frame times are
                // cleared, so the median belongs to its own stretch.
                thrown.RemoveAll(i => i.IsDestroyed);
                Console.WriteLine(string.Create(inv, $"| {f * ColumnTrial.FrameSeconds:0} | {swipes} | {thrown.Count} | {trial.Runtime.Physics.BodyCount} | {Stats.Median(frameTimes):0.0} |"));
                frameTimes.Clear();
            }
        }
    }

    /// <summary>
    /// Highest speed among the board's items, whatever the direction; items without a body are
    /// skipped, and the result is 0 if none has one.
    /// </summary>
    private static float FastestBlock(LevelController board)
    {
        var fastest = 0f;
        foreach (var item in board.Items)
        {
            if (item.RigidBody is { } body)
            {
                fastest = MathF.Max(fastest, body.Velocity.Length());
            }
        }

        return fastest;
    }

    /// <summary>Notices each write of the saved column to the store.</summary>
    private sealed class SaveWatch
    {
        private string _last = SecurePrefs.GetString(UserData.WorldInfo);

        /// <summary>
        /// Compares text, so rewriting an identical column goes unnoticed and several writes
        /// between two calls count as one. A true answer moves the baseline, so call it once per
        /// frame.
        /// </summary>
        public bool Saved()
        {
            var now = SecurePrefs.GetString(UserData.WorldInfo);
            if (string.Equals(now, _last, StringComparison.Ordinal))
            {
                return false;
            }

            _last = now;
            return true;
        }
    }

    /// <summary>
    /// Seconds since the swipe, except SpeedAtSave, a speed, and RefillFall, a duration; null means
    /// not seen.
    /// </summary>
    private readonly record struct SwipeTiming(float? FirstSave, float? SpeedAtSave, float? RefillSpawned, float? RefillFall, float? SavedAtRest);

    private readonly record struct MergeTiming(float? Pending, float? Fused, float? RefillSpawned, float? SavedAtRest);
}
