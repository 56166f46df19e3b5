using System.Numerics;
using Cairnix.UI;
using Engine.Timing;
using Qorv;

namespace Cairnix;

// Finding equal blocks that rest on each other, blinking them and fusing them.
public sealed partial class LevelController
{
    /// <summary>Blink step at which a pending merge resolves (once its last duration has run out).</summary>
    private const int ResolveStep = 6;

    private static readonly Vector3 EmissionOff = Vector3.Zero;
    private static readonly Vector3 EmissionDim = new(0.25f, 0.25f, 0.25f);
    private static readonly Vector3 EmissionFull = Vector3.One;

    /// <summary>Sorts the column and gathers equal blocks resting on each other into pending merges.</summary>
    public void CheckMerge()
    {
        SortByHeight(items);
        bottomItem = items.Count > 0 ? items[0] : null;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var upper = items[i];
            var lower = upper.LowerItem;

            // A swiped block has left the stack: merges ignore it.
            if (!Exists(lower) || lower!.IsShouldRemove || lower.Number != upper.Number)
            {
                continue;
            }

            var upperGroup = upper.MergeGroup;
            var lowerGroup = lower.MergeGroup;
            if (upperGroup is not null && lowerGroup is not null && upperGroup != lowerGroup)
            {
                var moving = lowerGroup.itemsToMerge;
                for (var m = 0; m < moving.Count; m++)
                {
                    if (!upperGroup.itemsToMerge.Contains(moving[m]))
                    {
                        upperGroup.itemsToMerge.Add(moving[m]);
                        moving[m].SetMergeGroup(upperGroup);
                    }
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
                var group = new MergeGroup { step = 0, duration = Tuning.mergeInterval };
                group.itemsToMerge.Add(upper);
                group.itemsToMerge.Add(lower);
                upper.SetMergeGroup(group);
                lower.SetMergeGroup(group);
                mergeList.Add(group);
            }
        }
    }

    /// <summary>Advances the blink of every pending merge, cancels those that drifted apart and resolves those that are due.</summary>
    public void UpdateMerge()
    {
        var tuning = Tuning;
        var i = 0;
        while (i < mergeList.Count)
        {
            var group = mergeList[i];
            var members = group.itemsToMerge;
            DropDeparted(members);
            if (members.Count < 2)
            {
                CancelMerge(group);
                continue;
            }

            SortByHeight(members);
            long sum = 0;
            for (var m = 0; m < members.Count; m++)
            {
                sum += members[m].Number;
            }

            var blinking = group.step < tuning.mergeBlinkCount;
            var emission = !blinking ? EmissionFull : group.step % 2 == 0 ? EmissionOff : EmissionDim;
            for (var m = 0; m < members.Count; m++)
            {
                members[m].SetEmission(emission);
            }

            group.duration -= Time.DeltaTime;
            if (group.duration <= 0f)
            {
                if (group.step < tuning.mergeBlinkCount)
                {
                    group.duration = tuning.mergeInterval;
                }

                group.step++;
            }

            if (DriftedApart(members, tuning.mergeDistanceThreshold))
            {
                CancelMerge(group);
                continue;
            }

            if (group.step < ResolveStep || group.duration > 0f)
            {
                i++;
                continue;
            }

            ResolveMerge(group, sum);
            mergeList.Remove(group);
        }
    }

    /// <summary>Takes a block out of the column and destroys it (at the end of the frame).</summary>
    public void RemoveItem(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        items.Remove(item);
        item.ClearItem();
    }

    /// <summary>A merge within 2 s of the one before adds to the combo; a later one starts it again at 0.</summary>
    public void CheckCombo()
    {
        var now = Time.Now;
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

    /// <summary>Records a new highest number; from 256 up a new record is announced and grows the stack.</summary>
    public void HighestReached(long number)
    {
        var tuning = Tuning;
        if (number >= 64 && number > UserData.TrackingHighNumber)
        {
            UserData.SetTrackHighNumber(number);
            AppController.TrackFirstHighestScore((int)number);
        }

        currentHighestNumberReached = number;
        if (number >= highestNumberReached)
        {
            highestNumberReached = number;
        }

        if (number < tuning.MinimumNumberToGetGem)
        {
            return;
        }

        if (UserData.HighNumber < highestNumberReached)
        {
            // The game flow stores the record and runs a pending soft reset once the reward popup closes.
            onNewHighestNumber?.Invoke(highestNumberReached);
            if (currentMaxStack < tuning.maxTermIndex)
            {
                currentMaxStack++;
                onMaxStackIncreased?.Invoke();
            }
        }
        else if (isTimeToSoftReset)
        {
            SoftReset(itemToSoftReset);
        }

        InitSpawnNumberList();
    }

    /// <summary>Ends the level: arms the disorder watch after level 6, else straightens the column, and raises the win.</summary>
    public void LevelCompleted()
    {
        if (Level.SelectedLevel == 6)
        {
            UserData.IsRunUnorganizedChecking = true;
        }

        if (!UserData.IsRunUnorganizedChecking)
        {
            SetOrganize(true);
        }

        onWin?.Invoke();
    }

    /// <summary>Stores the grown maximum stack and moves the camera to fit it.</summary>
    public void MaxStackIncreased()
    {
        UserData.SetMaxStack(currentMaxStack);
        CameraController.Instance?.SetPositionBystackCount(currentMaxStack);
    }

    /// <summary>The largest number in the column, 0 when it is empty.</summary>
    public long GetHighestNumberOnStack()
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

    private static void Join(MergeGroup group, Item item)
    {
        if (!group.itemsToMerge.Contains(item))
        {
            group.itemsToMerge.Add(item);
        }

        item.SetMergeGroup(group);
    }

    /// <summary>
    /// Members destroyed meanwhile (an exploded block) leave the group, and so do members swiped
    /// out of the column, which stop glowing: a block the player threw out never fuses.
    /// </summary>
    private static void DropDeparted(List<Item> members)
    {
        for (var m = members.Count - 1; m >= 0; m--)
        {
            var member = members[m];
            if (!Exists(member))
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

    private bool DriftedApart(List<Item> members, float verticalLimit)
    {
        var sidewaysLimit = itemSize.X + 0.1f;
        for (var m = 0; m + 1 < members.Count; m++)
        {
            var a = members[m].Transform.Position;
            var b = members[m + 1].Transform.Position;
            if (MathF.Abs(b.Y - a.Y) > verticalLimit || MathF.Abs(b.X - a.X) > sidewaysLimit)
            {
                return true;
            }
        }

        return false;
    }

    private void CancelMerge(MergeGroup group)
    {
        var members = group.itemsToMerge;
        for (var m = 0; m < members.Count; m++)
        {
            if (Exists(members[m]))
            {
                members[m].SetEmission(EmissionOff);
                members[m].SetMergeGroup(null);
            }
        }

        mergeList.Remove(group);
    }

    private void ResolveMerge(MergeGroup group, long sum)
    {
        // The 50 ms pulse is for mobile devices only: there is no vibration on a desktop.
        var members = group.itemsToMerge;
        var n = members.Count;
        var lowestY = members[0].Transform.Position.Y;
        var highestY = members[n - 1].Transform.Position.Y;
        var number = members[0].Number * 2;
        for (var k = 1; n >= (1 << k) + 1; k++)
        {
            number *= 2;
        }

        for (var m = 0; m < n; m++)
        {
            RemoveItem(members[m]);
        }

        var merged = NewBlock(number, new Vector3(0f, (lowestY + highestY) * 0.5f, 0f), TemplateRotation);
        items.Add(merged);

        currentMatchCount += n;
        if (currentMatchCount >= totalMatchCount)
        {
            LevelCompleted();
        }

        if (number >= maxGlobalPow)
        {
            isTimeToSoftReset = true;
            itemToSoftReset = merged;
            HighestReached(number);
        }
        else if (number > currentHighestNumberReached)
        {
            HighestReached(number);
        }

        shouldSpawnNewItems = false;
        StartRoutine(SpawnResumeRoutine());
        StartRoutine(MovementWatchRoutine());

        // Three 8s score 24 though they make 32.
        UserData.AddScore(sum);
        UserData.SetMatchCount(currentMatchCount);
        CheckCombo();
        var hud = InGameUIController.Instance;
        if (hud is not null)
        {
            if (Combo >= 1)
            {
                hud.ShowCombo(Combo);
            }

            hud.ShowMergeFX(merged.Transform.Position);
            hud.ShowEncouragement();
            hud.SetProgress(currentMatchCount / (float)totalMatchCount);
        }

        SoundController.Instance?.PlayMerge();
    }
}
