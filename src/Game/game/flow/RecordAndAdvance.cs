using Engine.Core;
using Qorv;

namespace Cairnix;

/// <summary>
/// Keeps the run's records and levels going until the game flow with its popups exists: a new
/// highest number is stored and pays the reward's base gems (and a pending soft reset runs at
/// once, as with the reward popup switched off); a won level is completed and the next one starts
/// on the same column; the crowned display shows the highest number of the run.
/// One per game scene; main thread only.
/// </summary>
public sealed class RecordAndAdvance : Component
{
    private readonly Action<long> _onNewHighestNumber;
    private readonly Action _onWin;
    private LevelController? _board;
    private long _crowned;

    public RecordAndAdvance()
    {
        _onNewHighestNumber = OnNewHighestNumber;
        _onWin = OnWin;
    }

    protected override void Start()
    {
        _board = LevelController.Instance;
        if (_board is not null)
        {
            _board.onNewHighestNumber += _onNewHighestNumber;
            _board.onWin += _onWin;
        }
    }

    protected override void OnDestroy()
    {
        if (_board is not null)
        {
            _board.onNewHighestNumber -= _onNewHighestNumber;
            _board.onWin -= _onWin;
        }
    }

    protected override void Update()
    {
        if (_board is { highestNumberReached: > 0 } board && board.highestNumberReached != _crowned)
        {
            _crowned = board.highestNumberReached;
            CrownedItemController.Instance?.SetItemValue(_crowned);
        }
    }

    private void OnNewHighestNumber(long number)
    {
        UserData.SetHighNumber(number);
        UserData.AddGems(GameController.GemPrizeNewLevel);
        if (_board is { isTimeToSoftReset: true } board)
        {
            board.SoftReset(board.itemToSoftReset);
        }
    }

    private void OnWin()
    {
        if (_board is null || GameController.Instance is not { } game)
        {
            return;
        }

        var current = Level.SelectedLevel;
        Level.Complete(current, 1f, 1f);
        Level.Select(current + 1);
        UserData.ResetMatchCount();
        var count = Math.Max(1L, game.mainChapter?.LevelCount ?? game.levelInfos.Length);
        var next = ((Level.SelectedLevel - 1) % count) + 1;
        _board.StartLevel((int)next);
        SoundController.Instance?.PlayLevelUp();
    }
}
