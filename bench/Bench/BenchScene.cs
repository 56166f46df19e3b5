using Cairnix;
using Engine.Platform;
using Tesk;

namespace Bench;

/// <summary>What every benchmark that runs the real game scene shares: the scene data read once, and the keys of a store that never reaches a file.</summary>
internal static class BenchScene
{
    // Any valid pair: the bench's store never reaches a file.
    public const string EntryKey = "bench-entry-key1";
    public const string FileKey = "bench-file-key-of-thirty-two-byt";

    private static readonly Lazy<(GameSceneData Data, Qorv.Chapter Chapter, LevelSO[] Levels)> Loaded = new(() =>
    {
        var dir = AppPaths.DefaultAssetDirectory;
        var chapter = Qorv.Chapter.LoadChain(dir);
        return (GameSceneData.Load(dir), chapter, LevelSO.LoadChapter(chapter));
    });

    /// <summary>The game scene's data, chapter and levels from the assets folder, read on first use.</summary>
    public static (GameSceneData Data, Qorv.Chapter Chapter, LevelSO[] Levels) Assets => Loaded.Value;

    /// <summary>A fresh store in memory for the game on this thread.</summary>
    public static void InitStore() => SecurePrefs.Init(EntryKey, FileKey);
}
