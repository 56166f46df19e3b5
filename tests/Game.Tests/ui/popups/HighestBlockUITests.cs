/*
 * Plays the reward popup through its opening, its two answers and its closing, and checks the
 * gems, analytics events and board state that result. Each test shows the popup in a fresh
 * ScreensScene and steps frames, because parts, needle and closing all run on the scene's clock.
 * Accepting pays the prize of 30 times the multiplier under the needle, while declining pays 30.
 * The multiplier bar drives both the claim caption and the amount.
 */
using Cairnix;
using Engine.Core;
using Engine.Input;
using Qorv;

namespace Game.Tests.Ui.Popups;

public sealed class HighestBlockUITests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Parts_pop_in_on_the_shared_stagger_and_decline_comes_last()
    {
        using var scene = new ScreensScene();
        var reward = scene.Reward;
        var parts = new List<Transform>(reward.RectsToScale) { reward.buttonDecline!.Transform };

        reward.Show(null);
        // Stops partway through the overlay's fade, so a jump straight to full opacity would fail.
        scene.Run(0.125f + Frame);
        Assert.InRange(reward.overlay!.color.A, 0.2f, 0.75f);
        var shown = scene.FirstShown(parts, 3.2f - 0.125f - Frame);
        for (var i = 0; i < shown.Length; i++)
        {
            // FirstShown counts from its own start, so the time already run is added back to
            // measure from Show.
            shown[i] += 0.125f + Frame;
        }

        Assert.Equal(reward.overlayOpacity, reward.overlay.color.A, 3);

        // board, header, subheader, tile, rays, sparkles, prize, bar, accept; decline 1.5 s after the rest.
        float[] expected = [0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 0.875f, 1f, 1.125f, 1.25f, 2.875f];
        Assert.Equal(expected.Length, shown.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.InRange(shown[i], expected[i] - 0.001f, expected[i] + (3 * Frame));
        }

        Assert.True(reward.multiplierBar!.IsAnimating);

        // Closing: each part shrinks for 0.25 s, 0.075 s after the one before; then the decline button and the overlay.
        reward.Hide();
        var gone = scene.FirstHidden(parts, 1.2f);
        for (var i = 0; i < gone.Length; i++)
        {
            // The tenth part, decline, goes last at 9 * 0.075 + 0.25 = 0.925 s, inside the 1.2 s
            // watched.
            var expectedGone = (i * 0.075f) + 0.25f;
            Assert.InRange(gone[i], expectedGone - 0.001f, expectedGone + (3 * Frame));
        }

        Assert.False(reward.IsShowing);
        Assert.False(reward.overlay.GameObject.ActiveSelf);
    }

    [Fact]
    public void Decline_pays_the_plain_prize_once_and_play_resumes_after_the_closing()
    {
        using var scene = new ScreensScene();
        var reward = scene.Reward;
        var closes = 0;
        reward.Show(() => closes++);
        // A second Show while the popup is open must be ignored: had its callback been taken,
        // closes would reach 100 or more.
        reward.Show(() => closes += 100);
        scene.Run(3f);
        Assert.Equal(GameState.PopUp, scene.Board.CurrentState);

        scene.Click(reward.buttonDecline!);
        scene.Click(reward.buttonDecline!);

        Assert.Equal(30, UserData.Gems);
        Assert.Equal(["claim=0"], scene.CustomEvents(HighestBlockUI.AnalyticsEvent));
        var closing = scene.Until(() => !reward.IsShowing);
        // The full closing takes about 0.925 s, but the two clicks use four frames before the
        // measuring starts, hence the slack on both sides.
        Assert.InRange(closing, 0.9f - (4 * Frame), 0.9f + (4 * Frame));
        Assert.Equal(1, closes);
        Assert.Equal(GameState.Play, scene.Board.CurrentState);
        Assert.False(reward.overlay!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Accept_pays_the_cell_under_the_stopped_needle_and_closes_a_second_later()
    {
        using var scene = new ScreensScene();
        var reward = scene.Reward;
        var bar = reward.multiplierBar!;
        reward.Show(null);
        // Waiting for a multiplier of 3 fixes the payout at 3 * 30 = 90, wherever the needle's
        // loop happens to be.
        scene.Until(() => bar.IsAnimating && bar.Multiplier == 3);

        scene.Click(reward.buttonAccept!);

        Assert.False(bar.IsAnimating);
        Assert.Equal(3, bar.GetNeedleValue());
        Assert.Equal(90, UserData.Gems);
        Assert.True(CurrencyEffectController.Instance.AnimatedObjects > 0, "the prize does not fly in");
        Assert.Equal(["claim=1"], scene.CustomEvents(HighestBlockUI.AnalyticsEvent));
        Assert.Equal("+90", reward.textPrizeAmount!.text);
        Assert.Equal("CLAIM ×3", reward.textClaim!.text);
        var needleX = bar.rectNeedle!.LocalPosition.X;
        scene.Run(0.5f);
        // Exact equality is meant: half a second later the needle must not have moved at all.
        Assert.Equal(needleX, bar.rectNeedle.LocalPosition.X);
        Assert.True(reward.IsShowing);

        var closing = scene.Until(() => !reward.IsShowing);
        // One second of waiting plus 0.925 s of closing, less the 0.5 s already run, leaves about
        // 1.4 s.
        Assert.InRange(closing, 1.4f - (4 * Frame), 1.4f + (4 * Frame));
        Assert.Equal(90, UserData.Gems);
    }

    [Fact]
    public void The_caption_follows_the_needle_and_a_shared_edge_pays_the_earlier_cell()
    {
        using var scene = new ScreensScene();
        var reward = scene.Reward;
        var bar = reward.multiplierBar!;
        reward.Show(null);
        // A set, because the needle passes the same cells repeatedly and only the distinct values
        // matter.
        var seen = new HashSet<int>();
        bar.onMultiplierChanged += v => seen.Add(v);
        scene.Run(1.25f + 2.1f);

        Assert.Equal([2, 3, 5], seen.Order());
        Assert.Equal($"CLAIM ×{bar.Multiplier}", reward.textClaim!.text);

        bar.StopLoop();
        var first = bar.elements[0].rect;
        // The right edge of the first cell, which is also where the second begins. The tie goes to
        // the earlier cell, and half a unit further the second one pays.
        var edge = first.LocalPosition.X + (first.Rect.Width * 0.5f);
        var needle = bar.rectNeedle!;
        needle.LocalPosition = needle.LocalPosition with { X = edge };
        Assert.Equal(bar.elements[0].value, bar.GetNeedleValue());
        needle.LocalPosition = needle.LocalPosition with { X = edge + 0.5f };
        Assert.Equal(bar.elements[1].value, bar.GetNeedleValue());
        // Far outside the cells the value falls back to 1, which leaves the prize unmultiplied.
        needle.LocalPosition = needle.LocalPosition with { X = -10_000f };
        Assert.Equal(1, bar.GetNeedleValue());
    }

    [Fact]
    public void Keys_press_accept_and_decline_only_once_they_are_on_screen()
    {
        using var scene = new ScreensScene();
        var reward = scene.Reward;
        reward.Show(null);
        // At 1 s neither accept (1.25 s) nor decline (2.875 s) has appeared, so both keys must do
        // nothing.
        scene.Run(1f);
        scene.Tap(Key.Enter);
        scene.Tap(Key.Escape);
        Assert.Equal(0, UserData.Gems);

        scene.Run(2f);
        // At about 3.03 s decline has appeared but is still growing, so being on screen is enough
        // for the key.
        scene.Tap(Key.Escape);

        Assert.Equal(30, UserData.Gems);
        Assert.False(reward.buttonDecline!.interactable);

        scene.Until(() => !reward.IsShowing);
        reward.Show(null);
        scene.Run(1.5f);
        scene.Tap(Key.Space);
        // Gems add up over both showings: a multiplier of 3, for example, gives 30 + 90 = 120.
        // Reading the multiplier after the tap works because accepting stops the needle.
        Assert.Equal(30 + (reward.multiplierBar!.Multiplier * 30), UserData.Gems);
    }
}
