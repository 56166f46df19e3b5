using Engine.Core;
using Engine.Input;
using Qorv;

namespace Cairnix;

/// <summary>
/// Keeps play going until the game-over screens exist: a lost run stops the board and shows a
/// prompt; R then resets the progress (level 1, no score, no saved column, the starting height;
/// gems, the high score and unlocked power-ups stay) and loads the game scene again.
/// One per game scene; main thread only.
/// </summary>
public sealed class RunRestartKeys : Component
{
    public const string GameSceneName = "Game";

    /// <summary>Shown once the run is lost.</summary>
    public GameObject? gameOverPrompt;

    private readonly Action _onLose;
    private LevelController? _board;
    private bool _lost;
    private bool _reloading;

    public RunRestartKeys() => _onLose = OnLose;

    public bool IsLost => _lost;

    /// <summary>A lost run starts again from level 1 with a fresh column; what the player owns stays.</summary>
    public static void ResetProgress(int startingStack)
    {
        Level.Select(1);
        UserData.ResetMatchCount();
        UserData.ResetScore();
        UserData.ResetHighNumber();
        UserData.RemoveWorld();
        UserData.SetMaxStack(startingStack);
    }

    /// <summary>Resets the progress and loads the game scene again (at the end of the next frame).</summary>
    public void Restart()
    {
        if (_reloading)
        {
            return;
        }

        _reloading = true;
        ResetProgress(GameController.Instance?.startingStack ?? 7);
        var scenes = Runtime.Scenes;
        scenes.UnloadAsync(GameObject.Scene);
        scenes.LoadAdditiveAsync(GameSceneName);
    }

    protected override void Start()
    {
        gameOverPrompt?.SetActive(false);
        _board = LevelController.Instance;
        if (_board is not null)
        {
            _board.onLose += _onLose;
        }
    }

    protected override void OnDestroy()
    {
        if (_board is not null)
        {
            _board.onLose -= _onLose;
        }
    }

    protected override void Update()
    {
        if (_lost && Input.GetKeyDown(Key.R))
        {
            Restart();
        }
    }

    private void OnLose()
    {
        _lost = true;
        Engine.Platform.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Run lost at level {Level.SelectedLevel} with a score of {UserData.Score}."));
        if (UserData.Score > UserData.HighScore)
        {
            UserData.SetHighScore(UserData.Score);
        }

        _board?.ChangeState(GameState.Idle);
        CameraController.Instance?.Shake(0.25f, 0.1f);
        SoundController.Instance?.PlayLose();
        gameOverPrompt?.SetActive(true);
    }
}
