/*
 * Plays the heads-up display in the real game scene and reads back its texts, alphas, positions
 * and pooled objects. Most tests load the scene, let half a second pass, change the player data or
 * call the display directly, then run for a known time. Data set before the scene is created is
 * its starting state; data changed afterwards must reach the display through its own updates. The
 * timing tests sample just before and just after a limit, and the pool tests count what is left
 * when all effects have ended.
 */
using Cairnix;
using Cairnix.UI;
using Game.Tests.Game.Board;
using Game.Tests.Scenes;
using Qorv;
using Tesk;

namespace Game.Tests.Ui;

/// <summary>The HUD of the real game scene: what it shows, how it follows the player data, its effects and their pools.</summary>
public sealed class HudTests : TestStore
{
    [Fact]
    public void Score_best_and_gems_follow_the_player_data_and_a_best_of_0_stays_hidden_until_the_next_load()
    {
        // The expected texts contain group separators, so the culture is fixed before the scene
        // loads.
        using var culture = new CultureScope("en-US");
        using var game = new GameSceneHost();
        game.Run(0.5f);
        var hud = InGameUIController.Instance!;
        Assert.False(hud.rectHighScore!.GameObject.ActiveSelf);

        UserData.AddScore(12345);
        UserData.SetHighScore(12345);
        Assert.Equal("12,345", hud.textScore!.text);
        // The best score is written without separators, unlike the running score above.
        Assert.Equal("12345", hud.textHighScore!.text);
        Assert.False(hud.rectHighScore.GameObject.ActiveSelf);

        // The hidden best is decided when the scene loads, so the scene is unloaded and loaded
        // again over the same player data.
        game.Runtime.Scenes.UnloadAsync(game.Scene!);
        game.Step(2);
        game.Load();
        game.Step();
        Assert.True(InGameUIController.Instance!.rectHighScore!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Spent_gems_show_at_once_and_earned_gems_count_up_as_their_icons_land()
    {
        using var culture = new CultureScope("en-US");
        // Added before the scene exists, these gems are the opening balance and start no fly-in.
        UserData.AddGems(1000);
        using var game = new GameSceneHost();
        game.Run(0.5f);
        var hud = InGameUIController.Instance!;
        var panel = (PanelGem)hud.panelGem!;

        UserData.AddGems(-25);
        Assert.Equal("975", hud.textGem!.text);
        Assert.Equal(975, hud.CurrentGems);

        // 30 gems: five icons of 6, each landing adds its share; the panel ends on the whole total.
        UserData.AddGems(30);
        var shown = new List<string>();
        for (var f = 0; f < 120; f++)
        {
            game.Step();
            // Keeps a text just when it differs from the last one, which turns 120 frames into the
            // sequence of values a player would see.
            if (shown.Count == 0 || shown[^1] != panel.valueText!.text)
            {
                shown.Add(panel.valueText!.text!);
            }
        }

        Assert.Equal(["975", "981", "987", "993", "999", "1,005"], shown);
        Assert.Equal(0, panel.valueToBeAdded);
        Assert.Equal(0, CurrencyEffectController.Instance.AnimatedObjects);
    }

    [Fact]
    public void Score_and_gems_group_their_digits_as_the_shown_language_does_from_the_frame_it_changes()
    {
        using var culture = new CultureScope("en-US");
        UserData.AddGems(1000);
        using var game = new GameSceneHost();
        game.Run(0.5f);
        var hud = InGameUIController.Instance!;
        UserData.AddScore(12345);
        game.Step();
        Assert.Equal(("12,345", "1,000"), (hud.textScore!.text, hud.panelGem!.valueText!.text));

        var shown = new List<(string?, string?)>();
        foreach (var language in new[] { "Deutsch", "Français", "English" })
        {
            Localization.ChangeLanguage(language);
            // One frame is allowed for the texts to follow; neither the score nor the gems change
            // in this loop.
            game.Step();
            shown.Add((hud.textScore.text, hud.panelGem.valueText.text));
        }

        // French groups digits with a narrow no-break space, written as an escape because it looks
        // like an ordinary one.
        Assert.Equal([("12.345", "1.000"), ("12\u202F345", "1\u202F000"), ("12,345", "1,000")], shown);
    }

    [Fact]
    public void Earning_gems_with_the_gem_panel_switched_off_flies_nothing_but_still_lights_the_buttons()
    {
        BoardScene.UnlockPowerUps();
        using var game = new GameSceneHost(change: d => d.hud["showGem"] = false);
        game.Run(0.5f);
        var hud = InGameUIController.Instance!;
        // Checked before the gems arrive, so that the lit button at the end is a change and not
        // its starting state.
        Assert.False(hud.powerUpSlick!.IsPressable);

        UserData.AddGems(100);
        game.Step();
        Assert.Equal(100, hud.CurrentGems);
        Assert.Equal(0, CurrencyEffectController.Instance.AnimatedObjects);
        Assert.False(hud.rectGem!.GameObject.ActiveSelf);
        // The button follows the balance itself, not the landing of icons, and so lights up with
        // the panel off.
        Assert.True(hud.powerUpSlick.IsPressable);
    }

    [Fact]
    public void Encouragements_never_repeat_and_go_back_to_their_pools()
    {
        using var game = new GameSceneHost();
        game.Run(0.5f);
        var hud = InGameUIController.Instance!;
        var all = hud.encouragements;

        // Two pictures: the draw is always 0, so they alternate from 1; one picture is always 0.
        hud.encouragements = all[..2];
        var picks = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            hud.ShowEncouragement();
            picks.Add(hud.PreviousSwapMessageIndex);
        }

        Assert.Equal([1, 0, 1, 0], picks);
        // With a single picture a repeat cannot be avoided; the call must settle on 0 and not
        // search for another.
        hud.encouragements = all[..1];
        hud.ShowEncouragement();
        Assert.Equal(0, hud.PreviousSwapMessageIndex);

        // A fusion every half second for ten seconds: pictures rise, fade, and are used again.
        hud.encouragements = all;
        for (var i = 0; i < 20; i++)
        {
            hud.ShowEncouragement();
            game.Run(0.5f);
        }

        // The last picture needs time to fade before the copies are counted as returned.
        game.Run(1.1f);
        var copies = new List<CommentaryController>();
        game.Runtime.Scenes.FindObjectsOfType(copies, includeInactive: true);
        // Drops the template pictures, which sit under their own parent, and leaves the copies
        // made from them.
        copies.RemoveAll(c => c.Transform.Parent == all[0].Transform.Parent);
        Assert.Equal(all.Length, all.Count(t => t.Transform.Parent == all[0].Transform.Parent));
        // 25 pictures were shown in this test; a limit of two copies per template holds the pool
        // to reuse.
        Assert.InRange(copies.Count, 2, 2 * all.Length);
        Assert.All(copies, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.All(copies, c => Assert.Equal(hud.encouragementParent, c.Transform.Parent));
    }

    [Fact]
    public void The_combo_counter_lasts_through_a_chain_and_fades_two_seconds_after_its_last_fusion()
    {
        using var game = new GameSceneHost();
        game.Run(0.5f);
        var hud = InGameUIController.Instance!;
        var group = hud.canvasGroupCombo!;

        hud.ShowCombo(1);
        game.Run(1.9f);
        Assert.Equal(1f, group.alpha);
        hud.ShowCombo(2);
        // The text shows one more than the argument: 2 reads as x3.
        Assert.Equal("<size=115>x</size>3", hud.textCombo!.text);
        // 3.85 seconds have passed since the first call but 1.95 since the second, so full alpha
        // proves that the second call restarted the wait.
        game.Run(1.95f);
        Assert.Equal(1f, group.alpha);
        // At 2.2 seconds after the last call both the wait and the fade must be over.
        game.Run(0.25f);
        Assert.Equal(0f, group.alpha);
    }

    [Theory]
    [InlineData(1.3f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void The_level_bar_slides_to_the_share_clamped_to_0_and_1(float share, float shown)
    {
        using var game = new GameSceneHost();
        game.Run(0.5f);
        var hud = InGameUIController.Instance!;

        hud.SetProgress(share);
        game.Run(0.3f);
        // Compared to three decimals, because the bar arrives by animation.
        Assert.Equal(shown, hud.progressBar!.slider!.Value, 3);
        Assert.Equal(shown, hud.progressBar.fill!.fillAmount, 3);
    }

    [Fact]
    public void The_level_up_banner_rises_and_goes_back_to_its_pool_and_the_confetti_falls_and_hides()
    {
        using var game = new GameSceneHost();
        game.Run(0.5f);
        var hud = InGameUIController.Instance!;
        var banner = hud.rectLevelUpParent!;
        var confetti = hud.confetti!.GetComponent<ConfettiBurst>()!;
        // The rise is given in canvas units while positions are in screen units, so it is
        // multiplied by the root canvas scale.
        var scale = banner.FindRootCanvas()!.ScaleFactor;

        hud.ShowLevelUp();
        hud.ShowConfetti();
        game.Step();
        Assert.True(banner.GameObject.ActiveSelf);
        var startY = banner.Position.Y;
        Assert.Equal(confetti.pieces.Length, confetti.Alive);

        // A little over a second for the banner; the confetti gets two more below, since it falls
        // for longer.
        game.Run(1.05f);
        Assert.False(banner.GameObject.ActiveSelf);
        Assert.Equal(startY + (InGameUIController.LevelUpRise * scale), hud.rectLevelUpLabel!.Position.Y, 2);
        game.Run(2f);
        Assert.False(confetti.GameObject.ActiveSelf);
        Assert.All(confetti.pieces, p => Assert.False(p.GameObject.ActiveSelf));

        // Again: the banner is shown from its start again.
        hud.ShowLevelUp();
        game.Step();
        Assert.True(banner.GameObject.ActiveSelf);
        // One frame into the second showing, the label must be within 10 canvas units of the
        // start. Had it kept its risen position, it would be a full rise away.
        Assert.InRange(hud.rectLevelUpLabel.Position.Y, startY, startY + (10f * scale));
    }

    [Fact]
    public void Fusion_bursts_come_from_pools_the_scene_owns_and_go_back_after_their_time()
    {
        using var game = new GameSceneHost();
        game.Run(0.5f);
        var hud = InGameUIController.Instance!;
        var spawner = Spawner.Default!;
        Assert.Same(GameController.Instance!.Spawner, spawner);

        for (var i = 0; i < 6; i++)
        {
            hud.ShowMergeFX(new System.Numerics.Vector3(0f, 1f, 0f));
            game.Run(0.5f);
        }

        game.Run(1.1f);
        var bursts = new List<ParticleController>();
        game.Runtime.Scenes.FindObjectsOfType(bursts, includeInactive: true);
        // Keeps the bursts under the spawner's root, the pooled ones, and drops others that the
        // scene search finds.
        bursts.RemoveAll(b => b.Transform.Parent != spawner.Root);
        // Six bursts half a second apart with at most three objects means that finished ones were
        // used again.
        Assert.InRange(bursts.Count, 1, 3);
        Assert.All(bursts, b => Assert.False(b.GameObject.ActiveSelf));

        // The scene's end takes its spawner with it.
        game.Runtime.Scenes.UnloadAsync(game.Scene!);
        game.Step(2);
        Assert.Null(Spawner.Default);
    }
}
