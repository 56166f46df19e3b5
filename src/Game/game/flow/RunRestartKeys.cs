using Cairnix.UI;
using Engine.Core;
using Engine.Input;
using Qorv;

namespace Cairnix;

/// <summary>
/// Keeps play going until the game-over screens exist: a lost run stops the board and shows a
/// prompt; R then resets the progress (level 1, no score, no saved column, the starting height;
/// gems, the high score and unlocked power-ups stay) and loads the game scene again. Keys 1, 2
/// and 3 buy oil, glue and organize at their button prices when the player can afford them.
/// One per game scene; main thread only.
/// </summary>
public sealed class RunRestartKeys : Component
{
    public const string GameSceneName = "Game";

    public PowerUpData oil = new(PowerupType.Slick, 0);
    public PowerUpData glue = new(PowerupType.SuperGlue, 0);
    public PowerUpData organize = new(PowerupType.Organize, 0);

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

    /// <summary>Buys a power-up through the board, as its button would, when the player can afford it.</summary>
    public bool TryBuy(PowerUpData data)
    {
        if (_lost || _board is null || UserData.Gems < data.price)
        {
            return false;
        }

        _board.PowerUp_OnClicked(data);
        return true;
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
        if (_lost)
        {
            if (Input.GetKeyDown(Key.R))
            {
                Restart();
            }

            return;
        }

        if (Input.GetKeyDown(Key.Digit1))
        {
            TryBuy(oil);
        }
        else if (Input.GetKeyDown(Key.Digit2))
        {
            TryBuy(glue);
        }
        else if (Input.GetKeyDown(Key.Digit3))
        {
            TryBuy(organize);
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
