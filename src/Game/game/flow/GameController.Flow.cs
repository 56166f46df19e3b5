using System.Globalization;
using Cairnix.UI;
using Engine.Core;
using Engine.Platform;
using Engine.Routines;
using Qorv;
using Tesk;

namespace Cairnix;

// The play around the board: each scene start counts an attempt and starts the selected level; a
// new record is stored and celebrated with the reward popup; a won level starts the next one on
// the same column; a lost run is reset at once (so quitting now cannot bring it back), then the
// game-over board offers the retry that reloads the scene behind the fade.
public sealed partial class GameController
{
    /// <summary>Vibration of a lost run, in milliseconds.</summary>
    public const long LoseVibration = 500;

    public const string RetryPlacement = "game";

    private static readonly WaitForSeconds HighNumberWait = new(0.25f);
    private static readonly WaitForSeconds LoseWait = new(0.5f);
    private static readonly WaitForSeconds ReviewWait = new(1f);
    private static readonly WaitForSeconds ReviewAfterWait = new(0.5f);

    /// <summary>The HUD: power-up countdowns paused under the reward popup, the celebration of a won level.</summary>
    public InGameUIController? hud;

    public CameraController? cameraController;

    /// <summary>The crowned display that shows the highest number.</summary>
    public CrownedItemController? crown;

    public SoundController? sounds;

    /// <summary>Optional: the reward popup of a new record; without it a pending soft reset runs at once.</summary>
    public HighestBlockUI? reward;

    /// <summary>The game-over board of a lost run (used while <see cref="showPopUpGameOver"/> is on).</summary>
    public GameOverUIController? gameOver;

    /// <summary>The question behind the HUD's retry button.</summary>
    public RetryUIController? retry;

    private Action<long>? _onNewHighestNumber;
    private Action? _onWin;
    private Action? _onLose;
    private Action? _onStart;
    private Action? _rewardClosed;
    private long _currentLevel;
    private long _crowned;
    private bool _reloading;
    private bool _rewardsShowing;
    private readonly Queue<long> _rewardsDue = new();

    /// <summary>Scene starts since the last won level, counting this one; kept across reloads of the game scene, for the running game.</summary>
    public static int AttemptNum
    {
        get => Runtime.Current.Service<Attempts>().count;
        set => Runtime.Current.Service<Attempts>().count = value;
    }

    /// <summary>The level being played: 1, 2, …, growing past the chapter's end while the level data repeat.</summary>
    public long CurrentLevel => _currentLevel;

    /// <summary>The HUD's retry button: the question whether to start the run over.</summary>
    public void ShowRetryDialogue() => retry!.Show();

    /// <summary>A lost run starts again from level 1 with a fresh column; gems, the best score and unlocked power-ups stay.</summary>
    public void ResetProgress()
    {
        Level.Select(1);
        UserData.ResetMatchCount();
        UserData.ResetScore();
        UserData.ResetHighNumber();
        UserData.RemoveWorld();
        UserData.SetMaxStack(startingStack);
    }

    /// <summary>
    /// Starts the run over: resets the progress, covers the screen and reloads the game scene on the
    /// boot component, which outlives the scene. Without the app around the scene (no hub: a scene
    /// built alone) the scene is reloaded at once. A second call while the reload is under way does nothing.
    /// </summary>
    public void ReloadScene()
    {
        if (_reloading)
        {
            return;
        }

        _reloading = true;
        ResetProgress();
        if (Level.SelectedLevel == _currentLevel)
        {
            QorvController.TrackLevelRetry((int)_currentLevel, AttemptNum, 0, RetryPlacement);
        }

        if (QorvController.HasInstance && AppController.Instance is { } app)
        {
            QorvController.FadeIn(() => app.ReloadGameScene(), 0);
            return;
        }

        var scenes = Runtime.Scenes;
        scenes.UnloadAsync(GameObject.Scene);
        scenes.LoadAdditiveAsync(GameScene.Name);
    }

    /// <summary>Waits <paramref name="delay"/> seconds, then <see cref="ReloadScene"/>.</summary>
    public IEnumerator<object?> ReloadSceneWithDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        ReloadScene();
    }

    /// <summary>A new record on the board: stored, shown on the crown, and celebrated with the reward popup.</summary>
    public void LevelController_onNewHighestNumber(long number)
    {
        UserData.SetHighNumber(number);
        if (showPopUpHighestBlock && reward is { } popup)
        {
            ShowOnCrown(number);

            // Records made while the column settles each get their popup, one after the other.
            _rewardsDue.Enqueue(number);
            if (!_rewardsShowing)
            {
                _rewardsShowing = true;
                StartRoutine(NewHighestRoutine(popup));
            }

            return;
        }

        RunPendingSoftReset();
    }

    /// <summary>The level's quota is met: it is completed and the next one starts at once on the same column.</summary>
    public void LevelController_onWin()
    {
        var board = Board;
        QorvController.TrackLevelComplete(AttemptNum, 0);
        Level.Complete(_currentLevel, 1f, 1f);
        Level.Select(_currentLevel + 1);
        _currentLevel = Level.SelectedLevel;
        AttemptNum = 0;
        UserData.ResetMatchCount();
        board.StartLevel((int)(((_currentLevel - 1) % LevelCount) + 1));
        QorvController.TrackLevelStart(AttemptNum, 0);
        StartRoutine(WinRoutine());
    }

    /// <summary>The column fell: the run is reported, the best score kept, and the lose routine runs.</summary>
    public void LevelController_onLose()
    {
        QorvController.TrackLevelFail(AttemptNum, 0);
        if (UserData.Score > UserData.HighScore)
        {
            UserData.SetHighScore(UserData.Score);
        }

        StartRoutine(LoseRoutine());
    }

    protected override void Start()
    {
        SceneWiring.Require(this, [(hud, nameof(hud)), (cameraController, nameof(cameraController)), (crown, nameof(crown)), (sounds, nameof(sounds)), (gameOver, nameof(gameOver)), (retry, nameof(retry))]);
        AttemptNum++;
        _currentLevel = Level.SelectedLevel;
        levelInstance = GetComponentInChildren<LevelController>(includeInactive: true)
            ?? throw new InvalidOperationException("The game controller has no board among its children.");
        _onNewHighestNumber = LevelController_onNewHighestNumber;
        _onWin = LevelController_onWin;
        _onLose = LevelController_onLose;
        _onStart = ShowHighestOnCrown;
        levelInstance.onNewHighestNumber += _onNewHighestNumber;
        levelInstance.onWin += _onWin;
        levelInstance.onLose += _onLose;
        levelInstance.onStart += _onStart;
        QorvController.TrackLevelStart(AttemptNum, 0);
    }

    /// <summary>The crowned display follows the highest number the board has reached.</summary>
    protected override void Update()
    {
        if (levelInstance is { highestNumberReached: var highest } && highest > _crowned)
        {
            ShowOnCrown(highest);
        }
    }

    private LevelController Board => levelInstance ?? throw new InvalidOperationException("The game controller has not started yet.");

    private long LevelCount => Math.Max(1L, mainChapter?.LevelCount ?? levelInfos.Length);

    private void Unsubscribe()
    {
        if (levelInstance is { } board)
        {
            board.onNewHighestNumber -= _onNewHighestNumber;
            board.onWin -= _onWin;
            board.onLose -= _onLose;
            board.onStart -= _onStart;
        }
    }

    /// <summary>At a level's start the crown shows the best of the record and the column as it stands.</summary>
    private void ShowHighestOnCrown() =>
        ShowOnCrown(Math.Max(Math.Max(UserData.HighNumber, Board.highestNumberReached), Board.GetHighestNumberOnStack()));

    private void ShowOnCrown(long number)
    {
        if (number <= 0 || number == _crowned)
        {
            return;
        }

        _crowned = number;
        crown!.SetItemValue(number);
    }

    private void RunPendingSoftReset()
    {
        var board = Board;
        if (board.isTimeToSoftReset)
        {
            board.SoftReset(board.itemToSoftReset);
        }
    }

    /// <summary>
    /// The reward board opens a quarter second after the record at the earliest, and only once the
    /// column has come to rest: it keeps the player's hands off the column for seconds, and the
    /// blocks still dropping after the fusion (or the refill on its way down) could otherwise knock
    /// the column over while nobody can act on it. A further record made meanwhile gets its own
    /// popup once this one has closed and the column rests again. A run lost meanwhile gets none.
    /// </summary>
    private IEnumerator<object?> NewHighestRoutine(HighestBlockUI popup)
    {
        yield return HighNumberWait;
        var board = Board;
        _rewardClosed ??= () =>
        {
            hud!.ContinuePowerUpsTimer();
            RunPendingSoftReset();
        };

        while (_rewardsDue.Count > 0)
        {
            while (popup.IsShowing || !board.IsColumnAtRest)
            {
                if (board.hasFallen)
                {
                    _rewardsDue.Clear();
                    _rewardsShowing = false;
                    yield break;
                }

                yield return null;
            }

            hud!.PausePowerUpsTimer();
            sounds!.PlayHighNumber();
            popup.Show(_rewardClosed, _rewardsDue.Dequeue());
        }

        _rewardsShowing = false;
    }

    private IEnumerator<object?> WinRoutine()
    {
        sounds!.PlayLevelUp();
        hud!.ShowConfetti();
        hud.ShowLevelUp();
        yield return null;
        yield return ReviewRoutine();
    }

    /// <summary>From level 5 on, once, the platform's review prompt.</summary>
    private IEnumerator<object?> ReviewRoutine()
    {
        if ((int)Level.SelectedLevel < 5 || SecurePrefs.GetBool(AppController.PrefsUserReviewPopup))
        {
            yield break;
        }

        yield return ReviewWait;
        AppController.Instance?.RequestReview();
        yield return ReviewAfterWait;
    }

    private IEnumerator<object?> LoseRoutine()
    {
        var score = UserData.Score;
        var level = Level.SelectedLevel;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Run lost at level {level} with a score of {score}."));

        // Reset now: a quit from here on starts the next launch on a fresh run.
        ResetProgress();
        Board.ChangeState(GameState.Idle);
        if (QorvController.HasInstance)
        {
            QorvController.Instance.Vibrate(LoseVibration);
        }

        cameraController!.Shake(0.25f, 0.1f);
        sounds!.PlayLose();
        yield return LoseWait;

        if (showPopUpGameOver && gameOver is { } board)
        {
            board.SetLevel((int)level);
            board.SetScore(score);
            board.SetHighScore(UserData.HighScore);
            board.Show();
            yield break;
        }

        yield return LoseWait;
        ReloadScene();
    }

    /// <summary>The running game's count of attempts, kept across reloads of the game scene.</summary>
    private sealed class Attempts
    {
        public int count;
    }
}
