using Cairnix;
using Engine.Core;
using Engine.Platform;
using Engine.Raylib;
using Qorv;
using Window.Tests.Support;

namespace Window.Tests.App;

/// <summary>A full-picture house ad drawn by the real window over the running game.</summary>
[Collection(WindowCollection.Name)]
public sealed class HouseAdWindowTests
{
    [WindowFact]
    public void An_interstitial_covers_the_game_with_its_creative_and_a_close_button()
    {
        using var dir = new TempDirectory();
        var shot = dir.File("ad.png");
        using var host = new RaylibHost(new RaylibHostOptions { AssetDirectory = AppPaths.DefaultAssetDirectory });
        using var runtime = new Runtime(1, host.Input);
        BootScene.Boot(runtime, AppPaths.DefaultAssetDirectory, dir.Path, language: "en");
        FullScreenAdView? ad = null;
        runtime.frameEnded += () =>
        {
            if (ad is null && LocalAdNetwork.Instance.IsInterstitialReady(DefaultAdProvider.InterstitialAdUnit))
            {
                QorvController.Instance.ShowInterstitialAd(10, "test");
                ad = LocalAdNetwork.Instance.FullScreenAd;
            }
        };

        // 60 frames a second: the ad loads within a second and can be closed 1.5 s after it shows.
        var result = host.Run(runtime, frames: 240, screenshotPath: shot);

        Assert.Null(result.ScreenshotError);
        Assert.NotNull(ad);
        Assert.True(ad.CanClose);
        var png = PngImage.Load(shot);

        // The shade over the game near the top, the first creative's background in the middle.
        var (r, g, b, _) = png[png.Width / 2, 20];
        Assert.True(r < 40 && g < 40 && b < 40, $"top of the picture is ({r}, {g}, {b}), not shaded");
        (r, g, b, _) = png[png.Width / 10, png.Height / 2];
        Assert.True(Math.Abs(r - 0x5A) < 16 && Math.Abs(g - 0x8C) < 16 && Math.Abs(b - 0xBE) < 16, $"creative background is ({r}, {g}, {b})");
    }
}
