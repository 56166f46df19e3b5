/*
 * Boots the real app with AppHost and checks the order of start-up, its behaviour when the ad
 * network or an input file fails, and the hub's saving. Several tests build the host unbooted or
 * spoil its files first, because what they watch happens during the boot itself. LogCapture and
 * the analytics file show what happened and in which order; RemoteVars shows whether the remote
 * values (interstitialTimer 45) replaced the defaults (30).
 */
using System.Text.Json.Nodes;
using Cairnix;
using Engine.Platform;
using Qorv;
using Tesk;

namespace Game.Tests.Services;

/// <summary>The app's start-up through the real boot and game scenes, headless.</summary>
public sealed class BootTests
{
    /// <summary>
    /// Messages as logged, less their "[QORV] " prefix. A change to the wording of one of these log
    /// lines must be made here too.
    /// </summary>
    private static readonly string[] StartUpOrder =
    [
        "Save Data has been loaded",
        "Initializing the ad network.",
        "Social SDK initialised.",
        "Attribution SDK initialised.",
        "Analytics SDK initialised.",
        "Ad network initialised.",
        "RemoteVars has been updated",
        "Game Start",
        "The publisher and the ad network are both initialised.",
    ];

    [Fact]
    public void Boot_covers_the_picture_waits_for_the_ad_network_then_shows_the_game_and_starts_the_services_in_order()
    {
        // Booting is left to the test so that the log capture is in place before the hub writes
        // its first line.
        using var app = new AppHost(config: c => c["hub"]!["verboseLog"] = true, boot: false);
        using var log = new LogCapture();
        var hub = app.Boot();

        // Within the hub's creation: the store with its first-run settings, the pacing defaults, input released.
        Assert.True(QorvController.IsReady);
        Assert.True(hub.IsSecurePrefsLoaded);
        Assert.Equal((false, false, true), (SecurePrefs.GetBool("mute"), SecurePrefs.GetBool("mute_sfx"), SecurePrefs.GetBool("vibration")));
        Assert.Equal(30, RemoteVars.Get<int>("interstitialTimer"));
        Assert.True(hub.IsInputEnabled);
        Assert.NotNull(hub.HapticManager);
        Assert.True(hub.fade.GameObject.ActiveSelf);
        Assert.Equal(1f, hub.fade.Alpha);
        Assert.Null(app.Runtime.Scenes.GetByName(GameScene.Name));

        var network = LocalAdNetwork.Instance;
        var networkReadyAt = -1.0;
        network.onSdkInitialized += () => networkReadyAt = app.Runtime.Clock.TimeAsDouble;
        var frames = app.StepUntilGameShown();

        // The margin of 0.02 s is just over one frame (0.0167 s), as the event can only fire on a
        // frame.
        Assert.InRange(networkReadyAt, network.settings.initDelay - 0.02, network.settings.initDelay + 0.02);
        Assert.InRange(frames, 12, 18);
        Assert.NotNull(LevelController.Instance);
        Assert.True(hub.fade.IsHiding);
        // Was 30 before the network was ready; 45 shows that the remote values have been applied
        // since.
        Assert.Equal(45, RemoteVars.Get<int>("interstitialTimer"));

        // The fade takes 0.25 s of real time; then the overlay is gone and the board has been playing.
        app.Step(15);
        Assert.False(hub.fade.GameObject.ActiveSelf);
        Assert.Equal(GameState.Play, LevelController.Instance!.CurrentState);
        Assert.NotEmpty(LevelController.Instance.Items);

        // Cuts the seven characters of the prefix. The next line ignores messages that are not in
        // StartUpOrder, but a listed one that is repeated, missing or out of place fails.
        var verbose = log.Lines.Select(l => l.Message).Where(m => m.StartsWith("[QORV] ", StringComparison.Ordinal)).Select(m => m[7..]).ToList();
        Assert.Equal(StartUpOrder, verbose.Where(StartUpOrder.Contains));
        Assert.True(QorvController.IsAttributionInitialized);
        Assert.True(hub.IsPublisherAndAdSdkInitialized);

        var first = app.AnalyticsLines().Take(2).Select(l => (l.GetProperty("service").GetString(), l.GetProperty("name").GetString()));
        Assert.Equal([("analytics", "start"), ("publisher", "gameStart")], first);
    }

    [Fact]
    public void Without_the_ad_network_the_game_scene_loads_in_the_first_frame_past_3_seconds()
    {
        // A delay of 1000 s lies far beyond the 400 frames (about 6.7 s) stepped here, so the
        // network stays uninitialised throughout.
        using var app = new AppHost(config: c => c["ads"]!["initDelay"] = 1000);
        var loadedAt = -1.0;
        // Other scenes leave the value as it was, so the boot scene's load cannot overwrite the
        // time.
        app.Runtime.Scenes.sceneLoaded += s => loadedAt = s.Name == GameScene.Name ? app.Runtime.Clock.TimeAsDouble : loadedAt;

        app.StepUntilGameShown(400);

        // t0 is noted in the routine's second frame; loads are built at the end of the frame after the ask.
        var t0 = 1 / 60.0;
        // The window is 2.5 frames wide, from 3.017 s to 3.058 s: room for the first frame past
        // the limit and the one in which the load is built.
        Assert.InRange(loadedAt, t0 + 3.0, t0 + 3.0 + (2.5 / 60.0));
        Assert.False(LocalAdNetwork.Instance.IsInitialized);
        Assert.False(AnalyticsService.Current.IsStarted);
        Assert.Equal(30, RemoteVars.Get<int>("interstitialTimer"));
        Assert.Empty(app.AnalyticsLines());
    }

    // What is spoiled, how, the one line it costs, and the remote pacing value in force afterwards.
    public static TheoryData<string, Action<JsonObject>?, Action<string, string>, string, int> BadInput => new()
    {
        { "malformed remote.json", null, (assets, _) => File.WriteAllText(Path.Combine(assets, "remote.json"), "{ \"interstitialTimer\": "), "remote.json is not valid JSON", 30 },
        { "remote.json that is not an object", null, (assets, _) => File.WriteAllText(Path.Combine(assets, "remote.json"), "[45]"), "remote.json is not a JSON object", 30 },
        { "a remote value that is not plain", null, (assets, _) => File.WriteAllText(Path.Combine(assets, "remote.json"), "{\"interstitialTimer\": {\"value\": 45}}"), "interstitialTimer are not plain values", 30 },
        { "a creative whose picture is missing", c => c["ads"]!["creatives"]![0]!["picture"] = "no-such-picture", (_, _) => { }, "picture \"no-such-picture\" is missing", 45 },
        { "an analytics file that cannot be written", null, (_, data) => Directory.CreateDirectory(Path.Combine(data, "analytics.jsonl")), "analytics recording is off for this run", 45 },
    };

    /// <summary>
    /// Remote values are taken all or nothing when the file itself is bad, so the timer stays at
    /// 30; a missing picture or an unwritable analytics file leaves them in force at 45.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_costs_one_log_line_and_play_goes_on(string name, Action<JsonObject>? config, Action<string, string> spoil, string expected, int interstitialTimer)
    {
        // The name only labels the row in the test results.
        _ = name;
        using var data = new TempDir();
        using var log = new LogCapture();
        // Spoiling runs inside the AppHost constructor, after the assets are copied and before the
        // boot, so start-up meets the damage and the shipped files stay untouched.
        using var app = new AppHost(config: config ?? (_ => { }), assets: assets => spoil(assets, data.Path), dataDirectory: data);

        app.StepUntilGameShown();
        app.Step(120);

        // Informational lines are ignored. The two seconds stepped above give a repeated warning
        // time to appear and break the count of one.
        var problems = log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.Single(problems);
        Assert.Contains(expected, problems[0], StringComparison.Ordinal);
        Assert.Equal(GameState.Play, LevelController.Instance!.CurrentState);
        Assert.True(DefaultAdProvider.IsBannerAdVisible);
        Assert.Equal(interstitialTimer, RemoteVars.Get<int>("interstitialTimer"));
    }

    [Fact]
    public void A_remote_pacing_value_that_is_not_a_number_is_reported_and_the_pacing_keeps_its_value()
    {
        using var app = new AppHost(assets: a => File.WriteAllText(Path.Combine(a, "remote.json"), "{\"interstitialTimer\": \"soon\", \"rvInterstitialTimer\": 90}"));
        app.StepUntilGameShown();
        // Set by hand so that the value kept after the failed conversion is known.
        DefaultAdProvider.InterstitialTimer = 30;
        // Opened after the boot, which has applied the same settings, so the capture holds just
        // the error of the call below.
        using var log = new LogCapture();

        QorvController.ApplyDefaultAdProviderSettings();

        Assert.Contains("interstitialTimer = \"soon\" is not a whole number", Assert.Single(log.Errors), StringComparison.Ordinal);
        // One bad value does not hold back the others: the rewarded timer still takes its 90 from
        // the file.
        Assert.Equal((30, 90, 3), (DefaultAdProvider.InterstitialTimer, DefaultAdProvider.RVInterstitialTimer, DefaultAdProvider.InterstitialStartLevel));
    }

    [Fact]
    public void A_second_hub_destroys_itself_and_leaves_the_first_in_charge()
    {
        using var app = new AppHost();
        app.StepUntilGameShown();
        var first = app.Hub;
        // A value changed only in memory; it would be lost if the second hub loaded the store
        // again.
        SecurePrefs.SetInt("gems", 41);

        var other = new Engine.Core.GameObject("Second Hub").AddComponent<QorvController>();
        // Destruction is checked after one frame has run.
        app.Step();

        Assert.True(other.IsDestroyed);
        Assert.Same(first, QorvController.Instance);
        Assert.Equal(41, SecurePrefs.GetInt("gems"));
    }

    [Fact]
    public void Every_save_raises_the_before_save_event_first()
    {
        using var app = new AppHost();
        app.StepUntilGameShown();
        var order = new List<string>();
        // Whether the file exists tells which side of the write the event is on: before the first
        // save there must be none, before the second there is the first one's.
        app.Hub.onBeforeSaveProgress += () => order.Add(File.Exists(Path.Combine(app.DataDirectory, "save.dat")) ? "before, file there" : "before, no file");

        app.Hub.SaveProgress();
        app.Runtime.Lifecycle.ReportFocus(false);
        app.Step();

        Assert.Equal(["before, no file", "before, file there"], order);
    }

    [Theory]
    [InlineData("at rest in play")]
    [InlineData("focus lost")]
    [InlineData("quit")]
    public void What_a_before_save_listener_stores_is_in_that_save(string moment)
    {
        using var data = new TempDir();
        var raised = 0;
        using (var app = new AppHost(dataDirectory: data))
        {
            app.StepUntilGameShown();
            // The listener stores its own running count. After three saves the file must hold 3;
            // if the event came after the write, it would hold 2.
            app.Hub.onBeforeSaveProgress += () => SecurePrefs.SetInt("saves_seen", ++raised);

            // The board stores its column whenever it comes to rest; the hub's saver writes it out.
            app.Step(240);
            if (moment == "focus lost")
            {
                var before = raised;
                app.Runtime.Lifecycle.ReportFocus(false);
                app.Step();
                // Focus loss must bring exactly one more save, not one per listener or per frame.
                Assert.Equal(before + 1, raised);
            }
            else if (moment == "quit")
            {
                app.Quit();
            }

            app.Hub.SaveFile!.Flush();

            // Ended without a save of its own: the file holds what the last save wrote.
        }

        // A new app on the same directory reads the count back from disk.
        using var again = new AppHost(dataDirectory: data);
        // Rules out a run that never saved, where the comparison below would prove nothing.
        Assert.True(raised >= 1);
        Assert.Equal(raised, SecurePrefs.GetInt("saves_seen"));
    }
}
