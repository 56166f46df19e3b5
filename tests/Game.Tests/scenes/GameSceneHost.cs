using Cairnix;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scenes;
using Qorv;
using Tesk;

namespace Game.Tests.Scenes;

/// <summary>
/// The real game scene on a headless host, on the test's player store (<see cref="TestStore.SceneHost"/>):
/// data from the assets folder (optionally changed first), built at once, frames stepped by the test.
/// The tutorials are left out unless asked for.
/// </summary>
public sealed class GameSceneHost : IDisposable
{
    public GameSceneHost(int seed = 1, Action<GameSceneData>? change = null, bool load = true, float frameSeconds = 1f / 60f, bool lessons = false)
    {
        Host = TestStore.SceneHost(seed, frameSeconds);
        var directory = AppPaths.DefaultAssetDirectory;
        Data = GameSceneData.Load(directory);
        if (!lessons)
        {
            Data.screens.tutorials = [];
        }

        change?.Invoke(Data);
        var chapter = Chapter.LoadChain(directory);
        GameScene.Register(Host.Runtime, Data, chapter, LevelSO.LoadChapter(chapter));
        LanguageChoice.Start(Host.Runtime, directory, "en");
        if (load)
        {
            Load();
        }
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public GameSceneData Data { get; }

    public Scene? Scene { get; private set; }

    public LevelController Board => LevelController.Instance ?? throw new InvalidOperationException("The game scene has no board.");

    public Scene Load() => Scene = Runtime.Scenes.LoadNow(GameScene.Name);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Run(float seconds) => Host.Run(seconds);

    public void Dispose()
    {
        Host.Dispose();
    }
}
