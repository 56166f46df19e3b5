using System.Globalization;
using Cairnix;
using Qorv;

namespace Bench.Services;

/// <summary>
/// Allocation per frame in steady play with the app's services running, headless: the game scene
/// at rest under the banner, the music looping, an interstitial and a rewarded video loaded and
/// waiting, analytics recording to its file. Three rounds of frames: nothing reported; a power-up
/// event every 30 frames; a level's events (complete, start) every 120 frames.
/// </summary>
internal sealed class ServicesSteadyBenchmark : IBenchmark
{
    public string Name => "services-steady";

    public string Description => "bytes allocated per frame in steady play with analytics, ads and music running (headless)";

    public void Run(BenchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var frames = options.Quick ? 300 : 1800;
        using var app = new AppRun();
        app.StepUntilShown();
        var network = LocalAdNetwork.Instance;
        var steps = 0;
        while (!(DefaultAdProvider.IsBannerAdVisible
            && network.IsInterstitialReady(DefaultAdProvider.InterstitialAdUnit)
            && network.IsRewardedReady(DefaultAdProvider.RewardedAdUnit)
            && AudioManager.Instance.CurrentMusic is not null) && steps < 6000)
        {
            app.Host.Step();
            steps++;
        }

        // Settle the column and pass the delayed first level start.
        app.Host.Step(600);
        var music = AudioManager.Instance.MusicSource;
        Console.WriteLine($"state: banner {DefaultAdProvider.IsBannerAdVisible}, interstitial and rewarded loaded {network.IsInterstitialReady(DefaultAdProvider.InterstitialAdUnit) && network.IsRewardedReady(DefaultAdProvider.RewardedAdUnit)}, music playing {music.IsPlaying}, recording {AnalyticsService.Current.Recorder.IsRecording}");

        Report("at rest", frames, app, null);
        Report("a power-up event every 30 frames", frames, app, f =>
        {
            if (f % 30 == 0)
            {
                AppController.TrackPowerup(PowerupType.Slick, false);
            }
        });
        Report("a level's events every 120 frames", frames, app, f =>
        {
            if (f % 120 == 0)
            {
                QorvController.TrackLevelComplete(1, 0);
                QorvController.TrackLevelStart(0, 0);
            }
        });
    }

    private static void Report(string name, int frames, AppRun app, Action<int>? perFrame)
    {
        var events = AnalyticsService.Current.Recorder.EventCount;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 1; f <= frames; f++)
        {
            perFrame?.Invoke(f);
            app.Host.Step();
        }

        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        var written = AnalyticsService.Current.Recorder.EventCount - events;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {bytes:F1} bytes/frame over {frames} frames ({written} analytics events)"));
    }
}
