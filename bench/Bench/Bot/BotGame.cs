using Cairnix;
using Engine.Hosting;
using Engine.Platform;
using Tesk;

namespace Bench.Bot;

/// <summary>
/// One game of the real scene on a headless host with a fresh store in memory (no save file), at
/// 60 frames a second, played by the autoplay bot through its keys; optionally started at a taller
/// maximum column. Runs on the calling thread; games on other threads are independent.
/// </summary>
internal sealed class BotGame : IDisposable
{
    public BotGame(AutoplayMode mode, int seed, double seconds, int maxStack = 0)
    {
        Host = new HeadlessHost(1f / 60f, seed);
        BenchScene.InitStore();
        if (maxStack > 0)
        {
            UserData.SetMaxStack(maxStack);
        }

        var (data, chapter, levels) = BenchScene.Assets;
        GameScene.Register(Host.Runtime, data, chapter, levels);
        LanguageChoice.Start(Host.Runtime, AppPaths.DefaultAssetDirectory, "en");
        Host.Runtime.Scenes.LoadNow(GameScene.Name);
        Bot = new AutoplayBot(Host.Runtime, Host.Input, mode, seed, seconds);
    }

    public HeadlessHost Host { get; }

    public AutoplayBot Bot { get; }

    /// <summary>Game seconds at which the first run was lost, or null.</summary>
    public double? FirstLoss { get; private set; }

    /// <summary>Plays until the bot is done; <paramref name="everySecond"/> is called once per game second.</summary>
    public AutoplayStats Play(Action<BotGame>? everySecond = null)
    {
        var runtime = Host.Runtime;
        var nextSecond = 1.0;
        while (!runtime.Lifecycle.QuitRequested)
        {
            Host.Step();
            if (FirstLoss is null && Bot.Stats.Losses > 0)
            {
                FirstLoss = runtime.Clock.TimeAsDouble;
            }

            if (everySecond is not null && runtime.Clock.TimeAsDouble >= nextSecond)
            {
                nextSecond += 1.0;
                everySecond(this);
            }
        }

        return Bot.Stats;
    }

    public void Dispose()
    {
        Bot.Dispose();
        Host.Dispose();
    }
}
