/*
 * Checks the lessons that introduce a power-up: when they appear, what they hold still meanwhile,
 * and what pressing their button gives. Saved state such as level, gems and finished lessons is
 * set before the scene is built wherever the scene's own start must see it. Lesson finds the
 * tutorial for a power-up type in the running scene, and the tests then drive it through clicks,
 * keys and swipes on the ScreensScene.
 */
using Cairnix;
using Engine.Input;
using Game.Tests.Game.Board;
using Game.Tests.Ui.Popups;
using Qorv;
using Tesk;

namespace Game.Tests.Ui.Tutorials;

public sealed class TutorialPowerUpTests : TestStore
{
    [Fact]
    public void The_oil_lesson_unlocks_pauses_presents_and_hands_oil_over_for_free()
    {
        // Selected before the scene exists, because the scene starts the level, and with it the
        // lesson, on its own.
        Level.Select(2);
        // A balance to compare with later: it must still be 7 after the power-up has been used.
        UserData.AddGems(7);
        using var scene = new ScreensScene();
        var lesson = Lesson(PowerupType.Slick);
        var hud = scene.Hud;
        var oil = hud.powerUpSlick!;

        // The lesson takes the HUD's row a frame after the level's start.
        Assert.False(lesson.IsShowing);
        scene.Step();
        Assert.True(lesson.IsShowing);
        Assert.True(UserData.IsPowerUpUnlocked(PowerupType.Slick));
        Assert.Equal(GameState.PopUp, scene.Board.CurrentState);
        Assert.False(hud.rectPowerUps!.GameObject.ActiveSelf);
        Assert.True(oil.IsTimerPaused);

        // The button is in by 1 s and pulses from 1.25 s.
        scene.Run(1.2f);
        Assert.True(ScreensScene.IsShown(lesson.powerUp!.Transform));
        var scales = new List<float>();
        // Twenty frames are a third of a second from about 1.2 s, enough to catch the pulse above
        // 1.05 once it begins.
        for (var f = 0; f < 20; f++)
        {
            scene.Step();
            scales.Add(lesson.powerUp.Transform.LocalScale.X);
        }

        Assert.True(scales.Max() > 1.05f, "the button does not pulse");

        scene.Click(lesson.powerUp.buttonUse!);

        Assert.False(lesson.IsShowing);
        Assert.True(SecurePrefs.GetBool(lesson.id));
        Assert.Equal(7, UserData.Gems);
        Assert.True(scene.Board.SlickDuration > 0f);
        Assert.True(oil.IsCountingDown);
        Assert.False(oil.IsTimerPaused);
        Assert.True(hud.rectPowerUps.GameObject.ActiveSelf);
        Assert.Equal(GameState.Play, scene.Board.CurrentState);
        // One press records two events in this order, the lesson's and then the ordinary use.
        Assert.Equal(["name=Slick;tutorial=True;", "name=Slick;tutorial=False;"], scene.CustomEvents("powerUp"));
        scene.Run(0.5f);
        Assert.True(ScreensScene.IsShown(oil.Transform));

        // Done is done: the level's next start shows nothing.
        scene.Board.StartLevel(2);
        // Well beyond the single frame the lesson needed the first time, so a late appearance
        // would be caught too.
        scene.Run(1.5f);
        Assert.False(lesson.IsShowing);
    }

    [Fact]
    public void A_lesson_asked_for_while_the_reward_shows_is_dropped_for_that_call_and_comes_on_the_next()
    {
        using var scene = new ScreensScene();
        var lesson = Lesson(PowerupType.SuperGlue);
        // Chosen after the scene has started its level, so the lesson does not come by itself and
        // Begin is called by hand.
        Level.Select(5);
        scene.Reward.Show(null);
        lesson.Begin();
        scene.Run(1f);
        Assert.False(lesson.IsShowing);
        // A refused Begin must leave no trace: the power-up stays locked until the lesson really
        // shows.
        Assert.False(UserData.IsPowerUpUnlocked(PowerupType.SuperGlue));

        scene.Reward.Hide();
        scene.Until(() => !scene.Reward.IsShowing);
        lesson.Begin();
        scene.Step(2);
        Assert.True(lesson.IsShowing);
        Assert.Equal(GameState.PopUp, scene.Board.CurrentState);

        scene.Run(1.2f);
        scene.Tap(Key.Enter);
        Assert.False(lesson.IsShowing);
        Assert.True(scene.Hud.powerUpGlue!.IsCountingDown);
    }

    [Fact]
    public void The_organize_offer_comes_when_the_column_goes_out_of_line()
    {
        Level.Select(7);
        // Marks the two other lessons as done, so that neither of them takes the screen at level
        // 7.
        SecurePrefs.SetBool("tutorial_slick", true);
        SecurePrefs.SetBool("tutorial_superglue", true);
        UserData.IsRunUnorganizedChecking = true;
        // Four blocks start at 0 and three at 0.3. The uneven column alone must not bring the
        // offer during the first second; it comes after the bottom block is swiped.
        BoardSetupTests.SaveColumn([2, 4, 8, 16, 32, 64, 128], [0f, 0f, 0f, 0f, 0.3f, 0.3f, 0.3f]);
        using var scene = new ScreensScene(d => d.tuning["organizePopupXThreshsold"] = 0.2f * d.blockSize);
        var lesson = Lesson(PowerupType.Organize);
        scene.Run(1f);
        Assert.False(lesson.IsShowing);

        scene.Board.SwipeItem(scene.Board.Items[0], Direction.Left);
        scene.Run(0.5f);

        Assert.True(lesson.IsShowing);
        Assert.True(UserData.IsPowerUpUnlocked(PowerupType.Organize));
    }

    private static TutorialPowerUp Lesson(PowerupType type)
    {
        // Inactive objects are included so that a lesson can be found before it shows. Single
        // throws if no lesson, or more than one, has the type.
        var found = new List<TutorialPowerUp>();
        Engine.Core.Runtime.Current.Scenes.FindObjectsOfType(found, includeInactive: true);
        return found.Single(t => t.powerUp!.data.type == type);
    }
}
