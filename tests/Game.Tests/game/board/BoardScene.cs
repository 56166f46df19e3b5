using System.Numerics;
using Cairnix;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Qorv;

namespace Game.Tests.Game.Board;

/// <summary>
/// The real game scene on a headless host: built by the scene builder from the shipped assets,
/// real physics, and a pointer driven through the main camera the way a player's finger would.
/// The store must be initialised (and any saved column written) before it is created.
/// </summary>
internal sealed class BoardScene : IDisposable
{
    private const float SwipePixels = 150f;

    private static readonly Lazy<float> BlockSize = new(() => GameSceneData.Load(AppPaths.DefaultAssetDirectory).blockSize);

    /// <param name="seed">The runtime's random seed.</param>
    /// <param name="change">Changes to the shipped data before the scene is built, for a fixture that needs them.</param>
    public BoardScene(int seed = 1, Action<GameSceneData>? change = null)
    {
        Host = TestStore.SceneHost(seed);
        var assets = AppPaths.DefaultAssetDirectory;
        Data = GameSceneData.Load(assets);

        // The board alone: no first-level lesson pauses it while a test plays.
        Data.screens.tutorials = [];
        change?.Invoke(Data);
        var chapter = Chapter.LoadChain(assets);
        GameScene.Register(Host.Runtime, Data, chapter, LevelSO.LoadChapter(chapter));
        Tesk.LanguageChoice.Start(Host.Runtime, assets, "en");
        Scene = Host.Runtime.Scenes.LoadNow(GameScene.Name);
        Host.Step();
    }

    /// <summary>Unlocks oil, glue and organize, as their tutorials would; call it before the scene is built so the HUD shows their buttons.</summary>
    public static void UnlockPowerUps()
    {
        UserData.UnlockPowerUp(PowerupType.Slick);
        UserData.UnlockPowerUp(PowerupType.SuperGlue);
        UserData.UnlockPowerUp(PowerupType.Organize);
    }

    /// <summary>The block size in the shipped assets (for fixtures laid out before a scene exists).</summary>
    public static float ShippedBlockSize => BlockSize.Value;

    public GameSceneData Data { get; }

    public HeadlessHost Host { get; }

    public Scene Scene { get; private set; }

    public LevelController Board => LevelController.Instance ?? throw new InvalidOperationException("The game scene has no board.");

    public IReadOnlyList<Item> Items => Board.Items;

    public float BlockHeight => Board.itemSize.Y;

    public float GroundY => Board.ground!.Transform.Position.Y;

    /// <summary>Height of the centre of slot k (1 at the bottom) of a straight column.</summary>
    public float SlotY(int k) => GroundY + (BlockHeight * k) - (BlockHeight * 0.5f);

    public void Run(float seconds) => Host.Run(seconds);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Presses on the block where the camera shows it, drags sideways past the threshold and lets go.</summary>
    public void Swipe(Item item, Direction direction)
    {
        var start = ScreenPoint(item);
        Host.Input.Press(start);
        Host.Step();
        Host.Input.MoveTo(start + new Vector2(direction == Direction.Left ? -SwipePixels : SwipePixels, 0f));
        Host.Step();
        Host.Input.Release();
        Host.Step();
    }

    public Vector2 ScreenPoint(Item item)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("The game scene has no main camera.");
        var p = camera.WorldToScreenPoint(item.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Runs until the column is full, every block has landed and the board has seen it come to rest.</summary>
    public bool Settle(float maxSeconds = 6f)
    {
        // The board starts watching for rest 0.2 s after a move; give it that first.
        Host.Run(0.25f);
        return Host.StepUntil(() => !Board.tileMoving && !Board.IsAnyTileMoving() && Items.Count >= Board.CurrentMaxStack && AllLanded(), (int)(maxSeconds * 60));
    }

    /// <summary>Taps a key for one frame, as the player would.</summary>
    public void PressKey(Key key)
    {
        Host.Input.KeyDown(key);
        Host.Step();
        Host.Input.KeyUp(key);
        Host.Step();
    }

    /// <summary>Unloads the scene and loads it again, as a retry or a restart of the app does.</summary>
    public void Restart()
    {
        var scenes = Host.Runtime.Scenes;
        scenes.UnloadAsync(Scene);
        Host.Step(2);
        Scene = scenes.LoadNow(GameScene.Name);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();

    private bool AllLanded()
    {
        foreach (var item in Items)
        {
            if (item.IsNewSpawn)
            {
                return false;
            }
        }

        return true;
    }
}
