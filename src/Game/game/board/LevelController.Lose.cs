using Engine.Routines;

namespace Cairnix;

// The rules that watch the column as a whole: toppled, ragged, and the soft reset at the top number.
public sealed partial class LevelController
{
    private const int UnorganizedCount = 3;

    private static readonly WaitForSeconds DisorderCheckDelay = new(0.3f);

    /// <summary>Ends the run when a block of the column other than the lowest has touched the ground.</summary>
    public void CheckLose()
    {
        var bottom = _column.bottomItem;
        if (!enableLoseCheck || !Exists(bottom))
        {
            return;
        }

        var items = _column.items;
        var fallen = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] != bottom && items[i].IsTouchingGround)
            {
                fallen++;
            }
        }

        if (fallen == 0)
        {
            return;
        }

        _hasFallen = true;
        _merges.TurnOffAll();
        onLose?.Invoke();
    }

    /// <summary>While the disorder watch is on, raises <see cref="onUnorganized"/> once 3 or more blocks are out of line.</summary>
    public void CheckUnorganized()
    {
        // Two swipes within the delay both check; only the first may fire.
        if (!UserData.IsRunUnorganizedChecking)
        {
            return;
        }

        var limit = Tuning.organizePopupXThreshsold;
        var items = _column.items;
        var outOfLine = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (MathF.Abs(items[i].Transform.Position.X) > limit)
            {
                outOfLine++;
            }
        }

        if (outOfLine >= UnorganizedCount)
        {
            UserData.IsRunUnorganizedChecking = false;
            onUnorganized?.Invoke();
        }
    }

    /// <summary>
    /// Explodes the top-number block, then spawning restarts from the highest number left and the
    /// column is straightened. The lose check is off until the explosion has completed. A block
    /// already gone (thrown out while its reward popup waited) leaves only the numbers to redo and
    /// the lose check on, since no explosion would ever turn it back on.
    /// </summary>
    public void SoftReset(Item? itemToExplode)
    {
        _progress.isTimeToSoftReset = false;
        if (Exists(itemToExplode))
        {
            // No refill with the old spawn list meanwhile: spawning resumes after the explosion.
            enableLoseCheck = false;
            var item = itemToExplode!;
            _progress.isExploding = true;
            _column.shouldSpawnNewItems = false;
            item.AnimateExplode(() => CompleteSoftReset(item));
            return;
        }

        _column.shouldSpawnNewItems = false;
        _progress.currentHighestNumberReached = GetHighestNumberOnStack();
    }

    /// <summary>Runs a pending soft reset now.</summary>
    public void CheckSoftReset()
    {
        if (_progress.isTimeToSoftReset)
        {
            SoftReset(_progress.itemToSoftReset);
        }
    }

    public void ToggleLoseCheck(bool enabled) => enableLoseCheck = enabled;

    private void CompleteSoftReset(Item item)
    {
        _column.shouldSpawnNewItems = false;
        var position = item.Transform.Position;
        RemoveItem(item);
        _progress.currentHighestNumberReached = GetHighestNumberOnStack();
        InitSpawnNumberList();
        if (particleExplodePoof is { } poof)
        {
            poof.Transform.Position = position;
            poof.GameObject.SetActive(true);
            poof.Play();
        }

        SetOrganize(true);
        enableLoseCheck = true;
        _progress.isExploding = false;
        StartRoutine(SpawnResumeRoutine());
    }

    private IEnumerator<object?> DisorderCheckRoutine()
    {
        if (!UserData.IsRunUnorganizedChecking)
        {
            yield break;
        }

        yield return DisorderCheckDelay;
        CheckUnorganized();
    }
}
