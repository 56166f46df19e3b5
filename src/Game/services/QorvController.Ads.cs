using Engine.Platform;
using Engine.UI;
using Qorv.UI;
using Tesk;

namespace Qorv;

/// <summary>Ads through the publisher's facade, their pacing values, and keeping the safe area clear of the banner.</summary>
public sealed partial class QorvController
{
    /// <summary>The interstitial unit is set and the network has one loaded (no pacing check).</summary>
    public static bool IsInterstitialAdAvailable =>
        !string.IsNullOrEmpty(DefaultAdProvider.InterstitialAdUnit) && LocalAdNetwork.Instance.IsInterstitialReady(DefaultAdProvider.InterstitialAdUnit);

    /// <summary>The rewarded unit is set and the network has one loaded.</summary>
    public bool IsRewardedAdAvailable
    {
        get
        {
            bypassRewardedVideo = false;
            return !string.IsNullOrEmpty(DefaultAdProvider.RewardedAdUnit) && LocalAdNetwork.Instance.IsRewardedReady(DefaultAdProvider.RewardedAdUnit);
        }
    }

    /// <summary>The display height the banner clearance was last worked out for, in pixels.</summary>
    public float BannerDisplayHeight => _jniScreenHeight;

    /// <summary>
    /// Copies the remote pacing values into the ad provider. A remote value that is not a whole
    /// number is reported and the provider keeps its value: remote data must not stop the game.
    /// </summary>
    public static void ApplyDefaultAdProviderSettings()
    {
        if (TryRemoteInt(SaveFile.InterstitialTimerVar, out var timer))
        {
            DefaultAdProvider.InterstitialTimer = timer;
        }

        if (TryRemoteInt(SaveFile.InterstitialStartLevelVar, out var level))
        {
            DefaultAdProvider.InterstitialStartLevel = level;
        }

        if (TryRemoteInt(SaveFile.RvInterstitialTimerVar, out var rv))
        {
            DefaultAdProvider.RVInterstitialTimer = rv;
        }
    }

    public void ShowInterstitialAd(int level, string placement)
    {
        ApplyDefaultAdProviderSettings();
        PublisherSdk.Current.Ads.ShowInterstitial<DefaultAdProvider>(placement, level, null);
    }

    /// <summary>Shows a rewarded video; <paramref name="onComplete"/> runs if it grants its reward.</summary>
    public void ShowRewardedAd(string placement, Action? onComplete)
    {
        ApplyDefaultAdProviderSettings();
        bypassRewardedVideo = false;
        DefaultAdProvider.SetRewardedAdCallback(onComplete);
        PublisherSdk.Current.Ads.ShowRewarded<DefaultAdProvider>(placement, (int)Level.SelectedLevel, null);
    }

    public void ShowBanner(string placement) => PublisherSdk.Current.Ads.ShowBanner<DefaultAdProvider>(placement);

    public void HideBanner(string placement) => PublisherSdk.Current.Ads.HideBanner<DefaultAdProvider>(placement);

    private static bool TryRemoteInt(string id, out int value)
    {
        var text = RemoteVars.GetText(id);
        if (text is null)
        {
            value = RemoteVars.Get<int>(id);
            return true;
        }

        if (ValueText.TryParse(text, out value))
        {
            return true;
        }

        Log.Error($"Remote value {id} = \"{text}\" is not a whole number; the ad pacing keeps {id} as it was.");
        return false;
    }

    // The game picture is this build's display, so its height is read again each frame: the window can change size.
    private void UpdateBannerClearance()
    {
        if (DefaultAdProvider.IsBannerAdVisible || bannerSimulation)
        {
            _jniScreenHeight = Runtime.Screen.Height;
            var b = BannerSize.HeightPixels(_jniScreenHeight, Dpi);
            SafeArea.GlobalSafeAreaPadding = new UiRect(0f, b, 0f, -b);
        }
        else
        {
            SafeArea.GlobalSafeAreaPadding = default;
        }
    }
}
