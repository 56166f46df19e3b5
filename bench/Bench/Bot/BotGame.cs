using Cairnix;
using Engine.Hosting;
using Engine.Platform;
using Tesk;

namespace Bench.Bot;

/// <summary>
/// One game of the real scene on a headless host with a fresh store in memory (no save file), at
/// 60 frames a second, played by the autoplay bot through its keys; optionally started at a taller
/// maximum column, and optionally held there (a lost run starts over at the same height, where the
/// game would start it at the starting column). Runs on the calling thread; games on other threads
/// are independent.
/// </summary>
internal sealed class BotGame : IDisposable
{
    private readonly int _heldStack;

    /// <param name="mode">Calm or frantic.</param>
    /// <param name="seed">The game's seed and the bot's.</param>
    /// <param name="seconds">Game seconds to play.</param>
    /// <param name="maxStack">The maximum column to start at; 0 for the game's own.</param>
    /// <param name="holdStack">Start every run over at <paramref name="maxStack"/>.</param>
    public BotGame(AutoplayMode mode, int seed, double seconds, int maxStack = 0, bool holdStack = false)
    {
        Host = new HeadlessHost(1f / 60f, seed);
        BenchScene.InitStore();
        if (maxStack > 0)
        {
            UserData.SetMaxStack(maxStack);
        }

        _heldStack = holdStack ? maxStack : 0;
        var (data, chapter, levels) = BenchScene.Assets;
        GameScene.Register(Host.Runtime, data, chapter, levels);
        LanguageChoice.Start(Host.Runtime, AppPaths.DefaultAssetDirectory, "en");
        Host.Runtime.Scenes.LoadNow(GameScene.Name);
        Bot = new AutoplayBot(Host.Runtime, Host.Input, mode, seed, seconds);
    }

    public HeadlessHost Host { get; }

    public AutoplayBot Bot { get; }

    /// <summary>The reward popups of the game: opened, opened over a moving column, runs lost as one closed.</summary>
    public RewardWatch Reward { get; } = new();

    /// <summary>The lessons of the game: each hold of the board, over what column, and whether a run was lost as it closed.</summary>
    public LessonWatch Lessons { get; } = new();

    /// <summary>Game seconds at which the first run was lost, or null.</summary>
    public double? FirstLoss { get; private set; }

    /// <summary>Frames played, and of those the frames whose board had the held maximum column.</summary>
    public (long Frames, long AtHeldStack) StackFrames { get; private set; }

    /// <summary>Plays until the bot is done; <paramref name="everySecond"/> is called once per game second.</summary>
    public AutoplayStats Play(Action<BotGame>? everySecond = null)
    {
        var runtime = Host.Runtime;
        var nextSecond = 1.0;
        long frames = 0, atHeld = 0;
        while (!runtime.Lifecycle.QuitRequested)
        {
            Host.Step();
            frames++;
            Reward.Step(runtime, Bot.Losses);
            Lessons.Step(runtime, Bot.Losses);
            if (FirstLoss is null && Bot.Losses > 0)
            {
                FirstLoss = runtime.Clock.TimeAsDouble;
            }

            if (_heldStack > 0)
            {
                // A lost run resets the store's column to the starting one; the next board reads it.
                if (UserData.MaxStack != _heldStack)
                {
                    UserData.SetMaxStack(_heldStack);
                }

                if (LevelController.Instance?.CurrentMaxStack == _heldStack)
                {
                    atHeld++;
                }
            }

            if (everySecond is not null && runtime.Clock.TimeAsDouble >= nextSecond)
            {
                nextSecond += 1.0;
                everySecond(this);
            }
        }

        StackFrames = (frames, atHeld);
        return Bot.Stats;
    }

    public void Dispose()
    {
        Bot.Dispose();
        Host.Dispose();
    }
}
