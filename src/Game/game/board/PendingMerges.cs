using System.Numerics;

namespace Cairnix;

/// <summary>
/// The merges waiting to happen: groups of equal blocks resting on each other that blink before
/// they fuse, and the combo counter of fusions in quick succession. A block belongs to one group at
/// most and points back at it. Main thread only.
/// </summary>
internal sealed class PendingMerges
{
    public static readonly Vector3 EmissionOff = Vector3.Zero;
    public static readonly Vector3 EmissionDim = new(0.25f, 0.25f, 0.25f);
    public static readonly Vector3 EmissionFull = Vector3.One;

    /// <summary>The pending merges, in the order they were found.</summary>
    public readonly List<MergeGroup> mergeList = [];

    /// <summary>Game time of the last fusion, for the combo; none yet, so the first one, however soon after the start, is combo 0.</summary>
    public float elapsedTimeMerge = float.NegativeInfinity;

    /// <summary>The combo count: 0 for a fusion after a pause, +1 for each one within the combo window.</summary>
    public int mergeMultiplier;

    /// <summary>
    /// Puts an upper block and the equal block it rests on into one group: two groups become one,
    /// a group takes in a block that lands on or under it, two loose blocks start a new group.
    /// </summary>
    public void Pair(Item upper, Item lower, float interval)
    {
        var upperGroup = upper.MergeGroup;
        var lowerGroup = lower.MergeGroup;
        if (upperGroup is not null && lowerGroup is not null && upperGroup != lowerGroup)
        {
            var moving = lowerGroup.itemsToMerge;
            for (var m = 0; m < moving.Count; m++)
            {
                Join(upperGroup, moving[m]);
            }

            mergeList.Remove(lowerGroup);
        }
        else if (upperGroup is not null)
        {
            Join(upperGroup, lower);
        }
        else if (lowerGroup is not null)
        {
            Join(lowerGroup, upper);
        }
        else
        {
            var group = new MergeGroup { step = 0, duration = interval };
            Join(group, upper);
            Join(group, lower);
            mergeList.Add(group);
        }
    }

    /// <summary>Stops a group: its blocks stop glowing and can pair again.</summary>
    public void Cancel(MergeGroup group)
    {
        var members = group.itemsToMerge;
        for (var m = 0; m < members.Count; m++)
        {
            if (members[m] is { IsDestroyed: false } member)
            {
                member.SetEmission(EmissionOff);
                member.SetMergeGroup(null);
            }
        }

        mergeList.Remove(group);
    }

    /// <summary>Every pending merge stops glowing and is dropped (the run is lost).</summary>
    public void TurnOffAll()
    {
        for (var g = 0; g < mergeList.Count; g++)
        {
            var members = mergeList[g].itemsToMerge;
            for (var m = 0; m < members.Count; m++)
            {
                if (members[m] is { IsDestroyed: false } member)
                {
                    member.SetEmission(EmissionOff);
                }
            }
        }

        mergeList.Clear();
    }

    /// <summary>A fusion within the combo window of the one before adds to the combo; a later one starts it again at 0.</summary>
    public void CheckCombo(float now)
    {
        if (now - elapsedTimeMerge <= GameController.MergeComboDuration)
        {
            mergeMultiplier++;
        }
        else
        {
            mergeMultiplier = 0;
        }

        elapsedTimeMerge = now;
    }

    /// <summary>
    /// Members destroyed meanwhile (an exploded block) leave the group, and so do members swiped
    /// out of the column, which stop glowing: a block the player threw out never fuses.
    /// </summary>
    public static void DropDeparted(List<Item> members)
    {
        for (var m = members.Count - 1; m >= 0; m--)
        {
            var member = members[m];
            if (member.IsDestroyed)
            {
                members.RemoveAt(m);
            }
            else if (member.IsShouldRemove)
            {
                member.SetEmission(EmissionOff);
                member.SetMergeGroup(null);
                members.RemoveAt(m);
            }
        }
    }

    private static void Join(MergeGroup group, Item item)
    {
        if (!group.itemsToMerge.Contains(item))
        {
            group.itemsToMerge.Add(item);
        }

        item.SetMergeGroup(group);
    }
}
