using Engine.Core;
using Engine.Platform;

namespace Qorv;

/// <summary>
/// The game's ad provider over the ad network: loads interstitials, rewarded videos and the banner,
/// paces interstitials (time since the last one, time since the last rewarded video, a lowest
/// level), retries failed full-screen loads after 2, 4, 8, 16, 32 and then 64 seconds of game time
/// (a success starts over), shows the banner as soon as it has loaded, keeps track of whether it is
/// visible, pays a rewarded video's reward through the caller's callback and reports every ad
/// notification to the publisher's analytics and to the analytics service.
/// <para>
/// Made by the publisher's facade when it starts; its constructor subscribes to the network, so
/// exactly one is made. The class-wide values (<see cref="InterstitialTimer"/>, the unit ids,
/// <see cref="IsBannerAdVisible"/>, ...) belong to the running game and are shared with the hub.
/// An empty unit id leaves that kind unconfigured: nothing of it reaches the network. Game time is
/// the scaled clock (it stands still while the game's time does). Main thread only.
/// </para>
/// </summary>
public sealed partial class DefaultAdProvider : IAdProvider
{
    public const int MaxRetryExponent = 6;

    private readonly LocalAdNetwork _network;
    private readonly Action _loadInterstitial;
    private readonly Action _loadRewarded;

    private float _interstitialTimeLastShown = -1000f;
    private float _rvTimeLastShown = -1000f;
    private int _interstitialRetryAttempt;
    private int _rvRetryAttempt;

    public DefaultAdProvider()
    {
        _network = LocalAdNetwork.Instance;
        _loadInterstitial = () => LoadAds(AdTypeFlag.Interstitial);
        _loadRewarded = () => LoadAds(AdTypeFlag.Rewarded);
        _network.onInterstitialLoaded += OnAdLoaded;
        _network.onRewardedLoaded += OnAdLoaded;
        _network.onBannerLoaded += OnAdLoaded;
        _network.onInterstitialLoadFailed += OnAdLoadFail;
        _network.onRewardedLoadFailed += OnAdLoadFail;
        _network.onBannerLoadFailed += OnAdLoadFail;
        _network.onInterstitialDisplayed += OnAdDisplayed;
        _network.onRewardedDisplayed += OnAdDisplayed;
        _network.onBannerExpanded += OnAdDisplayed;
        _network.onInterstitialDisplayFailed += OnAdDisplayFailed;
        _network.onRewardedDisplayFailed += OnAdDisplayFailed;
        _network.onInterstitialHidden += OnAdHidden;
        _network.onRewardedHidden += OnAdHidden;
        _network.onRewardedReceivedReward += OnAdReceivedReward;
    }

    /// <summary>Seconds of game time that must pass between two interstitials.</summary>
    public static int InterstitialTimer
    {
        get => Runtime.Current.Service<Shared>().interstitialTimer;
        set => Runtime.Current.Service<Shared>().interstitialTimer = value;
    }

    /// <summary>The lowest level at which an interstitial may be shown.</summary>
    public static int InterstitialStartLevel
    {
        get => Runtime.Current.Service<Shared>().interstitialStartLevel;
        set => Runtime.Current.Service<Shared>().interstitialStartLevel = value;
    }

    /// <summary>Seconds of game time that must pass between a rewarded video and the next interstitial.</summary>
    public static int RVInterstitialTimer
    {
        get => Runtime.Current.Service<Shared>().rvInterstitialTimer;
        set => Runtime.Current.Service<Shared>().rvInterstitialTimer = value;
    }

    /// <summary>The banner is on screen (the hub keeps the safe area clear of it).</summary>
    public static bool IsBannerAdVisible
    {
        get => Runtime.Current.Service<Shared>().isBannerAdVisible;
        private set => Runtime.Current.Service<Shared>().isBannerAdVisible = value;
    }

    public static string InterstitialAdUnit => Runtime.Current.Service<Shared>().interstitialAdUnit;

    public static string RewardedAdUnit => Runtime.Current.Service<Shared>().rewardedAdUnit;

    public static string BannerAdUnit => Runtime.Current.Service<Shared>().bannerAdUnit;

    public static string CrossPromoAdUnit => Runtime.Current.Service<Shared>().crossPromoAdUnit;

    /// <summary>Whether the cross-promotion view is up (it is never configured by this game).</summary>
    public static bool IsCrossPromoVisible => Runtime.Current.Service<Shared>().crossPromoVisible;

    /// <summary>What runs when the current rewarded video grants its reward, or null.</summary>
    public static Action? RewardedAdCallback => Runtime.Current.Service<Shared>().rewardedAdCallback;

    /// <summary>Game time of the last interstitial displayed.</summary>
    public float InterstitialTimeLastShown => _interstitialTimeLastShown;

    public float RvTimeLastShown => _rvTimeLastShown;

    public int InterstitialRetryAttempt => _interstitialRetryAttempt;

    public int RvRetryAttempt => _rvRetryAttempt;

    public bool HasInterstitialTimePassed => GameTime - _interstitialTimeLastShown >= InterstitialTimer;

    public bool HasRewardVideoTimePassed => GameTime - _rvTimeLastShown >= RVInterstitialTimer;

    private static float GameTime => Runtime.Current.Clock.Time;

    /// <summary>Stores the running platform's unit (this desktop build takes the Android one).</summary>
    public static void SetInterstitialAdUnit(string iosAdUnit, string androidAdUnit) => Runtime.Current.Service<Shared>().interstitialAdUnit = androidAdUnit ?? "";

    public static void SetRewardedAdUnit(string iosAdUnit, string androidAdUnit) => Runtime.Current.Service<Shared>().rewardedAdUnit = androidAdUnit ?? "";

    public static void SetBannerAdUnit(string iosAdUnit, string androidAdUnit) => Runtime.Current.Service<Shared>().bannerAdUnit = androidAdUnit ?? "";

    public static void SetRewardedAdCallback(Action? callback) => Runtime.Current.Service<Shared>().rewardedAdCallback = callback;

    public static void SetCrossPromo(string iosAdUnit, string androidAdUnit, float xDegrees, float yDegrees, float wDegrees, float hDegrees, float rDegrees)
    {
        var s = Runtime.Current.Service<Shared>();
        s.crossPromoAdUnit = androidAdUnit ?? "";
        s.crossPromo = (xDegrees, yDegrees, wDegrees, hDegrees, rDegrees);
    }

    public bool HasPassedMinLevel(int level) => level >= InterstitialStartLevel;

    public bool IsAdReady(AdType adType)
    {
        switch (adType)
        {
            case AdType.CrossPromo:
            case AdType.Banner:
                return true;
            case AdType.Interstitial:
                if (string.IsNullOrEmpty(InterstitialAdUnit))
                {
                    return false;
                }

                if (HasInterstitialTimePassed && HasRewardVideoTimePassed)
                {
                    return _network.IsInterstitialReady(InterstitialAdUnit);
                }

                Log.Info("Ad is not ready (1).");
                return false;
            case AdType.Rewarded:
                return !string.IsNullOrEmpty(RewardedAdUnit) && _network.IsRewardedReady(RewardedAdUnit);
            default:
                return false;
        }
    }

    public void LoadAds(AdTypeFlag adTypeFlag)
    {
        switch (adTypeFlag)
        {
            case AdTypeFlag.Interstitial:
                LoadInterstitial();
                break;
            case AdTypeFlag.Rewarded:
                LoadRewarded();
                break;
            case AdTypeFlag.Banner:
                LoadBanner();
                break;
            case AdTypeFlag.All:
                LoadInterstitial();
                LoadRewarded();
                LoadBanner();
                break;
        }

        Log.Info("LoadAds: " + FlagName(adTypeFlag));
    }

    public void ShowAd(AdType adType, string placement, int? level, IReadOnlyDictionary<string, object>? additionalData)
    {
        if (!IsAdReady(adType))
        {
            return;
        }

        switch (adType)
        {
            case AdType.Interstitial:
                if (level is { } l && l < InterstitialStartLevel)
                {
                    Log.Info("Ad is not ready (2).");
                    return;
                }

                Log.Info("ShowAd: Interstitial");
                if (!string.IsNullOrEmpty(InterstitialAdUnit))
                {
                    _network.ShowInterstitial(InterstitialAdUnit, placement);
                }

                break;
            case AdType.Rewarded:
                Log.Info("ShowAd: Rewarded Video");
                if (!string.IsNullOrEmpty(RewardedAdUnit))
                {
                    _network.ShowRewarded(RewardedAdUnit, placement);
                }

                break;
            case AdType.CrossPromo:
                Log.Info("ShowAd: Cross Promo");
                Runtime.Current.Service<Shared>().crossPromoVisible = true;
                break;
            case AdType.Banner:
                Log.Info("ShowAd: Banner");
                if (!string.IsNullOrEmpty(BannerAdUnit))
                {
                    _network.ShowBanner(BannerAdUnit);
                }

                break;
        }
    }

    public void HideAd(AdType adType, string placement, int? level, IReadOnlyDictionary<string, object>? additionalData)
    {
        switch (adType)
        {
            case AdType.CrossPromo:
                Runtime.Current.Service<Shared>().crossPromoVisible = false;
                break;
            case AdType.Banner:
                Log.Info("HideAd: Banner");
                if (!string.IsNullOrEmpty(BannerAdUnit))
                {
                    _network.HideBanner(BannerAdUnit);
                    IsBannerAdVisible = false;
                }

                break;
        }
    }

    private static string FlagName(AdTypeFlag flag) => flag switch
    {
        AdTypeFlag.All => "All",
        AdTypeFlag.Interstitial => "Interstitial",
        AdTypeFlag.Rewarded => "Rewarded",
        AdTypeFlag.CrossPromo => "CrossPromo",
        AdTypeFlag.Banner => "Banner",
        _ => ((int)flag).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private void LoadInterstitial()
    {
        if (!string.IsNullOrEmpty(InterstitialAdUnit))
        {
            _network.LoadInterstitial(InterstitialAdUnit);
        }
    }

    private void LoadRewarded()
    {
        if (!string.IsNullOrEmpty(RewardedAdUnit))
        {
            _network.LoadRewarded(RewardedAdUnit);
        }
    }

    private void LoadBanner()
    {
        if (!string.IsNullOrEmpty(BannerAdUnit))
        {
            _network.CreateBanner(BannerAdUnit);
        }
    }

    private sealed class Shared
    {
        public int interstitialTimer;
        public int interstitialStartLevel;
        public int rvInterstitialTimer;
        public bool isBannerAdVisible;
        public string interstitialAdUnit = "";
        public string rewardedAdUnit = "";
        public string bannerAdUnit = "";
        public string crossPromoAdUnit = "";
        public (float X, float Y, float W, float H, float R) crossPromo;
        public bool crossPromoVisible;
        public Action? rewardedAdCallback;
    }
}
