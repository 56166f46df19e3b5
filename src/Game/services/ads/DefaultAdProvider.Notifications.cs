/*
 * Turns the ad network's events, subscribed to in the constructor, into analytics reports,
 * provider state and follow-up loads. Each handler finds the kind of ad by comparing the event's
 * unit id with the configured ones, and ignores an id that matches none. Full-screen ads run in a
 * cycle: a load ends in a reset counter or a delayed retry, and an ad that closes or fails to
 * display asks for the next load at once. The last-shown times set here decide in IsAdReady when
 * an interstitial may follow.
 */
namespace Qorv;

/// <summary>The ad network's notifications: reports, retries, reloads and the reward.</summary>
public sealed partial class DefaultAdProvider
{
    /// <summary>
    /// A failed load arrives with an AdErrorInfo but no AdInfo, so there is no network name to
    /// report.
    /// </summary>
    private const string NoNetwork = "no_network";
    private const string NoPlacement = "no_placement";

    /// <summary>Seconds of game time before the next load after <paramref name="attempt"/> failures in a row.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2f, Math.Min(MaxRetryExponent, attempt));

    private static PublisherAnalytics Publisher => PublisherSdk.Current.Analytics;

    private static AnalyticsService Analytics => AnalyticsService.Current;

    private void OnAdLoaded(string adUnit, AdInfo adInfo)
    {
        // An empty unit id marks a kind that is not configured, so without this guard an empty id
        // here would match that kind.
        if (string.IsNullOrEmpty(adUnit))
        {
            return;
        }

        if (adUnit == InterstitialAdUnit)
        {
            Publisher.InterstitialLoad(adInfo.Placement, adInfo.NetworkName, null);
            _interstitialRetryAttempt = 0;
        }
        else if (adUnit == RewardedAdUnit)
        {
            Publisher.RewardedLoad(adInfo.Placement, adInfo.NetworkName, null);
            _rvRetryAttempt = 0;
        }
        else if (adUnit == BannerAdUnit)
        {
            Publisher.BannerLoad(adInfo.Placement, adInfo.NetworkName);
            // The network raises its expanded event inside this call, so OnAdDisplayed reports the
            // show and sets IsBannerAdVisible before it returns. A banner refresh loads again and
            // passes through here too.
            ShowAd(AdType.Banner, adInfo.Placement, null, null);
        }
    }

    private void OnAdLoadFail(string adUnit, AdErrorInfo errorInfo)
    {
        if (string.IsNullOrEmpty(adUnit))
        {
            return;
        }

        if (adUnit == InterstitialAdUnit)
        {
            Publisher.InterstitialLoadFail(NoNetwork, errorInfo.Code, null);
            // Counted before the delay is computed: the first failure passes 1 and waits 2
            // seconds, where 0 would give 1 second.
            _interstitialRetryAttempt++;
            Retry(_loadInterstitial, _interstitialRetryAttempt);
        }
        else if (adUnit == RewardedAdUnit)
        {
            Publisher.RewardedLoadFail(NoNetwork, null, errorInfo.Code, NoPlacement);
            _rvRetryAttempt++;
            Retry(_loadRewarded, _rvRetryAttempt);
        }
        else if (adUnit == BannerAdUnit)
        {
            Publisher.BannerLoadFail(NoNetwork, errorInfo.Code);
            // The network hides the banner before it raises this failure, so the flag must follow.
            // Only full-screen loads are retried.
            IsBannerAdVisible = false;
        }
    }

    private void OnAdDisplayed(string adUnit, AdInfo adInfo)
    {
        if (string.IsNullOrEmpty(adUnit))
        {
            return;
        }

        if (adUnit == InterstitialAdUnit)
        {
            Publisher.InterstitialShow(adInfo.Placement, adInfo.NetworkName, null);
            Analytics.AdEvent(AdEventKind.Interstitial, adInfo.Placement, adInfo.AdUnitId, adInfo.NetworkName);
            // Pacing runs from display, not from closing: shown at 100 with an InterstitialTimer
            // of 30, the next is allowed from 130.
            _interstitialTimeLastShown = GameTime;
        }
        else if (adUnit == RewardedAdUnit)
        {
            Publisher.RewardedShow(adInfo.Placement, adInfo.NetworkName, null);
            Analytics.AdEvent(AdEventKind.Reward, adInfo.Placement, adInfo.AdUnitId, adInfo.NetworkName);
            // Holds back the next interstitial through HasRewardVideoTimePassed; rewarded videos
            // themselves are not paced.
            _rvTimeLastShown = GameTime;
        }
        else if (adUnit == BannerAdUnit)
        {
            Publisher.BannerShow(adInfo.Placement, adInfo.NetworkName);
            Analytics.AdEvent(AdEventKind.Banner, adInfo.Placement, adInfo.AdUnitId, adInfo.NetworkName);
            IsBannerAdVisible = true;
        }
    }

    private void OnAdDisplayFailed(string adUnit, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        if (string.IsNullOrEmpty(adUnit))
        {
            return;
        }

        if (adUnit == InterstitialAdUnit)
        {
            Publisher.InterstitialShowFail(adInfo.Placement, adInfo.NetworkName, null, errorInfo.Code);
            // If the failed ad was used up, this loads the next; if one is still loaded or
            // loading, the network ignores the request.
            LoadAds(AdTypeFlag.Interstitial);
        }
        else if (adUnit == RewardedAdUnit)
        {
            Publisher.RewardedShowFail(adInfo.Placement, adInfo.NetworkName, errorInfo.Code, null);
            // Dropped so that a later video cannot pay this one's reward.
            SetRewardedAdCallback(null);
            LoadAds(AdTypeFlag.Rewarded);
        }
        else if (adUnit == BannerAdUnit)
        {
            Publisher.BannerShowFail(adInfo.Placement, adInfo.NetworkName, errorInfo.Code);
            IsBannerAdVisible = false;
        }
    }

    private void OnAdHidden(string adUnit, AdInfo adInfo)
    {
        if (string.IsNullOrEmpty(adUnit) || (adUnit != InterstitialAdUnit && adUnit != RewardedAdUnit))
        {
            return;
        }

        // The close button appears only after the reward is granted, so a callback still set here
        // belongs to a video closed early and goes unpaid.
        SetRewardedAdCallback(null);
        LoadAds(adUnit == InterstitialAdUnit ? AdTypeFlag.Interstitial : AdTypeFlag.Rewarded);
    }

    private void OnAdReceivedReward(string adUnit, AdReward reward, AdInfo adInfo)
    {
        if (string.IsNullOrEmpty(adUnit) || adUnit != RewardedAdUnit)
        {
            return;
        }

        var callback = RewardedAdCallback;
        callback?.Invoke();
        // Cleared after paying, so one callback pays at most one reward.
        SetRewardedAdCallback(null);
    }

    // Without a hub nothing is scheduled: there is nobody to wait on.
    private static void Retry(Action load, int attempt)
    {
        if (QorvController.HasInstance)
        {
            QorvController.Instance.Invoke(load, RetryDelay(attempt));
        }
    }
}
