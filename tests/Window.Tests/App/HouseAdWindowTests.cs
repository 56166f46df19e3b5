using Qorv;
using Window.Tests.Support;

namespace Window.Tests.App;

/// <summary>A full-picture house ad drawn by the real window over the running game.</summary>
[Collection(WindowCollection.Name)]
public sealed class HouseAdWindowTests
{
    [WindowFact]
    public void An_interstitial_covers_the_game_with_its_painted_creative_and_a_close_button()
    {
        using var dir = new TempDirectory();
        var shot = dir.File("ad.png");
        using var game = new GameWindow(dir.Path);
        var (host, runtime) = (game.Host, game.Runtime);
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

        // The painted creative over the whole picture: its green play button low in the middle,
        // the close button's dark disc in the top right corner.
        var (r, g, b, _) = png[png.Width * 35 / 100, png.Height * 86 / 100];
        Assert.True(g > 150 && r < 130 && b < 130, $"the creative's play button is ({r}, {g}, {b})");
        (r, g, b, _) = png[png.Width - 64, 50];
        Assert.True(r < 120 && g < 120 && b < 140, $"the close button is ({r}, {g}, {b})");
    }
}
