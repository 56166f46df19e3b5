using Engine.Core;
using Qorv;

namespace Cairnix;

/// <summary>
/// Keeps the run's records and levels going until the game flow with its popups exists: a new
/// highest number is stored and pays the reward's base gems (and a pending soft reset runs at
/// once, as with the reward popup switched off); a won level is completed and the next one starts
/// on the same column; the crowned display shows the highest number of the run. The scene hands in
/// the board, the tuning, the crown and the sounds, checked when the scene starts.
/// One per game scene; main thread only.
/// </summary>
public sealed class RecordAndAdvance : Component
{
    public LevelController? board;
    public GameController? gameController;
    public CrownedItemController? crown;
    public SoundController? sounds;

    private readonly Action<long> _onNewHighestNumber;
    private readonly Action _onWin;
    private LevelController? _listening;
    private long _crowned;

    public RecordAndAdvance()
    {
        _onNewHighestNumber = OnNewHighestNumber;
        _onWin = OnWin;
    }

    protected override void Start()
    {
        SceneWiring.Require(this, [(board, nameof(board)), (gameController, nameof(gameController)), (crown, nameof(crown)), (sounds, nameof(sounds))]);
        _listening = board!;
        _listening.onNewHighestNumber += _onNewHighestNumber;
        _listening.onWin += _onWin;
    }

    protected override void OnDestroy()
    {
        if (_listening is not null)
        {
            _listening.onNewHighestNumber -= _onNewHighestNumber;
            _listening.onWin -= _onWin;
        }
    }

    protected override void Update()
    {
        var highest = board!.highestNumberReached;
        if (highest > 0 && highest != _crowned)
        {
            _crowned = highest;
            crown!.SetItemValue(_crowned);
        }
    }

    private void OnNewHighestNumber(long number)
    {
        UserData.SetHighNumber(number);
        UserData.AddGems(GameController.GemPrizeNewLevel);
        if (board!.isTimeToSoftReset)
        {
            board.SoftReset(board.itemToSoftReset);
        }
    }

    private void OnWin()
    {
        var game = gameController!;
        var current = Level.SelectedLevel;
        Level.Complete(current, 1f, 1f);
        Level.Select(current + 1);
        UserData.ResetMatchCount();
        var count = Math.Max(1L, game.mainChapter?.LevelCount ?? game.levelInfos.Length);
        var next = ((Level.SelectedLevel - 1) % count) + 1;
        board!.StartLevel((int)next);
        sounds!.PlayLevelUp();
    }
}
