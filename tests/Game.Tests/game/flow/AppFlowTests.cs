/*
 * Drives the complete app frame by frame through the test host and checks what leaves the game:
 * analytics lines, review launches and haptic pulses. A test boots the app, steps until the game
 * is shown, then either completes the level directly or loses it by moving a block off the column.
 * Outcomes arrive over later frames, so checks follow a wait for a condition or a jump to a game
 * time. StepUntil turns a wait that runs out into a test failure.
 */
using System.Numerics;
using Cairnix;
using Engine.Haptics;
using Game.Tests.Services;
using Qorv;
using Tesk;

namespace Game.Tests.Game.Flow;

/// <summary>The game flow inside the whole app: attempts as analytics sees them, the reload behind the fade, the review prompt.</summary>
public sealed class AppFlowTests
{
    [Fact]
    public void A_lost_run_reloads_behind_the_fade_with_one_attempt_more_and_a_won_level_reports_attempt_0()
    {
        using var app = new AppHost();
        app.StepUntilGameShown();
        // StepToGameTime takes an absolute time, so the wait is added to the present clock
        // reading.
        app.StepToGameTime(app.Runtime.Clock.TimeAsDouble + 5.1);
        Assert.Equal(["level=1;levelNum=1;attemptNum=1;"], LevelStarts(app));

        // The game-over board's retry: the fade covers the picture, the scene loads again under it.
        var first = LevelController.Instance!;
        Lose(app, first);
        var board = GameOverUIController.Instance!;
        StepUntil(app, () => board.buttonRetry!.IsInteractable);
        board.buttonRetry!.OnPointerClick(new Engine.UI.PointerEventData());
        var fade = app.Hub.fade;
        StepUntil(app, () => fade.Alpha >= 1f);
        // At full cover the old board is still the live one, so the swap can only happen where the
        // player can't see it.
        Assert.Same(first, LevelController.Instance);
        app.StepUntilGameShown();
        Assert.NotSame(first, LevelController.Instance);
        StepUntil(app, () => fade.Alpha <= 0f);
        Assert.Equal(2, GameController.AttemptNum);
        Assert.Contains(app.AnalyticsLines(), l => l.GetProperty("name").GetString() == "LevelRestart");

        LevelController.Instance!.LevelCompleted();
        // The retried level counts up from 1 to 2, while the level reached by winning reports 0,
        // because a win resets the attempt number.
        Assert.Equal(["level=1;levelNum=1;attemptNum=1;", "level=1;levelNum=1;attemptNum=2;", "level=2;levelNum=2;attemptNum=0;"], LevelStarts(app));
    }

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(3, false, false)]
    [InlineData(4, false, true)]
    [InlineData(9, false, true)]
    [InlineData(9, true, false)]
    public void Winning_a_level_asks_for_a_review_from_level_5_on_until_one_was_made(int won, bool reviewed, bool asked)
    {
        using var app = new AppHost(boot: false);
        app.Boot();
        // The stored level and review flag are set after Boot but before the game is shown, so the
        // scene starts on them.
        Level.Select(won);
        SecurePrefs.SetBool(AppController.PrefsUserReviewPopup, reviewed);
        app.StepUntilGameShown();
        app.Step();

        LevelController.Instance!.LevelCompleted();
        app.StepToGameTime(app.Runtime.Clock.TimeAsDouble + 2);

        // The level being entered decides: winning 3 leads to level 4 and asks nothing, winning 4
        // leads to level 5 and asks once.
        Assert.Equal(asked ? 1 : 0, ReviewService.Current.LaunchCount);
        Assert.Equal(asked || reviewed, SecurePrefs.GetBool(AppController.PrefsUserReviewPopup));
    }

    [Fact]
    public void Gems_flying_in_tick_as_they_burst_and_land_and_a_lost_run_vibrates_half_a_second()
    {
        using var app = new AppHost(boot: false);
        var device = new Pulses();
        // The recording device goes in before Boot, so the app runs with it from its first frame.
        HapticDevices.Use(app.Runtime, device);
        var hub = app.Boot();
        app.StepUntilGameShown();
        app.Step(10);

        // Five icons land 0.03 s apart; ticks are at least 0.05 s apart, so the burst and three landings tick.
        UserData.AddGems(5);
        app.StepToGameTime(app.Runtime.Clock.TimeAsDouble + 1.5);
        // Counted from the first landing, those at 0, 0.06 and 0.12 s tick, while 0.03 and 0.09 s
        // fall inside the gap; the burst makes it four.
        Assert.Equal(4, device.Seen.Count);
        Assert.All(device.Seen, p => Assert.Equal(hub.tickSeconds, p));

        Lose(app, LevelController.Instance!);
        // LoseVibration is in milliseconds and pulses are in seconds, hence the division; the loss
        // must be the last pulse recorded.
        Assert.Equal(GameController.LoseVibration / 1000f, device.Seen[^1], 3);
    }

    /// <summary>
    /// Lets the column stand for two seconds, then puts its fourth block on the floor beside it and
    /// waits for onLose. The board needs at least four blocks.
    /// </summary>
    private static void Lose(AppHost app, LevelController board)
    {
        var lost = false;
        board.onLose += () => lost = true;
        app.StepToGameTime(app.Runtime.Clock.TimeAsDouble + 2);
        board.Items[3].Transform.Position = new Vector3(1.4f, 0.6f, 0f);
        StepUntil(app, () => lost);
    }

    /// <summary>
    /// The default limit of 360 frames is six seconds at 60 frames a second.
    /// </summary>
    private static void StepUntil(AppHost app, Func<bool> condition, int maxFrames = 6 * 60)
    {
        Assert.True(app.Host.StepUntil(condition, maxFrames));
    }

    private sealed class Pulses : IHapticDevice
    {
        public List<float> Seen { get; } = [];

        public bool IsConnected => true;

        /// <summary>
        /// Records only the length of a pulse; the strength is dropped, so no test here can check
        /// it.
        /// </summary>
        public bool Pulse(float strength, float seconds)
        {
            Seen.Add(seconds);
            return true;
        }
    }

    private static List<string> LevelStarts(AppHost app) =>
        [.. app.AnalyticsLines().Where(l => l.GetProperty("name").GetString() == "LevelStart").Select(l => l.GetProperty("value").GetString()!)];
}
