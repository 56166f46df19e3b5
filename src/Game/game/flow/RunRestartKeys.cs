using Engine.Core;
using Engine.Input;
using Qorv;

namespace Cairnix;

/// <summary>
/// Keeps play going until the game-over screens exist: a lost run stops the board and shows a
/// prompt; R then resets the progress (level 1, no score, no saved column, the starting height;
/// gems, the high score and unlocked power-ups stay) and loads the game scene again. The scene
/// hands in the board, the tuning, the camera and the sounds, checked when the scene starts.
/// One per game scene; main thread only.
/// </summary>
public sealed class RunRestartKeys : Component
{
    /// <summary>Optional: shown once the run is lost; without it a lost run just waits for the key.</summary>
    public GameObject? gameOverPrompt;

    public LevelController? board;
    public GameController? gameController;
    public CameraController? cameraController;
    public SoundController? sounds;

    private readonly Action _onLose;
    private LevelController? _listening;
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
        ResetProgress(gameController!.startingStack);
        var scenes = Runtime.Scenes;
        scenes.UnloadAsync(GameObject.Scene);
        scenes.LoadAdditiveAsync(GameScene.Name);
    }

    protected override void Start()
    {
        SceneWiring.Require(this, [(board, nameof(board)), (gameController, nameof(gameController)), (cameraController, nameof(cameraController)), (sounds, nameof(sounds))]);
        gameOverPrompt?.SetActive(false);
        _listening = board!;
        _listening.onLose += _onLose;
    }

    protected override void OnDestroy()
    {
        if (_listening is not null)
        {
            _listening.onLose -= _onLose;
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

        board!.ChangeState(GameState.Idle);
        cameraController!.Shake(0.25f, 0.1f);
        sounds!.PlayLose();
        gameOverPrompt?.SetActive(true);
    }
}
