using System.Numerics;

namespace Cairnix;

/// <summary>
/// The column: its blocks bottom to top, the sorted copy the organize slides read, the saved
/// blocks waiting to be placed, the newest, highest landed and lowest blocks, the size of a block,
/// the height it is refilled to, and the watch for rest after a move. Only the board writes it;
/// everyone else reads it through <see cref="LevelController"/>. Main thread only.
/// </summary>
internal sealed class BoardColumn
{
    /// <summary>The blocks of the column, kept sorted bottom to top; a swiped block leaves at once.</summary>
    public readonly List<Item> items = [];

    /// <summary>A sorted copy of <see cref="items"/> taken when movement starts and stops.</summary>
    public readonly List<Item> itemsHelper = [];

    /// <summary>Saved blocks waiting to be placed by the first level set-up.</summary>
    public readonly List<ItemWorldInfo> loadedItems = [];

    /// <summary>The most recently spawned block (it may have left the column since).</summary>
    public Item? topItem;

    /// <summary>The highest block that has landed.</summary>
    public Item? topItemOnStack;

    /// <summary>The lowest block, as of the last merge check.</summary>
    public Item? bottomItem;

    /// <summary>Width, height and depth of a block, measured on the template.</summary>
    public Vector3 itemSize;

    /// <summary>Number of blocks the column is refilled to.</summary>
    public int currentMaxStack;

    /// <summary>The next level set-up builds a fresh column.</summary>
    public bool firstSpawn;

    /// <summary>A movement is being watched; the column is sorted and saved when it stops.</summary>
    public bool tileMoving;

    /// <summary>Moves (spawns, swipes, merges) whose watch has not begun yet: the first 0.2 s of each.</summary>
    public int watchesStarting;

    /// <summary>Refilling the column is allowed.</summary>
    public bool shouldSpawnNewItems;

    public void Sort() => HeightOrder.Sort(items, HeightOrder.OfItem);

    /// <summary>Copies the column, sorted, into the helper list the organize slides read.</summary>
    public void TakeSortedCopy()
    {
        itemsHelper.Clear();
        itemsHelper.AddRange(items);
        HeightOrder.Sort(itemsHelper, HeightOrder.OfItem);
    }

    /// <summary>Whether the block is still in the column (swiped, merged and exploded blocks are not).</summary>
    public bool Contains(Item? item) => item is not null && IndexOf(items, item) >= 0;

    /// <summary>0-based position of the block in <paramref name="list"/> by identity, −1 if absent.</summary>
    public static int IndexOf(List<Item> list, Item item)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == item)
            {
                return i;
            }
        }

        return -1;
    }

    public bool AnyMoving()
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].IsMoving)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether the column is full and settled: no move waiting to be watched, the last one seen to
    /// its end, every block landed, still, in place and out of any fusion, and nothing overhanging.
    /// </summary>
    public bool AtRest()
    {
        if (tileMoving || watchesStarting > 0 || items.Count < currentMaxStack)
        {
            return false;
        }

        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.IsMoving || item.IsNewSpawn || item.IsOrganizing || item.MergeGroup is not null)
            {
                return false;
            }
        }

        return Balanced();
    }

    /// <summary>
    /// Whether every upper part of the column has its centre over the block it stands on. A part
    /// that overhangs tips over from a standstill, so slowly at first that it still counts as still.
    /// </summary>
    private bool Balanced()
    {
        var sumX = 0f;
        var count = 0;
        for (var k = items.Count - 1; k >= 1; k--)
        {
            sumX += items[k].Transform.Position.X;
            count++;
            var support = items[k - 1];
            if (MathF.Abs((sumX / count) - support.Transform.Position.X) > support.ItemSize.X * 0.5f)
            {
                return false;
            }
        }

        return true;
    }

    public long HighestNumber()
    {
        long highest = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Number > highest)
            {
                highest = items[i].Number;
            }
        }

        return highest;
    }

    /// <summary>Sorts the column and keeps as the top on the stack the highest block that has landed; with none landed it stays.</summary>
    public void UpdateTopOnStack()
    {
        Sort();
        for (var i = 0; i < items.Count; i++)
        {
            if (!items[i].IsNewSpawn)
            {
                topItemOnStack = items[i];
            }
        }
    }
}
