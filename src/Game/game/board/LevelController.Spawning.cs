using System.Numerics;
using Engine.Core;

namespace Cairnix;

// Choosing the numbers of new blocks and placing them.
public sealed partial class LevelController
{
    /// <summary>How far above the stack a new block is dropped from.</summary>
    private const float SpawnDropHeight = 3f;

    /// <summary>
    /// Rebuilds the spawn list from the current highest number: a fixed early table below the
    /// threshold, else five powers from 2^(p − minSpawnStep) capped at 2^(p − maxSpawnStep).
    /// </summary>
    public void InitSpawnNumberList() => _spawn.Rebuild(_progress.currentHighestNumberReached, Tuning);

    /// <summary>
    /// A weighted pick from <paramref name="list"/> (not empty); a pick equal to the previous random
    /// spawn is doubled, or halved when it is already the largest spawn number.
    /// </summary>
    public long GetRandomNumber(IReadOnlyList<WeightedNumber> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return _spawn.Pick(list, Runtime.Random, _column.topItem);
    }

    /// <summary>Drops the next block from 3 above the stack.</summary>
    public void SpawnNewItem()
    {
        var number = NextNumber();

        // The newest block counts only while it is still in the column: one swiped out on its way
        // down would otherwise lift every later refill with it.
        var items = _column.items;
        var above = _column.Contains(_column.topItem) ? _column.topItem : items.Count > 0 ? items[^1] : null;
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
        if (number > _progress.currentHighestNumberReached)
        {
            HighestReached(number);
        }

        var items = _column.items;
        var y = items.Count > 0 ? items[^1].Transform.Position.Y + SpawnDropHeight : SpawnDropHeight;
        CreateItem(number, new Vector3(0f, y, 0f), TemplateRotation);
    }

    private Item Template => itemPrefab ?? throw SceneWiring.Missing(this, nameof(itemPrefab));

    private Quaternion TemplateRotation => Template.Transform.Rotation;

    /// <summary>The next starter number, else a random one; a new highest number is recorded first.</summary>
    private long NextNumber()
    {
        if (!_spawn.TryTakeStarter(out var number))
        {
            number = GetRandomNumber(_spawn.weightedNumbersToSpawn);
        }

        if (number > _progress.currentHighestNumberReached)
        {
            HighestReached(number);
        }

        return number;
    }

    /// <summary>A copy of the template in the column: placed, initialised, the newest block, watched until it rests.</summary>
    private Item CreateItem(long number, Vector3 position, Quaternion rotation)
    {
        var item = NewBlock(number, position, rotation);
        _column.topItem = item;
        _column.items.Add(item);
        StartRoutine(MovementWatchRoutine());
        return item;
    }

    /// <summary>A copy of the block template under the blocks' parent, placed before its body joins the world.</summary>
    private Item NewBlock(long number, Vector3 position, Quaternion rotation)
    {
        var item = GameObject.Instantiate(Template, itemsParent);
        item.Transform.SetPositionAndRotation(position, rotation);
        if (!item.GameObject.ActiveSelf)
        {
            item.GameObject.SetActive(true);
        }

        item.Initialize(number);
        return item;
    }
}
