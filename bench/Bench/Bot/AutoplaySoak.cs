using System.Globalization;
using Cairnix;
using Tesk;

namespace Bench.Bot;

/// <summary>
/// A soak through the bot, calm and then frantic (whose lost runs reload the scene again and
/// again): 10 seeds each, one hour of game time each, headless, one after the other (so the
/// process's managed heap is one game's). Every game second every block of the column is
/// checked for a place and speed that are numbers (the physics world puts back any body its solver
/// leaves non-finite, so these come from elsewhere; its incidents are counted too); every game minute the counts of components,
/// tweens, routines, bodies, contacts and pooled objects are taken, and the managed heap after a
/// full collection. Reported per seed: exceptions, values that were not numbers, the physics world's
/// incidents with bodies put back (and how many bodies), the largest of each
/// count, the heap's mean over the first and the last ten minutes, and its trend after the first ten
/// (a least-squares slope, in KB per hour), with the player store's entries then and at the end (a
/// level's first completion adds its own, so a run that climbs levels grows the store).
/// </summary>
internal sealed class AutoplaySoak : IBenchmark
{
    public string Name => "autoplay-soak";

    public string Description => "calm and frantic bot, 10 seeds x 1 h game time each: exceptions, NaN, object and pool counts, managed heap over time";

    public void Run(BenchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var seeds = options.Quick ? 2 : 10;
        var seconds = options.Quick ? 600.0 : 3600.0;
        var level = Engine.Platform.Log.ConsoleLevel;
        Engine.Platform.Log.ConsoleLevel = Engine.Platform.LogLevel.Warning;
        try
        {
            foreach (var mode in (ReadOnlySpan<AutoplayMode>)[AutoplayMode.Calm, AutoplayMode.Frantic])
            {
                Console.WriteLine(AutoplayStats.ModeName(mode) + ":");
                Console.WriteLine("| seed | game s | wall s | swipes | merges | levels | losses | highest | exceptions | NaN | bodies put back (incidents) | components max | tweens max | routines max | bodies max | contacts max | pooled max | heap first 10 min (MB) | heap last 10 min (MB) | heap trend after 10 min (KB/h) | store entries at 10 min, at the end |");
                Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
                for (var seed = 1; seed <= seeds; seed++)
                {
                    Console.WriteLine(Soak(mode, seed, seconds));
                }
            }
        }
        finally
        {
            Engine.Platform.Log.ConsoleLevel = level;
        }
    }

    private static string Soak(AutoplayMode mode, int seed, double seconds)
    {
        var heap = new List<double>();
        int entriesEarly = 0, entries = 0;
        int components = 0, tweens = 0, routines = 0, bodies = 0, contacts = 0, pooled = 0, nan = 0, exceptions = 0, putBack = 0, incidents = 0;
        AutoplayStats? stats = null;
        try
        {
            using var game = new BotGame(mode, seed, seconds);
            var runtime = game.Host.Runtime;
            stats = game.Play(g =>
            {
                nan += NotNumbers(LevelController.Instance);
                putBack = runtime.Physics.NonFiniteBodies;
                incidents = runtime.Physics.NonFiniteIncidents;
                if ((int)runtime.Clock.TimeAsDouble % 60 != 0)
                {
                    return;
                }

                components = Math.Max(components, runtime.ComponentCount);
                tweens = Math.Max(tweens, runtime.Tweens.Count);
                routines = Math.Max(routines, runtime.Routines.Count);
                bodies = Math.Max(bodies, runtime.Physics.BodyCount);
                contacts = Math.Max(contacts, runtime.Physics.ContactCount);
                pooled = Math.Max(pooled, Spawner.Default?.Root.ChildCount ?? 0);
                heap.Add(GC.GetTotalMemory(forceFullCollection: true) / 1048576.0);
                if (heap.Count == 10)
                {
                    entriesEarly = SecurePrefs.Count;
                }

                entries = SecurePrefs.Count;
            });
        }
        catch (Exception e)
        {
            exceptions++;
            Console.Error.WriteLine($"seed {seed}: {e}");
        }

        var window = Math.Min(10, heap.Count);
        var first = window > 0 ? heap.Take(window).Average() : double.NaN;
        var last = window > 0 ? heap.TakeLast(window).Average() : double.NaN;
        var trend = Trend(heap, window) * 1024;
        var s = stats;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"| {seed} | {s?.GameSeconds:F0} | {s?.WallSeconds:F1} | {s?.Swipes} | {s?.Merges} | {s?.Levels} | {s?.Losses} | {s?.Highest} | {exceptions} | {nan} | {putBack} ({incidents}) | {components} | {tweens} | {routines} | {bodies} | {contacts} | {pooled} | {first:F2} | {last:F2} | {trend:+0;-0} | {entriesEarly}, {entries} |");
    }

    /// <summary>The least-squares slope of the samples (one a minute) after the first <paramref name="skip"/>, in MB per hour.</summary>
    private static double Trend(List<double> samples, int skip)
    {
        var n = samples.Count - skip;
        if (n < 2)
        {
            return double.NaN;
        }

        double sx = 0, sy = 0, sxx = 0, sxy = 0;
        for (var i = 0; i < n; i++)
        {
            var y = samples[skip + i];
            sx += i;
            sy += y;
            sxx += (double)i * i;
            sxy += i * y;
        }

        return ((n * sxy) - (sx * sy)) / ((n * sxx) - (sx * sx)) * 60;
    }

    /// <summary>Blocks whose place or speed is not a number.</summary>
    private static int NotNumbers(LevelController? board)
    {
        if (board is null)
        {
            return 0;
        }

        var bad = 0;
        foreach (var item in board.Items)
        {
            var p = item.Transform.Position;
            var v = item.RigidBody?.Velocity ?? default;
            if (!float.IsFinite(p.X + p.Y + p.Z + v.X + v.Y + v.Z))
            {
                bad++;
            }
        }

        return bad;
    }
}
