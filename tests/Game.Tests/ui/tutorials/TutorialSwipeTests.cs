/*
 * Checks the swipe lesson of the first level: the path of its hand, the block it starts from, and
 * that it stays done once a swipe is made. The first two tests compare the hand with a block by
 * turning the block's world position into screen pixels through Screen. The last one runs two app
 * hosts in turn on one data directory, so only what was saved can carry over.
 */
using System.Numerics;
using Cairnix;
using Engine.Rendering;
using Game.Tests.Services;
using Game.Tests.Ui.Popups;
using Tesk;

namespace Game.Tests.Ui.Tutorials;

public sealed class TutorialSwipeTests
{
    [Fact]
    public void On_the_first_level_the_hand_slides_right_then_left_from_the_block_until_a_swipe()
    {
        using var scene = new ScreensScene();
        var tutorial = Swipe();
        Assert.Equal(GameState.PopUp, scene.Board.CurrentState);
        scene.Run(0.15f);
        Assert.Equal(GameState.Play, scene.Board.CurrentState);
        Assert.True(tutorial.IsShowing);
        // Measured before the loop, so that the path below is relative to the block and positive
        // means right.
        var start = Screen(scene.Board.ItemAtIndexFromTheTop(tutorial.itemFromTheTop).Transform.Position);

        var path = new List<float>();
        var alpha = new List<float>();
        // 180 frames at 60 per second are 3 s, one full round of the hand.
        for (var f = 0; f < 180; f++)
        {
            scene.Step();
            path.Add(tutorial.rectHand!.Position.X - start.X);
            alpha.Add(tutorial.iconHand!.color.A);
        }

        // Out to the right in the first half second, then out to the left from 1.5 s, every 3 s;
        // 500 canvas units are 250 pixels of this 540-pixel-wide picture.
        Assert.InRange(path.Max(), 240f, 251f);
        Assert.True(path.Take(30).All(x => x >= -1f));
        // Frames 95 to 124 cover about 1.6 to 2.1 s, the leftward slide.
        Assert.True(path.Skip(95).Take(30).Min() < -200f);
        Assert.True(alpha.Take(25).All(a => a > 0.99f));
        // From about 1 to 1.4 s the hand is invisible, so its return to the block between slides
        // is not seen.
        Assert.True(alpha.Skip(60).Take(25).All(a => a < 0.01f));

        scene.Board.SwipeItem(scene.Board.Items[^1], Direction.Right);
        scene.Run(0.3f);
        Assert.False(tutorial.IsShowing);
        Assert.False(tutorial.rectHand!.GameObject.ActiveSelf);
        Assert.True(SecurePrefs.GetBool(tutorial.id));
    }

    [Fact]
    public void On_a_column_of_two_the_hand_starts_from_the_bottom_block()
    {
        using var scene = new ScreensScene(d => d.tuning["startingStack"] = 2);
        Assert.Equal(2, scene.Board.Items.Count);
        var tutorial = Swipe();
        scene.Until(() => tutorial.rectHand!.GameObject.ActiveSelf);

        var bottom = Screen(scene.Board.Items[0].Transform.Position);
        // X has a wider tolerance than Y because the hand slides sideways and may already have
        // started when it is first seen.
        Assert.Equal(bottom.X, tutorial.rectHand!.Position.X, 1f);
        Assert.Equal(bottom.Y, tutorial.rectHand.Position.Y, 0.5f);
    }

    [Fact]
    public void A_lesson_done_stays_done_after_a_restart_of_the_app()
    {
        using var data = new TempDir();
        // The inner block disposes the first host before the second opens the same directory.
        using (var first = new AppHost(dataDirectory: data))
        {
            first.StepUntilGameShown();
            first.Step(20);
            Assert.True(Swipe().IsShowing);
            LevelController.Instance!.SwipeItem(LevelController.Instance.Items[^1], Direction.Left);
            first.Step();
            first.Quit();
        }

        using var second = new AppHost(dataDirectory: data);
        second.StepUntilGameShown();
        // Three times the 20 frames after which the lesson was showing in the first run.
        second.Step(60);
        Assert.False(Swipe().IsShowing);
        Assert.False(Swipe().rectHand!.GameObject.ActiveSelf);
    }

    private static TutorialSwipe Swipe()
    {
        var found = new List<TutorialSwipe>();
        Engine.Core.Runtime.Current.Scenes.FindObjectsOfType(found, includeInactive: true);
        return Assert.Single(found);
    }

    private static Vector3 Screen(Vector3 world)
    {
        // Depth is dropped because the hand is compared in the plane of the screen only.
        var p = Camera.Main!.WorldToScreenPoint(world);
        return p with { Z = 0f };
    }
}
