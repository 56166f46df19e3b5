/*
 * Runs the whole app against the local ad network and checks pacing, retry delays, reward
 * callbacks and analytics. AdsApp prepares an app whose ads load without delay, and StepTo moves
 * its clock to a chosen second in a single frame, so waits of minutes cost little. Pacing values
 * and the reward callback are static members of the provider, and the network is a shared
 * instance, so a test must set up its app before touching them. Results are read from the
 * network's current full-screen ad, its events, the log or the recorded analytics.
 */
using System.Text.Json.Nodes;
using Qorv;

namespace Game.Tests.Services;

/// <summary>Ad pacing, back-off and the provider's rules, on the local network inside the running app.</summary>
public sealed class AdPacingTests
{
    /// <summary>
    /// With a 30 s timer and an ad shown at 100 s, asking at 129.9 is refused and at 130.0
    /// accepted; the rewarded timer of 60 s behaves alike from 200 s. With a start level of 3,
    /// level 2 is refused, level 3 passes, and so does a request without a level.
    /// </summary>
    [Theory]
    //          timer rv  level  shown first    at    asked at  level  shows  line
    [InlineData(30, 0, 0, "interstitial", 100, 129.9, null, false, "Ad is not ready (1).")]
    [InlineData(30, 0, 0, "interstitial", 100, 130.0, null, true, "ShowAd: Interstitial")]
    [InlineData(0, 60, 0, "rewarded", 200, 259.9, null, false, "Ad is not ready (1).")]
    [InlineData(0, 60, 0, "rewarded", 200, 260.0, null, true, "ShowAd: Interstitial")]
    [InlineData(0, 0, 3, null, 0, 10, 2, false, "Ad is not ready (2).")]
    [InlineData(0, 0, 3, null, 0, 10, 3, true, "ShowAd: Interstitial")]
    [InlineData(0, 0, 3, null, 0, 10, null, true, "ShowAd: Interstitial")]
    public void Interstitials_wait_for_both_timers_and_the_lowest_level(int timer, int rvTimer, int startLevel, string? first, double firstAt, double askAt, int? level, bool shows, string line)
    {
        using var app = AdsApp();
        var provider = PublisherSdk.Current.Ads.Provider<DefaultAdProvider>();
        // The pacing values are set after the app has started, so they replace whatever its
        // start-up put there.
        DefaultAdProvider.InterstitialTimer = timer;
        DefaultAdProvider.RVInterstitialTimer = rvTimer;
        DefaultAdProvider.InterstitialStartLevel = startLevel;
        var network = LocalAdNetwork.Instance;
        if (first is not null)
        {
            StepTo(app, firstAt);
            provider.ShowAd(first == "rewarded" ? AdType.Rewarded : AdType.Interstitial, "test", null, null);
            network.FullScreenAd!.Close();
            // This frame moves the clock to 100.25 s, yet the 130.0 case must pass: the wait
            // counts from the show and close at 100 s, not from the frame after.
            app.Step();
        }

        StepTo(app, askAt);
        // The capture opens just before the request under test, so the log lines of the first ad
        // cannot satisfy the check.
        using var log = new LogCapture();
        provider.ShowAd(AdType.Interstitial, "level_end", level, null);

        Assert.Equal(shows, network.FullScreenAd is { Kind: AdType.Interstitial });
        Assert.Contains(line, log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void Failed_loads_back_off_2_4_8_16_32_64_64_seconds_and_a_success_starts_over()
    {
        // The app is returned unstepped, so the handlers below are attached before the first load
        // and miss no failure.
        using var app = AdsApp(ads => ads["failNextLoads"] = 7, banner: false, rewarded: false, load: false);
        var network = LocalAdNetwork.Instance;
        var failures = new List<double>();
        var loadedAt = -1.0;
        network.onInterstitialLoadFailed += (_, _) => failures.Add(app.Runtime.Clock.TimeAsDouble);
        network.onInterstitialLoaded += (_, _) => loadedAt = app.Runtime.Clock.TimeAsDouble;

        // The seven waits add up to 190 s; the 400 s limit ends the loop if no load ever succeeds.
        while (loadedAt < 0 && app.Runtime.Clock.TimeAsDouble < 400)
        {
            app.Step();
        }

        // Pairs each failure with the one after it, and the last with the success, which gives
        // seven waits. Rounding removes the offset caused by frames of 0.25 s.
        var waits = failures.Zip([.. failures.Skip(1), loadedAt], (a, b) => Math.Round(b - a)).ToList();
        Assert.Equal([2, 4, 8, 16, 32, 64, 64], waits);
        var provider = PublisherSdk.Current.Ads.Provider<DefaultAdProvider>();
        Assert.Equal(0, provider.InterstitialRetryAttempt);

        // One failure after the success waits 2 s again.
        network.settings.failNextLoads = 1;
        // Showing and closing the loaded ad triggers a new load, and that one is set to fail once.
        provider.ShowAd(AdType.Interstitial, "test", null, null);
        network.FullScreenAd!.Close();
        // Clearing here means the list holds just the failures that follow the close.
        failures.Clear();
        loadedAt = -1;
        while (loadedAt < 0)
        {
            app.Step();
        }

        // Single also proves that one failure was enough before the load succeeded.
        Assert.Equal(2, Math.Round(loadedAt - Assert.Single(failures)));
    }

    [Fact]
    public void A_banner_that_fails_to_load_is_not_visible_and_is_not_retried()
    {
        // Three failures cover the first load of the three configured units, the banner among
        // them.
        using var app = AdsApp(ads => ads["failNextLoads"] = 3);
        var bannerLoads = 0;
        LocalAdNetwork.Instance.onBannerLoaded += (_, _) => bannerLoads++;

        // 150 s leaves ample time for a retry; the interstitial, which is retried, is ready by
        // then and shows that retries were running.
        StepTo(app, 150);
        app.Step(2);

        Assert.False(DefaultAdProvider.IsBannerAdVisible);
        Assert.Equal(0, bannerLoads);
        Assert.True(LocalAdNetwork.Instance.IsInterstitialReady(DefaultAdProvider.InterstitialAdUnit));
        // A banner that never appeared must not reserve space on the screen either.
        Assert.Equal(default, Qorv.UI.SafeArea.GlobalSafeAreaPadding);
    }

    [Fact]
    public void A_combined_load_flag_loads_nothing_and_still_logs()
    {
        // The first load fails, so nothing is loaded and the next try is 2 s away.
        using var app = AdsApp(ads => ads["failNextLoads"] = 1, banner: false, rewarded: false);
        var provider = PublisherSdk.Current.Ads.Provider<DefaultAdProvider>();
        using var log = new LogCapture();

        provider.LoadAds((AdTypeFlag)3);
        app.Step();

        // The exact list matters: the request is logged, and no load or failure line follows it.
        Assert.Equal(["LoadAds: 3"], log.Lines.Select(l => l.Message));
        Assert.False(LocalAdNetwork.Instance.IsInterstitialReady(DefaultAdProvider.InterstitialAdUnit));
    }

    [Fact]
    public void A_rewarded_video_pays_once_when_watched_and_nothing_when_closed_first()
    {
        // The close delay is shortened to 0.5 s for this test.
        using var app = AdsApp(ads => ads["closeDelay"] = 0.5);
        var network = LocalAdNetwork.Instance;
        var paid = 0;

        app.Hub.ShowRewardedAd("double_gems", () => paid++);
        Assert.NotNull(network.FullScreenAd);
        // 100 frames of 0.25 s are 25 s, long enough for the video to count as watched.
        app.Step(100);
        Assert.Equal(1, paid);
        // The callback is dropped once paid, so closing the ad afterwards cannot pay again.
        Assert.Null(DefaultAdProvider.RewardedAdCallback);
        network.FullScreenAd!.Close();
        app.Step(2);

        // A different amount makes a wrong payment recognisable: 11 would mean this second video
        // paid.
        app.Hub.ShowRewardedAd("double_gems", () => paid += 10);
        // Closed after 2.5 s, before the reward is earned; the 75 s that follow would expose a
        // late payment.
        app.Step(10);
        network.FullScreenAd!.Close();
        app.Step(300);

        Assert.Equal(1, paid);
        Assert.Null(DefaultAdProvider.RewardedAdCallback);
    }

    [Fact]
    public void A_rewarded_show_that_is_not_ready_keeps_the_callback_until_the_next_show_replaces_it()
    {
        // Without a rewarded unit no such ad can become ready, so both requests below are turned
        // away.
        using var app = AdsApp(rewarded: false);
        Action first = () => { };
        Action second = () => { };

        app.Hub.ShowRewardedAd("p", first);
        Assert.Null(LocalAdNetwork.Instance.FullScreenAd);
        Assert.Same(first, DefaultAdProvider.RewardedAdCallback);
        app.Hub.ShowRewardedAd("p", second);

        Assert.Same(second, DefaultAdProvider.RewardedAdCallback);
    }

    [Fact]
    public void Banner_and_cross_promotion_are_always_ready_even_unconfigured()
    {
        // With no unit configured, the full-screen kinds have nothing to load and stay not ready,
        // in contrast to the two kinds that report ready regardless.
        using var app = AdsApp(banner: false, rewarded: false, interstitial: false);
        var provider = PublisherSdk.Current.Ads.Provider<DefaultAdProvider>();

        Assert.True(provider.IsAdReady(AdType.Banner));
        Assert.True(provider.IsAdReady(AdType.CrossPromo));
        Assert.False(provider.IsAdReady(AdType.Interstitial));
        Assert.False(provider.IsAdReady(AdType.Rewarded));
    }

    [Fact]
    public void Every_ad_notification_reaches_the_publisher_and_shows_reach_the_analytics_service()
    {
        // Loading works but displaying fails, so a single request produces both the failure notice
        // and the reload after it.
        using var app = AdsApp(ads => ads["failDisplays"] = true);
        app.Hub.ShowInterstitialAd(10, "level_end");
        app.Step(2);

        var ads = app.AnalyticsLines().Where(l => l.GetProperty("kind").GetString() == "ad")
            .Select(l => $"{l.GetProperty("service").GetString()} {l.GetProperty("name").GetString()} {l.GetProperty("args").GetRawText()}").ToList();
        // Order is part of the check. The banner's show is reported to both services, while the
        // failed interstitial reaches the publisher alone and is followed by a new load.
        Assert.Equal(
        [
            "publisher interstitialLoad {\"placement\":\"\",\"network\":\"house\"}",
            "publisher rewardedLoad {\"placement\":\"\",\"network\":\"house\"}",
            "publisher bannerLoad {\"placement\":\"\",\"network\":\"house\"}",
            "publisher bannerShow {\"placement\":\"\",\"network\":\"house\"}",
            "analytics banner {\"location\":\"\",\"adId\":\"house-banner\",\"provider\":\"house\"}",
            "publisher interstitialShowFail {\"placement\":\"level_end\",\"network\":\"house\",\"reason\":-1}",
            "publisher interstitialLoad {\"placement\":\"\",\"network\":\"house\"}",
        ],
        ads);
    }

    /// <summary>The app with ads that load at once, pacing from the test, and the chosen units configured.</summary>
    private static AppHost AdsApp(Action<JsonObject>? ads = null, bool banner = true, bool rewarded = true, bool interstitial = true, bool load = true)
    {
        var app = new AppHost(config: c =>
        {
            var a = c["ads"]!.AsObject();
            a["loadDelay"] = 0;
            a["initDelay"] = 0;
            // The test's own changes come after the zero delays, so they can override them.
            ads?.Invoke(a);
            var units = c["hub"]!["androidAdUnitInfo"]!.AsObject();
            // An empty id leaves that unit unconfigured.
            units["bannerAdId"] = banner ? "house-banner" : "";
            units["rewardedAdId"] = rewarded ? "house-rewarded" : "";
            units["interstitialAdId"] = interstitial ? "house-interstitial" : "";
        }, frameSeconds: 0.25f);
        // Raises the limit on a single frame's time so that the long jumps made by StepTo are not
        // cut short.
        app.Runtime.Clock.MaximumDeltaTime = 300f;
        if (!load)
        {
            return app;
        }

        app.StepUntilGameShown();
        // Two more frames let the loads that start with the game finish before the test begins.
        app.Step(2);
        return app;
    }

    /// <summary>One frame that lands the scaled clock on <paramref name="seconds"/>.</summary>
    private static void StepTo(AppHost app, double seconds)
    {
        var left = (float)(seconds - app.Runtime.Clock.TimeAsDouble);
        // The clock cannot go back, so a time already reached is left as it is.
        if (left <= 0f)
        {
            return;
        }

        // The frame length is changed for one step and then restored, so later steps advance by
        // 0.25 s again.
        var frame = app.Host.FrameSeconds;
        app.Host.FrameSeconds = left;
        app.Step();
        app.Host.FrameSeconds = frame;
    }
}
