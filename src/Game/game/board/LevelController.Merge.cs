using System.Numerics;
using Engine.Timing;
using Qorv;

namespace Cairnix;

// Finding equal blocks that rest on each other, blinking them and fusing them.
public sealed partial class LevelController
{
    /// <summary>Blink step at which a pending merge resolves (once its last duration has run out).</summary>
    private const int ResolveStep = 6;

    /// <summary>Sorts the column and gathers equal blocks resting on each other into pending merges.</summary>
    public void CheckMerge()
    {
        var items = _column.items;
        _column.Sort();
        _column.bottomItem = items.Count > 0 ? items[0] : null;
        var interval = Tuning.mergeInterval;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var upper = items[i];
            var lower = upper.LowerItem;

            // A swiped block has left the stack: merges ignore it.
            if (Exists(lower) && !lower!.IsShouldRemove && lower.Number == upper.Number)
            {
                _merges.Pair(upper, lower, interval);
            }
        }
    }

    /// <summary>Advances the blink of every pending merge, cancels those that drifted apart and resolves those that are due.</summary>
    public void UpdateMerge()
    {
        var tuning = Tuning;
        var mergeList = _merges.mergeList;
        var i = 0;
        while (i < mergeList.Count)
        {
            var group = mergeList[i];
            var members = group.itemsToMerge;
            PendingMerges.DropDeparted(members);
            if (members.Count < 2)
            {
                _merges.Cancel(group);
                continue;
            }

            HeightOrder.Sort(members, HeightOrder.OfItem);
            long sum = 0;
            for (var m = 0; m < members.Count; m++)
            {
                sum += members[m].Number;
            }

            var blinking = group.step < tuning.mergeBlinkCount;
            var emission = !blinking ? PendingMerges.EmissionFull : group.step % 2 == 0 ? PendingMerges.EmissionOff : PendingMerges.EmissionDim;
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
                _merges.Cancel(group);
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
        _column.items.Remove(item);
        item.ClearItem();
    }

    /// <summary>A merge within 2 s of the one before adds to the combo; a later one starts it again at 0.</summary>
    public void CheckCombo() => _merges.CheckCombo(Time.Now);

    /// <summary>Records a new highest number; from 256 up a new record is announced and grows the stack.</summary>
    public void HighestReached(long number)
    {
        var tuning = Tuning;
        var progress = _progress;
        if (number >= 64 && number > UserData.TrackingHighNumber)
        {
            UserData.SetTrackHighNumber(number);
            AppController.TrackFirstHighestScore((int)number);
        }

        progress.currentHighestNumberReached = number;
        if (number >= progress.highestNumberReached)
        {
            progress.highestNumberReached = number;
        }

        if (number < tuning.MinimumNumberToGetGem)
        {
            return;
        }

        if (UserData.HighNumber < progress.highestNumberReached)
        {
            // The game flow stores the record and runs a pending soft reset once the reward popup closes.
            onNewHighestNumber?.Invoke(progress.highestNumberReached);
            if (_column.currentMaxStack < tuning.maxTermIndex)
            {
                _column.currentMaxStack++;
                onMaxStackIncreased?.Invoke();
            }
        }
        else if (progress.isTimeToSoftReset)
        {
            SoftReset(progress.itemToSoftReset);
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
        UserData.SetMaxStack(_column.currentMaxStack);
        CameraMover.SetPositionBystackCount(_column.currentMaxStack);
    }

    /// <summary>The largest number in the column, 0 when it is empty.</summary>
    public long GetHighestNumberOnStack() => _column.HighestNumber();

    private bool DriftedApart(List<Item> members, float verticalLimit)
    {
        var sidewaysLimit = _column.itemSize.X + 0.1f;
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
        _column.items.Add(merged);

        var progress = _progress;
        progress.currentMatchCount += n;
        if (progress.currentMatchCount >= progress.totalMatchCount)
        {
            LevelCompleted();
        }

        if (number >= progress.maxGlobalPow)
        {
            progress.isTimeToSoftReset = true;
            progress.itemToSoftReset = merged;
            HighestReached(number);
        }
        else if (number > progress.currentHighestNumberReached)
        {
            HighestReached(number);
        }

        _column.shouldSpawnNewItems = false;
        StartRoutine(SpawnResumeRoutine());
        StartRoutine(MovementWatchRoutine());

        // Three 8s score 24 though they make 32.
        UserData.AddScore(sum);
        UserData.SetMatchCount(progress.currentMatchCount);
        CheckCombo();
        var display = Hud;
        if (Combo >= 1)
        {
            display.ShowCombo(Combo);
        }

        display.ShowMergeFX(merged.Transform.Position);
        display.ShowEncouragement();
        display.SetProgress(progress.currentMatchCount / (float)progress.totalMatchCount);
        Sounds.PlayMerge();
    }
}
