using System.Numerics;
using Cairnix;
using Engine.Hosting;
using Engine.Platform;
using Tesk;

namespace Bench.Stability;

/// <summary>
/// One run of the real game scene on a headless host, started from a saved column that the test
/// lays out: the board restores it at exact block heights (with the saved x), sets the fixed step
/// and solver count for its height, and swipes go through the board's own swipe.
/// </summary>
internal sealed class ColumnTrial : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly HeadlessHost _host;

    /// <summary>The shipped level data.</summary>
    public static IReadOnlyList<LevelSO> Levels => BenchScene.Assets.Levels;

    /// <summary>Side of a block in the shipped scene data.</summary>
    public static float BlockWidth => BenchScene.Assets.Data.blockSize;

    /// <param name="xs">Saved x of each block, bottom first.</param>
    /// <param name="seed">The runtime's random seed (spawn numbers).</param>
    /// <param name="numbers">Saved numbers, bottom first; by default distinct powers of two, so nothing merges.</param>
    /// <param name="level">The selected level.</param>
    /// <param name="highNumber">The player's highest number so far, which picks the spawn list.</param>
    /// <remarks>With no saved blocks the board builds a fresh column from the level's starter numbers.</remarks>
    public ColumnTrial(IReadOnlyList<float> xs, int seed, IReadOnlyList<long>? numbers = null, long level = 1, long highNumber = 0)
    {
        // The game's runtime first: it owns the store the saved column is written into.
        _host = new HeadlessHost(FrameSeconds, seed);
        BenchScene.InitStore();
        Qorv.Level.Select(level);
        UserData.SetHighNumber(highNumber);
        UserData.SetTrackHighNumber(highNumber);
        UserData.SetMaxStack(xs.Count);
        var info = new ItemWorldInfo[xs.Count];
        for (var i = 0; i < xs.Count; i++)
        {
            info[i] = new ItemWorldInfo(new Vector3(xs[i], (0.5f + i) * BlockWidth, 0f), numbers?[i] ?? (2L << i));
        }

        UserData.SaveWorld(new WorldInfo { itemsWorldInfo = info });
        var (data, chapter, levels) = BenchScene.Assets;
        GameScene.Register(_host.Runtime, data, chapter, levels);
        LanguageChoice.Start(_host.Runtime, AppPaths.DefaultAssetDirectory, "en");
        _host.Runtime.Scenes.LoadNow(GameScene.Name);
        Board.onLose += () => HasFallen = true;
        _host.Step();
    }

    public LevelController Board => LevelController.Instance!;

    public Engine.Core.Runtime Runtime => _host.Runtime;

    public IReadOnlyList<Item> Items => Board.Items;

    public float Time => _host.Runtime.Clock.Time;

    /// <summary>The run is lost: a block of the column other than the lowest has touched the floor.</summary>
    public bool HasFallen { get; private set; }

    public void Step(int frames = 1) => _host.Step(frames);

    /// <summary>Lets the column come to rest (every body asleep or slow), up to <paramref name="maxSeconds"/>.</summary>
    public void Settle(float maxSeconds)
    {
        var frames = (int)(maxSeconds / FrameSeconds);
        for (var i = 0; i < frames && !IsAtRest(0.02f, float.MaxValue); i++)
        {
            Step();
        }

        // A little more so the whole column falls asleep, as it does between a player's moves.
        Step(30);
    }

    /// <summary>Every block of the column is slower than <paramref name="speed"/> and within <paramref name="offCentre"/> of x = 0.</summary>
    public bool IsAtRest(float speed, float offCentre)
    {
        var items = Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.IsNewSpawn || item.RigidBody is not { } body)
            {
                continue;
            }

            if (body.Velocity.Length() >= speed || MathF.Abs(item.Position.X) > offCentre)
            {
                return false;
            }
        }

        return true;
    }

    public void Swipe(Item item, Direction direction) => Board.SwipeItem(item, direction);

    public void Dispose() => _host.Dispose();
}
