/*
 * Runs bursts of gem icons in the real game scene and follows the amount the panel has yet to
 * show. A spawn puts the whole count into that amount, and each landing takes a share out until it
 * is zero. The tests read the shares from the drops between frames, then check bursts that must
 * not start and the short-lived amount label.
 */
using System.Numerics;
using Cairnix.UI;
using Game.Tests.Scenes;
using Qorv;

namespace Game.Tests.Ui;

/// <summary>The gem fly-in into the HUD's gem panel: how many icons, what each landing credits, and that it ends on the total.</summary>
public sealed class CurrencyFlyInTests : TestStore
{
    [Theory]
    [InlineData(1, 1, 1, 0)]
    [InlineData(10, 10, 1, 0)]
    [InlineData(11, 5, 2, 1)]
    [InlineData(37, 5, 7, 2)]
    [InlineData(150, 15, 10, 0)]
    [InlineData(201, 25, 8, 1)]
    public void Each_landing_credits_its_share_and_the_last_one_the_rest(int count, int icons, int step, int remainder)
    {
        using var game = new GameSceneHost();
        game.Run(0.5f);
        var effect = CurrencyEffectController.Instance;
        var panel = InGameUIController.Instance!.panelGem!;
        var completed = 0;

        effect.SpawnCurrency(count, new Vector2(270f, 480f), panel, false, "", onComplete: () => completed++);
        Assert.Equal(icons, effect.AnimatedObjects);
        // The full count is owed before any icon lands, and the landings pay it off.
        Assert.Equal(count, panel.valueToBeAdded);

        var credits = new List<long>();
        var last = panel.valueToBeAdded;
        Assert.True(game.Host.StepUntil(() =>
        {
            // A drop is noted before the end is tested below, so the last landing is not missed.
            // Two landings in one frame would merge into one entry and fail the comparison.
            if (panel.valueToBeAdded != last)
            {
                credits.Add(last - panel.valueToBeAdded);
                last = panel.valueToBeAdded;
            }

            return effect.AnimatedObjects == 0;
        }, 120));

        // In each row icons × step + remainder equals the count: 37 gems give four landings of 7
        // and a last one of 7 + 2 = 9.
        var expected = Enumerable.Repeat((long)step, icons).ToList();
        expected[^1] += remainder;
        Assert.Equal(expected, credits);
        Assert.Equal(0, panel.valueToBeAdded);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Nothing_flies_for_no_gems_or_a_panel_of_no_known_currency()
    {
        using var game = new GameSceneHost();
        game.Run(0.5f);
        var effect = CurrencyEffectController.Instance;
        var panel = InGameUIController.Instance!.panelGem!;

        effect.SpawnCurrency(0, Vector2.Zero, panel, true, "");
        // This panel's id is not a known currency, so a positive count must neither launch icons
        // nor leave an amount owed.
        effect.SpawnCurrency(20, Vector2.Zero, panel.GameObject.AddComponent<Coins>(), false, "");
        Assert.Equal(0, effect.AnimatedObjects);
        Assert.Equal(0, panel.valueToBeAdded);
    }

    [Fact]
    public void The_amount_label_pops_up_at_the_start_and_goes_after_a_second_and_a_half()
    {
        using var game = new GameSceneHost();
        game.Run(0.5f);
        var effect = CurrencyEffectController.Instance;
        var labels = effect.Transform.ChildCount;

        effect.SpawnCurrency(5, new Vector2(270f, 480f), InGameUIController.Instance!.panelGem!, true, "");
        game.Step();
        var texts = new List<Engine.UI.Label>();
        // Inactive children are searched too, so that a hidden label would fail the active check
        // and not the lookup.
        effect.GameObject.GetComponentsInChildren(texts, includeInactive: true);
        var amount = texts.Single(l => l.text == "+5");
        Assert.True(amount.IsActiveAndEnabled);
        // 1.6 seconds is just past the label's one and a half.
        game.Run(1.6f);
        Assert.True(amount.IsDestroyed);
        // The five icons stay, ready for the next burst.
        Assert.Equal(labels + 5, effect.Transform.ChildCount);
    }

    private sealed class Coins : PanelCurrency
    {
        public override string Id => "Shells";
    }
}
