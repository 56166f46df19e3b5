/*
 * Runs the whole app in an AppHost and checks the house ads through their scene objects and the ad
 * network's state. Time passes only through Step, so delays given in seconds are turned into
 * frames at 60 a second. The banner is measured against the screen, and the interstitial is
 * followed from showing through a simulated press on its button to the next load.
 */
using Engine.UI;
using Qorv;

namespace Game.Tests.Services.Ads;

/// <summary>The house ads as a player meets them: the banner strip, a full-picture ad and its close button.</summary>
public sealed class AdViewTests
{
    [Fact]
    public void The_banner_shows_a_creative_along_the_bottom_as_tall_as_the_standard_banner()
    {
        using var app = new AppHost();
        app.StepUntilGameShown();
        app.Step(40);

        var banner = LocalAdNetwork.Instance.Banner!;
        Assert.True(banner.IsShowing);
        Assert.True(DefaultAdProvider.IsBannerAdVisible);
        var strip = (RectTransform)banner.Transform.GetChild(0);
        var rect = strip.ScreenRect;
        Assert.Equal(0f, rect.Y, 2);
        Assert.Equal(app.Runtime.Screen.Width, rect.Width, 1);
        Assert.Equal(BannerSize.HeightPixels(app.Runtime.Screen.Height, app.Runtime.Screen.Dpi), rect.Height, 1);
        // The safe area's padding equals the strip's height, which is the room the rest of the
        // interface has to leave for it.
        Assert.Equal(rect.Height, Qorv.UI.SafeArea.GlobalSafeAreaPadding.Y, 1);
    }

    [Fact]
    public void An_interstitial_covers_the_picture_can_be_closed_after_its_delay_and_the_next_one_loads()
    {
        using var app = new AppHost();
        app.StepUntilGameShown();
        app.Step(40);
        var network = LocalAdNetwork.Instance;
        var hidden = 0;
        network.onInterstitialHidden += (_, _) => hidden++;

        app.Hub.ShowInterstitialAd(10, "level_end");
        var ad = network.FullScreenAd!;
        Assert.Equal(AdType.Interstitial, ad.Kind);
        // Showing the ad uses it up, so the unit is not ready again until another has loaded.
        Assert.False(network.IsInterstitialReady(DefaultAdProvider.InterstitialAdUnit));
        var close = ad.Transform.Find("Close")!;
        Assert.False(ad.CanClose);

        // A delay of 2 seconds would give 122 frames; the two extra cover the truncating cast and
        // the frame on which the delay ends.
        app.Step((int)(network.settings.closeDelay * 60) + 2);
        Assert.True(ad.CanClose);
        // Press and release each get a frame, so the interface sees both before the result is
        // checked.
        app.Host.Input.Press(((RectTransform)close).ScreenRect.Center);
        app.Step();
        app.Host.Input.Release();
        app.Step();

        Assert.Equal(1, hidden);
        Assert.Null(network.FullScreenAd);
        app.Step((int)(network.settings.loadDelay * 60) + 2);
        Assert.True(network.IsInterstitialReady(DefaultAdProvider.InterstitialAdUnit));
    }
}
