/*
 * Runs two coroutine-driven jobs of AppController on a booted app: the review request and the
 * reload of the game scene behind the hub's fade. Both tests start the job, step frames, then look
 * at the state it leaves behind.
 */
using Cairnix;
using Qorv;
using Tesk;

namespace Game.Tests.Services;

/// <summary>The boot component's routines that outlive the game scene.</summary>
public sealed class AppControllerTests
{
    [Fact]
    public void A_review_request_records_the_flag_and_writes_one_line()
    {
        using var app = new AppHost();
        app.StepUntilGameShown();
        using var log = new LogCapture();

        var routine = app.App.RequestReview();
        // Still unset straight after the call: the flag is recorded in a later frame, within the
        // three stepped next.
        Assert.False(SecurePrefs.GetBool(AppController.PrefsUserReviewPopup));
        app.Step(3);

        Assert.False(routine.IsRunning);
        Assert.True(SecurePrefs.GetBool(AppController.PrefsUserReviewPopup));
        Assert.Null(app.App.PlayReviewInfo);
        Assert.Equal(1, ReviewService.Current.LaunchCount);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void The_reload_behind_the_fade_builds_a_fresh_game_scene_and_reveals_it()
    {
        using var app = new AppHost();
        app.StepUntilGameShown();
        // Lets the first reveal finish, since 20 frames are about 0.33 s and the fade takes 0.25
        // s.
        app.Step(20);
        var board = LevelController.Instance;
        var covered = false;

        QorvController.FadeIn(() =>
        {
            // Read inside the callback, to prove the overlay is fully opaque before the old scene
            // is taken away.
            covered = app.Hub.fade.Alpha == 1f;
            app.App.ReloadGameScene();
        }, 0);
        var frames = app.StepUntilGameShown();
        app.Step(16);

        Assert.True(covered);
        // Fading in takes about 15 frames (0.25 s at 60 a second); the rest of the range is for
        // loading the scene.
        Assert.InRange(frames, 15, 22);
        Assert.NotSame(board, LevelController.Instance);
        Assert.True(board!.IsDestroyed);
        Assert.False(app.Hub.fade.GameObject.ActiveSelf);
        Assert.False(app.App.IsLoadingGameScene);
    }
}
