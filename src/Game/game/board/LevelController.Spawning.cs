using System.Numerics;
using Engine.Core;

namespace Cairnix;

// Choosing the numbers of new blocks and placing them.
public sealed partial class LevelController
{
    /// <summary>How far above the stack a new block is dropped from.</summary>
    private const float SpawnDropHeight = 3f;

    private static readonly float[] EarlyWeights = [40f, 25f, 20f, 10f, 5f];
    private static readonly float[] LateWeights = [25f, 20f, 20f, 15f, 10f];

    /// <summary>
    /// Rebuilds the spawn list from the current highest number: a fixed early table below the
    /// threshold, else five powers from 2^(p − minSpawnStep) capped at 2^(p − maxSpawnStep).
    /// </summary>
    public void InitSpawnNumberList()
    {
        var tuning = Tuning;
        var h = currentHighestNumberReached;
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
    /// spawn is doubled, or halved when it is already the largest spawn number.
    /// </summary>
    public long GetRandomNumber(IReadOnlyList<WeightedNumber> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var pick = list[0].number;
        var total = 0f;
        for (var i = 0; i < list.Count; i++)
        {
            total += list[i].weight;
        }

        var r = Runtime.Random.Range(1f, total + 1f);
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
        if (last == 0 && Exists(topItem))
        {
            last = lastSpawnedNumber = topItem!.Number;
        }

        if (pick == last)
        {
            pick = pick < PowerOfTwo(highestSpawnPow) ? pick * 2 : pick / 2;
        }

        lastSpawnedNumber = pick;
        return pick;
    }

    /// <summary>Drops the next block from 3 above the stack.</summary>
    public void SpawnNewItem()
    {
        var number = NextNumber();

        // The newest block counts only while it is still in the column: one swiped out on its way
        // down would otherwise lift every later refill with it.
        var above = topItem is not null && ItemIndex(topItem) >= 0 ? topItem : items.Count > 0 ? items[^1] : null;
        var y = above is null ? SpawnDropHeight : above.Transform.Position.Y + SpawnDropHeight;
        var item = CreateItem(number, new Vector3(0f, y, 0f), TemplateRotation);
        item.SetIsNewSpawn();
    }

    /// <summary>Places the next block at <paramref name="position"/> (a fresh column).</summary>
    public void SpawnNewItemWithPosition(Vector3 position) => CreateItem(NextNumber(), position, TemplateRotation);

    /// <summary>Places a saved block, upright, at <paramref name="position"/>.</summary>
    public void SpawnLoadedItem(long number, Vector3 position) => CreateItem(number, position, Quaternion.Identity);

    /// <summary>Drops a block of <paramref name="number"/> from 3 above the last block of the list.</summary>
    public void SpawnNewItemWithNumber(long number)
    {
        if (number > currentHighestNumberReached)
        {
            HighestReached(number);
        }

        var y = items.Count > 0 ? items[^1].Transform.Position.Y + SpawnDropHeight : SpawnDropHeight;
        CreateItem(number, new Vector3(0f, y, 0f), TemplateRotation);
    }

    private Quaternion TemplateRotation => itemPrefab?.Transform.Rotation ?? Quaternion.Identity;

    /// <summary>The next starter number, else a random one; a new highest number is recorded first.</summary>
    private long NextNumber()
    {
        long number;
        if (starterItemNumbers.Count > 0)
        {
            number = starterItemNumbers[0];
            starterItemNumbers.RemoveAt(0);
        }
        else
        {
            number = GetRandomNumber(weightedNumbersToSpawn);
        }

        if (number > currentHighestNumberReached)
        {
            HighestReached(number);
        }

        return number;
    }

    /// <summary>A copy of the template in the column: placed, initialised, the newest block, watched until it rests.</summary>
    private Item CreateItem(long number, Vector3 position, Quaternion rotation)
    {
        var item = NewBlock(number, position, rotation);
        topItem = item;
        items.Add(item);
        StartRoutine(MovementWatchRoutine());
        return item;
    }

    /// <summary>A copy of the block template under the blocks' parent, placed before its body joins the world.</summary>
    private Item NewBlock(long number, Vector3 position, Quaternion rotation)
    {
        var template = itemPrefab ?? throw new InvalidOperationException("The board has no block template.");
        var item = GameObject.Instantiate(template, itemsParent);
        item.Transform.SetPositionAndRotation(position, rotation);
        if (!item.GameObject.ActiveSelf)
        {
            item.GameObject.SetActive(true);
        }

        item.Initialize(number);
        return item;
    }

    /// <summary>2^p as single precision makes it, as a 32-bit integer (p stays below 31).</summary>
    private static long PowerOfTwo(int p) => (int)MathF.Pow(2f, p);
}
