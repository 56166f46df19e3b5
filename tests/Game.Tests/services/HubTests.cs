/*
 * Exercises the hub on a booted headless app: settings kept over a restart, haptic pulses, screen
 * measures, the safe area above a banner, and timed remote events. Where the outcome depends on
 * the screen, the test sets its size and density on the Runtime. Haptics go to a recording device,
 * which has to be installed before Boot. Ads are switched off in tests where a real banner or ad
 * event would get in the way.
 */
using Engine.Haptics;
using Engine.Platform;
using Qorv;
using Qorv.UI;

namespace Game.Tests.Services;

/// <summary>The hub's settings, haptic ticks, banner clearance, screen metrics and remote event windows.</summary>
public sealed class HubTests
{
    [Fact]
    public void The_three_toggles_and_their_mutes_survive_a_restart_of_the_app_and_toggling_twice_goes_back()
    {
        using var data = new TempDir();
        using (var app = new AppHost(dataDirectory: data))
        {
            app.StepUntilGameShown();
            var hub = app.Hub;
            hub.ToggleMuteMusic();
            hub.ToggleMuteSFX();
            hub.ToggleVibration();
            hub.ToggleVibration();
            // Vibration starts on, so three toggles leave it off, while two would have brought it
            // back.
            hub.ToggleVibration();
            Assert.True(AudioManager.Instance.IsMusicMuted());
            Assert.True(AudioManager.Instance.IsSFXMuted());
            app.Quit();
        }

        using (var again = new AppHost(dataDirectory: data))
        {
            Assert.True(QorvController.IsMuted);
            Assert.True(QorvController.IsSFXMuted);
            Assert.False(QorvController.IsVibrationEnabled);
            Assert.True(AudioManager.Instance.IsMusicMuted());
            Assert.True(AudioManager.Instance.IsSFXMuted());

            // Unmuting the music must leave the sound effects muted, as the two settings are
            // independent.
            again.Hub.ToggleMuteMusic();
            Assert.False(QorvController.IsMuted);
            Assert.False(AudioManager.Instance.IsMusicMuted());
            Assert.True(AudioManager.Instance.IsSFXMuted());
        }
    }

    /// <summary>
    /// Frames last 0.01 s here: three frames are 0.03 s, too soon, so the second tick is dropped;
    /// five reach 0.05 s, and the limit itself is allowed.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(5, 2)]
    public void Haptic_ticks_are_at_least_0_05_s_apart(int framesApart, int ticks)
    {
        using var app = new AppHost(boot: false, frameSeconds: 0.01f);
        var device = new RecordingHaptics();
        // Installed on the runtime before the boot, so the hub works with this device from its
        // first frame.
        HapticDevices.Use(app.Runtime, device);
        var hub = app.Boot();
        app.Step(20);

        hub.TriggerTaptic(1f);
        app.Step(framesApart);
        hub.TriggerTaptic(1f);

        Assert.Equal(ticks, device.Pulses.Count);
        // Pulses carry the hub's own tick strength and length.
        Assert.All(device.Pulses, p => Assert.Equal((hub.tickStrength, hub.tickSeconds), p));
    }

    [Fact]
    public void No_power_or_no_vibration_setting_means_no_tick_and_no_vibration()
    {
        using var app = new AppHost(boot: false);
        var device = new RecordingHaptics();
        HapticDevices.Use(app.Runtime, device);
        var hub = app.Boot();
        app.Step(10);

        // Zero and negative power are both ignored, even though vibration is still on.
        hub.TriggerTaptic(0f);
        hub.TriggerTaptic(-1f);
        Assert.Empty(device.Pulses);

        hub.ToggleVibration();
        app.Step(10);
        hub.TriggerTaptic(1f);
        hub.Vibrate();
        hub.Vibrate(500);
        Assert.Empty(device.Pulses);

        hub.ToggleVibration();
        hub.Vibrate(500);
        // Vibrate takes milliseconds: 500 becomes a pulse of 0.5 s at full strength. The exact
        // list also shows that calls made while vibration was off are not replayed.
        Assert.Equal([(1f, 0.5f)], device.Pulses);
    }

    /// <summary>
    /// Clearance is the banner height in dp times dpi / 160. Row one gives 90 × 420 / 160 = 236.25
    /// and row three 90 × 96 / 160 = 54; row two, a screen 640 dp high, gets a 50 dp banner: 50 ×
    /// 320 / 160 = 100.
    /// </summary>
    [Theory]
    [InlineData(2400, 420f, 236.25f)]
    [InlineData(1280, 320f, 100f)]
    [InlineData(960, 96f, 54f)]
    public void A_shown_banner_keeps_the_safe_area_clear_of_its_standard_height(int height, float dpi, float clearance)
    {
        using var app = new AppHost(config: c => c["ads"]!["enabled"] = false);
        app.StepUntilGameShown();
        app.Runtime.Screen.Height = height;
        app.Runtime.Screen.Dpi = dpi;
        app.Step();
        Assert.Equal(default, SafeArea.GlobalSafeAreaPadding);

        app.Hub.bannerSimulation = true;
        app.Step();

        var pad = SafeArea.GlobalSafeAreaPadding;
        Assert.Equal((0f, 0f), (pad.X, pad.Width));
        Assert.Equal(clearance, pad.Y, 3);
        // The bottom edge moves up by the clearance and the height shrinks by as much, so the top
        // edge stays where it was.
        Assert.Equal(-clearance, pad.Height, 3);
        var hud = app.Runtime.Scenes.FindObjectOfType<SafeArea>()!;
        // The HUD's lower anchor is the same clearance as a share of the screen height, for
        // instance 100 / 1280 = 0.078.
        Assert.Equal(clearance / (double)height, ((Engine.UI.RectTransform)hud.Transform).AnchorMin.Y, 1e-5);
    }

    /// <summary>
    /// Diagonal in pixels over dpi: 700 / 100 is exactly 7 and counts, 6.99 does not. 540 × 960 at
    /// 96 dpi gives about 11.5 inches, and 1080 × 2340 at 420 dpi about 6.1.
    /// </summary>
    [Theory]
    [InlineData(0, 700, 100f, true)]
    [InlineData(0, 699, 100f, false)]
    [InlineData(540, 960, 96f, true)]
    [InlineData(1080, 2340, 420f, false)]
    public void A_tablet_is_a_diagonal_of_7_inches_or_more(int width, int height, float dpi, bool tablet)
    {
        using var app = new AppHost(config: c => c["ads"]!["enabled"] = false);
        app.Runtime.Screen.Width = width;
        app.Runtime.Screen.Height = height;
        app.Runtime.Screen.Dpi = dpi;

        Assert.Equal(tablet, app.Hub.IsTablet());
        Assert.Equal(dpi / 160f * 50f, app.Hub.DpToPx(50f), 4);
        Assert.Equal(50f, app.Hub.PxToDp(app.Hub.DpToPx(50f)), 4);
    }

    /// <summary>
    /// "29 " and " 9 " parse because spaces around the number are allowed. "13-" and "abc" are not
    /// numbers, "API-2" has fewer than three characters after its dash, and one text has no dash;
    /// these give 0.
    /// </summary>
    [Theory]
    [InlineData("Android OS 10 / API-29 (QKQ1.190910.002)", 29)]
    [InlineData("Android OS 7.1 / API-25 (N)", 25)]
    [InlineData("Linux 6.1.0-13-amd64 #1 SMP", 0)]
    [InlineData("API- 9 x", 9)]
    [InlineData("Linux 6.1.0 #1 SMP", 0)]
    [InlineData("API-2", 0)]
    [InlineData("API-abc", 0)]
    public void The_API_level_is_the_number_in_the_three_characters_after_the_first_dash(string description, int level) =>
        Assert.Equal(level, QorvController.GetAndroidAPILevel(description));

    [Fact]
    public void A_remote_event_is_active_from_its_start_second_to_its_finish_second_inclusive()
    {
        using var app = new AppHost(config: c => c["ads"]!["enabled"] = false);
        var start = new DateTime(2026, 7, 1, 0, 0, 0, DateTimeKind.Utc);
        var finish = start.AddDays(3);
        QorvController.ScheduleRemoteEvent("summer", Unix(start), Unix(finish));

        Assert.Equal(start, QorvController.GetRemoteEventStartDate("summer"));
        Assert.Equal(finish, QorvController.GetRemoteEventExpiredDate("summer"));
        Assert.False(QorvController.IsRemoteEventActive("summer", start.AddSeconds(-1)));
        Assert.True(QorvController.IsRemoteEventActive("summer", start));
        Assert.True(QorvController.IsRemoteEventActive("summer", finish));
        Assert.False(QorvController.IsRemoteEventActive("summer", finish.AddSeconds(1)));
        // Duration is the time left at the given moment, here one day before the finish; past the
        // finish it stops at zero and does not go negative.
        Assert.Equal(TimeSpan.FromDays(1), QorvController.GetRemoteEventDuration("summer", finish.AddDays(-1)));
        Assert.Equal(TimeSpan.Zero, QorvController.GetRemoteEventDuration("summer", finish.AddDays(1)));
        Assert.Equal(new DateTime(0, DateTimeKind.Utc), QorvController.GetRemoteEventStartDate(""));

        using var log = new LogCapture();
        // An unknown name yields the Unix epoch and logs one error, unlike the empty name above,
        // which yields the zero date.
        Assert.Equal(QorvController.UnixDate, QorvController.GetRemoteEventStartDate("winter"));
        Assert.Equal(["RemoteVars winterStart does not exist."], log.Errors);
    }

    [Fact]
    public void The_data_directory_is_recorded_in_the_plain_preferences_and_a_recorded_path_never_moves_the_save()
    {
        using var data = new TempDir();
        using var elsewhere = new TempDir();
        var prefs = new PlainPrefs(data.File(QorvController.PlainPrefsFileName));
        // Plants a path to another directory before the app starts, as if the preferences had been
        // carried over from elsewhere.
        prefs.SetString("persistentDataPath", elsewhere.Path);
        prefs.Save();

        using var app = new AppHost(dataDirectory: data);
        app.Quit();

        // The app has replaced the planted path with the directory it really uses, and the save
        // went there too.
        Assert.Equal(data.Path, new PlainPrefs(data.File(QorvController.PlainPrefsFileName)).GetString("persistentDataPath"));
        Assert.True(File.Exists(data.File("save.dat")));
        Assert.False(File.Exists(Path.Combine(elsewhere.Path, "save.dat")));
    }

    /// <summary>
    /// Whole seconds since the hub's epoch, the unit ScheduleRemoteEvent takes; fractions are cut
    /// off.
    /// </summary>
    private static long Unix(DateTime utc) => (long)(utc - QorvController.UnixDate).TotalSeconds;

    /// <summary>
    /// Reports itself as connected and accepts every pulse, so an empty list means that the hub
    /// held the pulse back.
    /// </summary>
    private sealed class RecordingHaptics : IHapticDevice
    {
        public List<(float Strength, float Seconds)> Pulses { get; } = [];

        public bool IsConnected => true;

        public bool Pulse(float strength, float seconds)
        {
            Pulses.Add((strength, seconds));
            return true;
        }
    }
}
