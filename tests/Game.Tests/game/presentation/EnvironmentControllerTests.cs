/*
 * Exercises showing and hiding the oil on the real scene, where meshes are switched on, spread
 * through a blend shape and switched off after melting. Requests start animations, so each test
 * runs the scene for a while before reading the final state, and requests that overlap must settle
 * on the latest one.
 */
using Cairnix;
using Engine.Tweening;
using Game.Tests.Scenes;

namespace Game.Tests.Game.Presentation;

public sealed class EnvironmentControllerTests
{
    [Fact]
    public void Oil_shown_twice_spreads_once_quietly_and_stays_until_hidden()
    {
        using var game = new GameSceneHost();
        game.Step();
        var oil = EnvironmentController.Instance!;
        Assert.NotEmpty(oil.meshOils);
        Assert.All(oil.meshOils, m => Assert.False(m.GameObject.ActiveSelf));

        using var log = new LogCapture();
        oil.ShowOil();
        oil.ShowOil();
        game.Run(0.4f);
        // The capture starts before both calls, so a warning from the repeated request would show
        // up here.
        Assert.Empty(log.Lines);
        Assert.All(oil.meshOils, m =>
        {
            Assert.True(m.GameObject.ActiveSelf);
            // A weight of 100 is the fully spread shape; 0.4 s is enough to reach it.
            Assert.Equal(100f, m.GetBlendShapeWeight(0));
        });

        oil.HideOil();
        game.Run(0.2f);
        Assert.False(oil.isShowingOil);
        Assert.All(oil.meshOils, m => Assert.False(m.GameObject.ActiveSelf));
    }

    [Fact]
    public void Hiding_oil_that_is_not_shown_does_nothing()
    {
        using var game = new GameSceneHost();
        game.Step();
        var oil = EnvironmentController.Instance!;
        oil.HideOil();
        // Checked before any frame runs, so even a tween that would finish quickly is noticed.
        Assert.False(Tween.IsTweening(oil));
        game.Run(0.3f);
        Assert.All(oil.meshOils, m => Assert.False(m.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_latest_request_wins_a_show_during_the_melt_out_ends_shown_and_a_hide_during_the_spread_ends_hidden()
    {
        using var game = new GameSceneHost();
        game.Step();
        var oil = EnvironmentController.Instance!;

        oil.ShowOil();
        game.Run(0.4f);
        oil.HideOil();
        // Only 0.05 s into the melt the oil is shown again; the pending hide must not switch the
        // meshes off later.
        game.Run(0.05f);
        oil.ShowOil();
        game.Run(0.4f);
        Assert.All(oil.meshOils, m => Assert.True(m.GameObject.ActiveSelf && m.GetBlendShapeWeight(0) == 100f));

        // Three requests without a frame between them: the last one, a hide, decides.
        oil.HideOil();
        oil.ShowOil();
        oil.HideOil();
        game.Run(0.4f);
        Assert.All(oil.meshOils, m => Assert.False(m.GameObject.ActiveSelf));
    }
}
