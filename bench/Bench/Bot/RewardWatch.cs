using Cairnix;
using Engine.Core;

namespace Bench.Bot;

/// <summary>
/// Watches one game's reward popups from outside, once a frame: how many opened, how long after
/// their record, how many of those opened while a block of the column was still falling or moving,
/// and how many runs were lost as one closed (the loss a topple under the popup is taken with, when
/// play comes back).
/// </summary>
internal sealed class RewardWatch
{
    /// <summary>A loss this soon after the popup has closed was taken for what happened under it.</summary>
    private const double CloseWindow = 0.1;

    private bool _wasShowing;
    private double _closedAt = double.NaN;
    private int _lossesSeen;
    private long _record;
    private readonly Queue<double> _records = new();

    public int Opened { get; private set; }

    public int OpenedMoving { get; private set; }

    public int LostAtClose { get; private set; }

    /// <summary>Game seconds from each record to its popup.</summary>
    public List<double> Delays { get; } = [];

    public void Step(Runtime runtime, int losses)
    {
        var now = runtime.Clock.TimeAsDouble;
        var showing = HighestBlockUI.Instance is { IsShowing: true };
        var record = UserData.HighNumber;
        if (record < _record)
        {
            // A lost run starts over without a record; its unshown ones are gone with it.
            _records.Clear();
        }
        else if (record > _record)
        {
            _records.Enqueue(now);
        }

        _record = record;
        if (showing && !_wasShowing)
        {
            Opened++;
            if (_records.Count > 0)
            {
                Delays.Add(now - _records.Dequeue());
            }

            if (LevelController.Instance is { } board && ColumnMotion.AnyMoving(board))
            {
                OpenedMoving++;
            }
        }
        else if (!showing && _wasShowing)
        {
            _closedAt = now;
        }

        if (losses > _lossesSeen && now - _closedAt <= CloseWindow)
        {
            LostAtClose++;
        }

        _lossesSeen = losses;
        _wasShowing = showing;
    }
}
