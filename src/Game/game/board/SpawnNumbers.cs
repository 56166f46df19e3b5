using Engine.Platform;

namespace Cairnix;

/// <summary>
/// How the numbers of new blocks are chosen: the level's starter numbers first, then weighted picks
/// from the spawn list, which follows the highest number (a fixed early table below the designer's
/// threshold, else five powers of two some steps below it), with a guard against the same random
/// number twice in a row. Main thread only.
/// </summary>
internal sealed class SpawnNumbers
{
    private static readonly float[] EarlyWeights = [40f, 25f, 20f, 10f, 5f];
    private static readonly float[] LateWeights = [25f, 20f, 20f, 15f, 10f];

    /// <summary>The spawn list: always five entries.</summary>
    public readonly List<WeightedNumber> weightedNumbersToSpawn = [];

    /// <summary>Fixed numbers spawned before random ones.</summary>
    public readonly List<long> starterItemNumbers = [];

    /// <summary>Exponent of the smallest number of the spawn list.</summary>
    public int lowestSpawnPow;

    /// <summary>Exponent of the largest number of the spawn list.</summary>
    public int highestSpawnPow;

    /// <summary>Number of the last random pick.</summary>
    public long lastSpawnedNumber;

    /// <summary>
    /// Rebuilds the spawn list from the highest number <paramref name="h"/>: the early table below
    /// the threshold, else 2^(p − minSpawnStep) up, capped at 2^(p − maxSpawnStep). The weights are
    /// written into the first five entries of the tuning's weight table.
    /// </summary>
    public void Rebuild(long h, GameController tuning)
    {
        weightedNumbersToSpawn.Clear();
        if (tuning.randomWeight is null || tuning.randomWeight.Length < 5)
        {
            // The list always has five weights; scene data that gives fewer is padded.
            var weights = tuning.randomWeight ?? [];
            Array.Resize(ref weights, 5);
            tuning.randomWeight = weights;
        }

        var randomWeight = tuning.randomWeight;
        if (h < tuning.spawnNumberThreshold)
        {
            lowestSpawnPow = 1;
            highestSpawnPow = 5;
            EarlyWeights.CopyTo(randomWeight, 0);
            for (var p = 1; p <= 5; p++)
            {
                weightedNumbersToSpawn.Add(new WeightedNumber(PowerOfTwo(p), randomWeight[p - 1]));
            }

            return;
        }

        // Single precision in, double for the logarithm, single again: a power of two gives its exponent.
        var pow = (int)(float)Math.Log((float)h, 2.0);
        lowestSpawnPow = Math.Max(pow - tuning.minSpawnStep, 1);
        highestSpawnPow = Math.Max(pow - tuning.maxSpawnStep, 1);
        LateWeights.CopyTo(randomWeight, 0);
        for (var i = 0; i < 5; i++)
        {
            weightedNumbersToSpawn.Add(new WeightedNumber(PowerOfTwo(Math.Min(lowestSpawnPow + i, highestSpawnPow)), randomWeight[i]));
        }
    }

    /// <summary>
    /// A weighted pick from <paramref name="list"/> (not empty); a pick equal to the previous random
    /// one (or, before the first, to <paramref name="topItem"/>'s number) is doubled, or halved when
    /// it is already the largest spawn number.
    /// </summary>
    public long Pick(IReadOnlyList<WeightedNumber> list, GameRandom random, Item? topItem)
    {
        var pick = list[0].number;
        var total = 0f;
        for (var i = 0; i < list.Count; i++)
        {
            total += list[i].weight;
        }

        var r = random.Range(1f, total + 1f);
        var running = 0f;
        for (var i = 0; i < list.Count; i++)
        {
            running += list[i].weight;
            if (running >= r)
            {
                pick = list[i].number;
                break;
            }
        }

        var last = lastSpawnedNumber;
        if (last == 0 && topItem is { IsDestroyed: false })
        {
            last = lastSpawnedNumber = topItem.Number;
        }

        if (pick == last)
        {
            pick = pick < PowerOfTwo(highestSpawnPow) ? pick * 2 : pick / 2;
        }

        lastSpawnedNumber = pick;
        return pick;
    }

    /// <summary>Takes the next starter number, if any is left.</summary>
    public bool TryTakeStarter(out long number)
    {
        if (starterItemNumbers.Count == 0)
        {
            number = 0;
            return false;
        }

        number = starterItemNumbers[0];
        starterItemNumbers.RemoveAt(0);
        return true;
    }

    /// <summary>2^p as single precision makes it, as a 32-bit integer (p stays below 31).</summary>
    public static long PowerOfTwo(int p) => (int)MathF.Pow(2f, p);
}
