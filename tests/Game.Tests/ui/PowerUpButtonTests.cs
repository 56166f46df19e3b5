/*
 * Tests the power-up buttons in the real game scene, first for look, price, countdown and refusal,
 * then for agreement between keys and clicks. A button can be pressed when it is unlocked,
 * reachable, not counting down and covered by the gem balance. The second class turns that into a
 * table of situations: a helper builds a fresh scene for one press and reports whether the button
 * was bought or refused, and the test compares the key's result with the click's. Keys, buttons
 * and power-up types are matched by index, so their orders must agree.
 */
using System.Numerics;
using Cairnix;
using Cairnix.UI;
using Engine.Input;
using Engine.UI;
using Game.Tests.Game.Board;
using Game.Tests.Scenes;

namespace Game.Tests.Ui;

/// <summary>The HUD's power-up buttons in the real game scene, pressed by the pointer and by their keys.</summary>
public sealed class PowerUpButtonTests : TestStore
{
    [Fact]
    public void Buttons_show_once_unlocked_with_icon_and_price_and_light_up_by_the_balance()
    {
        UserData.UnlockPowerUp(PowerupType.SuperGlue);
        using var game = new GameSceneHost();
        game.Run(0.5f);
        var hud = InGameUIController.Instance!;
        var (oil, glue) = (hud.powerUpSlick!, hud.powerUpGlue!);

        Assert.False(oil.GameObject.ActiveSelf);
        Assert.True(glue.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, glue.Transform.LocalScale);
        Assert.Equal(glue.icon, glue.iconPowerUp!.sprite);
        Assert.Equal(new Vector2(256f, 256f), glue.iconPowerUp.RectTransform.Size);
        var price = game.Data.PriceOf(PowerupType.SuperGlue);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), glue.textPrice!.text);

        // Greyed out below the price, lit at exactly the price.
        Assert.False(glue.IsPressable);
        Assert.True(glue.iconPowerUp.IsGreyscale && glue.imagePriceBg!.IsGreyscale && glue.iconGem!.IsGreyscale);
        // Brings the balance from 0 to exactly the price, the lowest that lights the button.
        UserData.AddGems(price);
        Assert.True(glue.IsPressable);
        Assert.False(glue.iconPowerUp.IsGreyscale);

        // A free one reads "FREE" and is always lit.
        glue.data = new PowerUpData(PowerupType.SuperGlue, 0);
        glue.SetPrice(0);
        // Takes the balance back to 0, so that the button can be lit just because it is free.
        UserData.AddGems(-price);
        glue.UpdateState();
        Assert.Equal("FREE", glue.textPrice.text);
        Assert.True(glue.IsPressable);
    }

    [Fact]
    public void A_hide_without_animation_deactivates_the_button_in_the_next_tween_update_not_in_the_call()
    {
        BoardScene.UnlockPowerUps();
        using var game = new GameSceneHost();
        game.Run(0.5f);
        var oil = InGameUIController.Instance!.powerUpSlick!;

        oil.Hide(animate: false);
        // Code that hides a button and reads its active flag in the same frame still sees it on.
        Assert.True(oil.GameObject.ActiveSelf);
        game.Step();
        Assert.False(oil.GameObject.ActiveSelf);
        Assert.False(oil.IsShowing);
    }

    [Fact]
    public void A_countdown_shrinks_its_overlay_can_be_paused_and_hands_the_button_back_to_the_balance()
    {
        BoardScene.UnlockPowerUps();
        UserData.AddGems(100);
        using var game = new GameSceneHost();
        game.Run(0.5f);
        var oil = InGameUIController.Instance!.powerUpSlick!;

        oil.StartTimer(5f);
        game.Step();
        // After one frame the text and the overlay still show the full five seconds.
        Assert.Equal("05.00", oil.textCooldown!.text);
        Assert.Equal(1f, oil.overlay!.fillAmount);
        Assert.False(oil.textPrice!.GameObject.ActiveSelf);
        Assert.False(oil.IsPressable);

        // More gems meanwhile do not make it pressable: a second oil now would only restart the first.
        UserData.AddGems(50);
        Assert.False(oil.IsPressable);

        game.Run(2f);
        var fill = oil.overlay.fillAmount;
        // 2 of 5 seconds are gone, so the overlay should be near 3/5 = 0.6.
        Assert.InRange(fill, 0.55f, 0.65f);
        oil.PauseTimer();
        var (text, left) = (oil.textCooldown.text, oil.CountDownLeft);
        game.Run(1f);
        // Text, time left and overlay must all stand still through a second of running frames.
        Assert.Equal((text, left, fill), (oil.textCooldown.text, oil.CountDownLeft, oil.overlay.fillAmount));
        oil.ContinueTimer();

        // About 3 seconds remain, so 4 seconds of frames are enough for the end to come.
        Assert.True(game.Host.StepUntil(() => !oil.IsCountingDown, 4 * 60));
        Assert.Equal(0f, oil.overlay.fillAmount);
        Assert.False(oil.overlay.GameObject.ActiveSelf);
        Assert.True(oil.textPrice.GameObject.ActiveSelf);
        // The balance of 150 was there all along; the button lights up because the countdown no
        // longer holds it back.
        Assert.True(oil.IsPressable);
    }

    [Fact]
    public void A_refused_press_shakes_the_button_and_it_comes_back_to_its_place()
    {
        BoardScene.UnlockPowerUps();
        // One gem is too few for this button, and it must still be there after the refusal.
        UserData.AddGems(1);
        using var game = new GameSceneHost();
        game.Run(0.5f);
        var organize = InGameUIController.Instance!.powerUpOrganize!;
        var home = organize.Transform.LocalPosition;
        var refusals = 0;
        organize.onRefused += () => refusals++;

        Tap(game, Key.Digit3);
        Assert.Equal(1, refusals);
        Assert.NotEqual(home, organize.Transform.LocalPosition);
        // Half a second is enough for the shake to end; the position must then match exactly, or
        // repeated refusals would make the button drift.
        game.Run(0.5f);
        Assert.Equal(home, organize.Transform.LocalPosition);
        Assert.Equal(1, UserData.Gems);
    }

    private static void Tap(GameSceneHost game, Key key)
    {
        // The key stays down for a frame before it is let go, so the game gets a frame in which to
        // see it pressed.
        game.Host.Input.KeyDown(key);
        game.Step();
        game.Host.Input.KeyUp(key);
        game.Step();
    }
}

/// <summary>Keys 1, 2 and 3 against a click on the button they press, in one fresh game per press.</summary>
public sealed class PowerUpShortcutTests
{
    /// <summary>
    /// Ordered like the HUD's button list: the same index picks the key, the button and the
    /// power-up type.
    /// </summary>
    private static readonly Key[] Keys = [Key.Digit1, Key.Digit2, Key.Digit3];

    /// <summary>
    /// Public because it is a parameter type of a public test method, which the compiler requires
    /// to be as visible as the method.
    /// </summary>
    public enum Situation
    {
        Shown,
        CountingDown,
        CoveredByADialog,
        Locked,
    }

    // gems: the balance is the price plus this (−1 is one short).
    [Theory]
    [InlineData(Situation.Shown, 50, true)]
    [InlineData(Situation.Shown, 0, true)]
    [InlineData(Situation.Shown, -1, false)]
    [InlineData(Situation.CountingDown, 50, false)]
    [InlineData(Situation.CoveredByADialog, 50, false)]
    [InlineData(Situation.Locked, 50, false)]
    public void A_key_is_taken_exactly_when_a_click_on_its_button_would_be(Situation situation, int gems, bool taken)
    {
        // Organize has no countdown: only oil and glue can be caught counting down.
        for (var i = 0; i < (situation == Situation.CountingDown ? 2 : 3); i++)
        {
            // Key and click each get a scene of their own, because a press that is taken could
            // change what the second one meets.
            var byKey = Press(i, gems, situation, byKey: true);
            var byClick = Press(i, gems, situation, byKey: false);
            // Compares both flags at once, so a key that is silent where a click is refused fails
            // here too.
            Assert.True(byKey == byClick, $"{situation}, button {i + 1}: the key {byKey}, the click {byClick}");
            Assert.Equal(taken, byKey.Bought);

            // Refused where the button could be reached, silent where it could not.
            Assert.Equal(situation is Situation.Shown or Situation.CountingDown && !taken, byKey.Refused);
        }
    }

    /// <summary>One fresh scene: the button in the situation, pressed once by its key or by the pointer at its middle.</summary>
    private static (bool Bought, bool Refused) Press(int index, int gems, Situation situation, bool byKey)
    {
        // Declared before the game, so it is disposed after it and outlives the scene that uses
        // its data.
        using var store = new PressStore();
        // Relies on the three types having consecutive values from Slick on, in button order.
        var type = (PowerupType)((int)PowerupType.Slick + index);
        if (situation != Situation.Locked)
        {
            BoardScene.UnlockPowerUps();
        }

        using var game = new GameSceneHost();
        var price = game.Data.PriceOf(type);
        // A gems value of -1 leaves the balance one short and 0 meets the price exactly.
        UserData.AddGems(price + gems);
        game.Run(0.5f);
        var hud = InGameUIController.Instance!;
        var button = hud.PowerUpUIs[index];
        if (situation == Situation.CountingDown)
        {
            hud.StartPowerUpTimer(type);
            game.Step();
        }

        if (situation == Situation.CoveredByADialog)
        {
            // The stretched blocker lies over the whole screen, so the pointer meets it before the
            // button; the key has to respect it as well.
            var canvas = UiFactory.CreateCanvas("Dialog", sortingOrder: 30);
            UiFactory.Create<InputBlocker>("Blocker", canvas.Transform).RectTransform.Stretch();
            game.Step();
        }

        var bought = 0;
        var refused = 0;
        // Handlers are attached after the situation is set up, so they count the press alone.
        button.OnClicked += _ => bought++;
        button.onRefused += () => refused++;
        if (byKey)
        {
            Tap(game, Keys[index]);
        }
        else
        {
            // The middle of the part that takes the click, read after the scene has settled.
            var at = button.buttonUse!.GetRectTransform().ScreenRect.Center;
            game.Host.Input.Press(at);
            game.Step();
            game.Host.Input.Release();
            game.Step();
        }

        return (bought > 0, refused > 0);
    }

    private static void Tap(GameSceneHost game, Key key)
    {
        game.Host.Input.KeyDown(key);
        game.Step();
        game.Host.Input.KeyUp(key);
        game.Step();
    }

    /// <summary>A store test of its own for each press, so every press starts from a fresh game.</summary>
    private sealed class PressStore : TestStore
    {
    }
}
