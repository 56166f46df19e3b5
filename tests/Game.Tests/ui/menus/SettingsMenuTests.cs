/*
 * Boots the whole app on a temporary data directory and works the settings page as a player
 * reaches it, through the pause menu. Booted starts the app, OpenSettings clicks through to the
 * page, and Click and Tap feed one input each and step the app so that it has taken effect before
 * the next check. The tests compare two sides of a setting: what the row shows, and the state
 * behind it in QorvController, AudioManager, SwipeSetting or the localization table. That state is
 * reached through statics, so an app must be booted before it is read.
 */
using System.Numerics;
using Cairnix;
using Cairnix.UI;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using Game.Tests.Services;
using Qorv;
using Tesk;

namespace Game.Tests.Ui.Menus;

/// <summary>The settings page in the booted app: through the hub's toggles, stored with the save, shown as stored, driven by pointer and keys.</summary>
public sealed class SettingsMenuTests
{
    /// <summary>
    /// RowOf and IsOn both map these values, and their last arm takes whatever is not named as
    /// analytics, so a new value needs its own arm in both.
    /// </summary>
    public enum Setting
    {
        Music,
        Sound,
        Vibration,
        Analytics,
    }

    [Theory]
    [InlineData(Setting.Music)]
    [InlineData(Setting.Sound)]
    [InlineData(Setting.Vibration)]
    [InlineData(Setting.Analytics)]
    public void A_switch_goes_through_the_hub_shows_its_new_state_and_outlives_a_restart_of_the_app(Setting setting)
    {
        // Declared outside the first app's block, so the directory outlives that app and the
        // second one boots from what it saved.
        using var data = new TempDir();
        using (var app = Booted(data))
        {
            var row = RowOf(OpenSettings(app), setting);
            Assert.True(row.toggle!.IsOn);

            Click(app, row.Button);
            Assert.False(row.toggle.IsOn);
            Assert.Same(row.Button, SettingsMenu.Instance!.FocusedButton);
            Assert.False(IsOn(setting));
            // Only music and sound have a counterpart in the audio manager, where the flag is the
            // reverse of the switch: off on the page means muted there.
            if (setting is Setting.Music or Setting.Sound)
            {
                var audio = AudioManager.Instance;
                Assert.True(setting == Setting.Music ? audio.IsMusicMuted() : audio.IsSFXMuted());
            }

            // Leaving the page saves: the change is on the disk even if the app never closes.
            Click(app, SettingsMenu.Instance!.buttonBack!);
            app.Step(30);
        }

        using var again = Booted(data);
        // Checked before the page is opened, so the stored value must have been restored by the
        // boot and not by the page.
        Assert.False(IsOn(setting));
        Assert.False(RowOf(OpenSettings(again), setting).toggle!.IsOn);
    }

    [Fact]
    public void Keys_walk_the_rows_and_step_the_language_and_the_swipe_measure_and_full_screen_waits_for_a_window()
    {
        using var app = Booted(new TempDir());
        var page = OpenSettings(app);
        var table = Localization.Instance!;
        Assert.Same(page.rowMusic!.Button, page.FocusedButton);

        // Full screen keeps its place without a window (the same keys reach the same rows in a replay), faded and doing nothing.
        Tap(app, Key.Down);
        // Three Downs in all: from music to sound, vibration and full screen.
        Tap(app, Key.Down);
        Tap(app, Key.Down);
        Assert.Same(page.rowFullscreen!.Button, page.FocusedButton);
        Tap(app, Key.Enter);
        // No window has reported itself in this test, so Enter must leave no request behind.
        Assert.False(WindowMode.Of(app.Runtime).TakeRequest(out _));
        Assert.False(page.rowFullscreen.toggle!.IsOn);
        Assert.True(page.rowFullscreen.group!.alpha < 1f);
        Tap(app, Key.Down);
        Assert.Same(page.rowLanguage!.Button, page.FocusedButton);
        Tap(app, Key.Right);
        Assert.Equal("de", table.languages[table.currentLanguage].code);
        Assert.Equal("Deutsch", page.textLanguage!.text!.text);
        Assert.Equal("de", SecurePrefs.GetString(LanguageChoice.PrefsLanguage));
        // The table starts on its first language, and Right went to the second. The first Left
        // returns to the start and the next wraps to the last: with five languages the index goes
        // 0, 1, 0, 4.
        Tap(app, Key.Left);
        Tap(app, Key.Left);
        Assert.Equal(table.languages[^1].code, table.languages[table.currentLanguage].code);

        Tap(app, Key.S);
        Assert.Same(page.rowSwipe!.Button, page.FocusedButton);
        Tap(app, Key.Enter);
        Assert.Equal(SwipeMeasure.Precise, SwipeSetting.Current.Measure);
        // The two measures have a label object each, and exactly one of them may be active.
        Assert.True(page.textSwipePrecise!.GameObject.ActiveSelf);
        Assert.False(page.textSwipeClassic!.GameObject.ActiveSelf);
        Assert.Equal("precise", SecurePrefs.GetString(SwipeSetting.PrefsSwipeMeasure));

        // Switches: Left turns off, Right turns on, and a second Left changes nothing.
        Tap(app, Key.Up);
        // Three Ups in all: from swipe to language, full screen and vibration.
        Tap(app, Key.Up);
        Tap(app, Key.Up);
        Assert.Same(page.rowVibration!.Button, page.FocusedButton);
        Tap(app, Key.Left);
        Tap(app, Key.Left);
        Assert.False(QorvController.IsVibrationEnabled);
        Tap(app, Key.Right);
        Assert.True(QorvController.IsVibrationEnabled);
    }

    [Fact]
    public void Full_screen_is_asked_of_a_window_that_can_switch_and_shows_as_asked()
    {
        using var app = Booted(new TempDir());
        var window = WindowMode.Of(app.Runtime);
        // A report of any state tells the app that a window is there, and false that it is not in
        // full screen now. It comes before the page opens, so the row is at full strength from the
        // start.
        window.Report(false);
        var page = OpenSettings(app);
        Assert.Equal(1f, page.rowFullscreen!.group!.alpha);

        Click(app, page.rowFullscreen.Button);

        // The toggle shows what was asked for, although no window has acted on the request yet.
        Assert.True(page.rowFullscreen.toggle!.IsOn);
        Assert.True(window.TakeRequest(out var fullscreen));
        Assert.True(fullscreen);
        // Taking a request uses it up, so one click leads to one switch.
        Assert.False(window.TakeRequest(out _));
    }

    /// <summary>
    /// One rule covers the four rows: if either channel still plays, the key mutes both, and only
    /// when both are muted does it bring them back. With music muted and effects on, both end up
    /// muted.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    public void The_mute_key_mutes_everything_while_anything_plays_and_brings_it_all_back_once_all_is_quiet(bool musicMuted, bool effectsMuted, bool mutedAfter)
    {
        using var app = Booted(new TempDir());
        var hub = app.Hub;
        if (musicMuted)
        {
            hub.ToggleMuteMusic();
        }

        if (effectsMuted)
        {
            hub.ToggleMuteSFX();
        }

        var page = OpenSettings(app);
        // The key is pressed with the page already open, so the rows must follow the change
        // without being shown again.
        Tap(app, Key.M);

        Assert.Equal((mutedAfter, mutedAfter), (QorvController.IsMuted, QorvController.IsSFXMuted));
        Assert.Equal((mutedAfter, mutedAfter), (AudioManager.Instance.IsMusicMuted(), AudioManager.Instance.IsSFXMuted()));
        Assert.Equal(!mutedAfter, page.rowMusic!.toggle!.IsOn);
        Assert.Equal(!mutedAfter, page.rowSound!.toggle!.IsOn);
    }

    [Fact]
    public void A_held_key_walks_on_through_the_rows_as_it_does_on_the_board_and_stops_when_let_go()
    {
        using var app = Booted(new TempDir());
        var page = OpenSettings(app);

        // The press, then repeats at 0.4, 0.52 and 0.64 s: four rows down from the music.
        app.Host.Input.KeyDown(Key.Down);
        // Repeats come 0.12 s apart after the first, so the next would fall at 0.76 s; stopping at
        // 0.7 s leaves the count at four: sound, vibration, full screen, language.
        app.Host.Run(0.7f);
        Assert.Same(page.rowLanguage!.Button, page.FocusedButton);

        app.Host.Input.KeyUp(Key.Down);
        // A key still taken as held would repeat about eight times in this second, so an unchanged
        // focus proves that the release was seen.
        app.Host.Run(1f);
        Assert.Same(page.rowLanguage.Button, page.FocusedButton);
    }

    private static AppHost Booted(TempDir data)
    {
        // Ads are switched off in the config before the boot. The caller owns the returned app and
        // disposes it.
        var app = new AppHost(config: c => c["ads"]!["enabled"] = false, dataDirectory: data);
        app.StepUntilGameShown();
        app.Step(30);
        return app;
    }

    private static SettingsMenu OpenSettings(AppHost app)
    {
        var menu = PauseMenu.Instance!;
        Assert.True(menu.Show());
        // Click aims at where a button is at that moment, so the menu gets 30 steps to come up
        // before its settings button is clicked.
        app.Step(30);
        Click(app, menu.buttonSettings!);
        app.Step(30);
        var page = SettingsMenu.Instance!;
        Assert.True(page.IsShowing);
        return page;
    }

    private static SettingRow RowOf(SettingsMenu page, Setting setting) => setting switch
    {
        Setting.Music => page.rowMusic!,
        Setting.Sound => page.rowSound!,
        Setting.Vibration => page.rowVibration!,
        _ => page.rowAnalytics!,
    };

    /// <summary>
    /// Music and sound are stored as mute flags, the other two as enabled flags; negating the first
    /// two makes true mean on for all four.
    /// </summary>
    private static bool IsOn(Setting setting) => setting switch
    {
        Setting.Music => !QorvController.IsMuted,
        Setting.Sound => !QorvController.IsSFXMuted,
        Setting.Vibration => QorvController.IsVibrationEnabled,
        _ => QorvController.IsAnalyticsEnabled,
    };

    private static void Click(AppHost app, Button button)
    {
        var rect = button.GetRectTransform().ScreenRect;
        // Aims at the middle of the button, and the step between press and release lets the app
        // see the button held for one frame.
        app.Host.Input.Press(new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f)));
        app.Step();
        app.Host.Input.Release();
        app.Step();
    }

    private static void Tap(AppHost app, Key key)
    {
        app.Host.Input.Tap(key);
        app.Step();
    }
}
