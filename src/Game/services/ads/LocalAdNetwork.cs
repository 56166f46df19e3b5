using Engine.Core;
using Engine.Platform;
using Tesk;

namespace Qorv;

/// <summary>
/// The ad network of this desktop build. It serves the game's own house creatives: a banner along
/// the bottom of the picture and interstitial and rewarded videos over the whole picture, and it is
/// the game's remote-variable service (assets/remote.json).
/// <para>
/// It starts <see cref="AdNetworkSettings.initDelay"/> real seconds after <see cref="InitializeSdk"/>
/// and then raises <see cref="onSdkInitialized"/>. A load completes <see cref="AdNetworkSettings.loadDelay"/>
/// later: it fails when forced to, when there is no creative, or by the fill rate (drawn from the
/// network's own generator, seeded from <see cref="seed"/>, so ads never disturb the game's random
/// numbers and a run replays the same); otherwise the next creative in turn is loaded. One ad of
/// each kind waits at a time; a load while one is loading or loaded does nothing more. Every
/// notification is raised in this component's Update or inside the call that caused it, on the
/// main thread. A creative whose picture file is missing is reported once and shown without it.
/// </para>
/// Survives scene loads; one per running game. Nothing here allocates while nothing happens.
/// </summary>
public sealed class LocalAdNetwork : Singleton<LocalAdNetwork>
{
    public const int NoFillCode = 204;
    public const int ForcedFailureCode = -1;
    public const int NotReadyCode = -24;

    public AdNetworkSettings settings = new();

    /// <summary>Where creatives' pictures and remote.json are looked up; null for none.</summary>
    public string? assetDirectory;

    /// <summary>The game's block colours, for the blocks on the creatives.</summary>
    public Color[] tilePalette = [];

    public int seed = 1;

    private readonly Slot[] _slots = [new(AdType.Interstitial), new(AdType.Rewarded), new(AdType.Banner)];
    private CreativeView.Loaded[] _creatives = [];
    private Random _random = null!;
    private bool _initializing;
    private double _initDue;
    private BannerView? _banner;
    private double _bannerRefreshDue = double.PositiveInfinity;
    private FullScreenAdView? _fullScreen;
    private Engine.UI.Sprite? _closePicture;

    /// <summary>The network has started (after <see cref="InitializeSdk"/> and its delay).</summary>
    public event Action? onSdkInitialized;

    public event Action<string, AdInfo>? onInterstitialLoaded;

    public event Action<string, AdErrorInfo>? onInterstitialLoadFailed;

    public event Action<string, AdInfo>? onInterstitialDisplayed;

    public event Action<string, AdErrorInfo, AdInfo>? onInterstitialDisplayFailed;

    public event Action<string, AdInfo>? onInterstitialHidden;

    public event Action<string, AdInfo>? onRewardedLoaded;

    public event Action<string, AdErrorInfo>? onRewardedLoadFailed;

    public event Action<string, AdInfo>? onRewardedDisplayed;

    public event Action<string, AdErrorInfo, AdInfo>? onRewardedDisplayFailed;

    public event Action<string, AdInfo>? onRewardedHidden;

    public event Action<string, AdReward, AdInfo>? onRewardedReceivedReward;

    public event Action<string, AdInfo>? onBannerLoaded;

    public event Action<string, AdErrorInfo>? onBannerLoadFailed;

    /// <summary>The banner is on screen (raised each time it is shown).</summary>
    public event Action<string, AdInfo>? onBannerExpanded;

    public bool IsInitialized { get; private set; }

    public string SdkKey { get; private set; } = "";

    public string UserId { get; private set; } = "";

    public bool VerboseLogging { get; private set; }

    /// <summary>The remote values, read when the network starts.</summary>
    public RemoteConfig Remote { get; private set; } = RemoteConfig.Empty;

    /// <summary>Creatives the network can serve.</summary>
    public int CreativeCount => _creatives.Length;

    public BannerView? Banner => _banner;

    /// <summary>The interstitial or rewarded video on screen, or null.</summary>
    public FullScreenAdView? FullScreenAd => _fullScreen is { IsDestroyed: false } v ? v : null;

    public void SetSdkKey(string key) => SdkKey = key ?? "";

    public void SetUserId(string userId) => UserId = userId ?? "";

    public void SetVerboseLogging(bool verbose) => VerboseLogging = verbose;

    public void InitializeSdk()
    {
        if (IsInitialized || _initializing)
        {
            return;
        }

        _initializing = true;
        _initDue = Now + settings.initDelay;
    }

    /// <summary>The remote-variable service: the remote text of <paramref name="id"/>, else <paramref name="defaultValue"/>.</summary>
    public string GetRemoteVariable(string id, string defaultValue) => Remote.GetString(id, defaultValue);

    public void LoadInterstitial(string adUnit) => BeginLoad(_slots[0], adUnit);

    public void LoadRewarded(string adUnit) => BeginLoad(_slots[1], adUnit);

    /// <summary>Makes the banner of <paramref name="adUnit"/> and starts loading it; it shows once <see cref="ShowBanner"/> is asked.</summary>
    public void CreateBanner(string adUnit)
    {
        _banner ??= BannerView.Create(Transform, _creatives, tilePalette);
        BeginLoad(_slots[2], adUnit);
    }

    public bool IsInterstitialReady(string adUnit) => _slots[0].IsReady(adUnit);

    public bool IsRewardedReady(string adUnit) => _slots[1].IsReady(adUnit);

    public void ShowInterstitial(string adUnit, string placement) => ShowFullScreen(_slots[0], adUnit, placement);

    public void ShowRewarded(string adUnit, string placement) => ShowFullScreen(_slots[1], adUnit, placement);

    public void ShowBanner(string adUnit)
    {
        var slot = _slots[2];
        if (_banner is null || slot.unit != adUnit || slot.creative < 0)
        {
            return;
        }

        _banner.Show(slot.creative);
        _bannerRefreshDue = settings.bannerRefresh > 0f ? Now + settings.bannerRefresh : double.PositiveInfinity;
        onBannerExpanded?.Invoke(adUnit, slot.info!);
    }

    public void HideBanner(string adUnit)
    {
        if (_banner is not null && _slots[2].unit == adUnit)
        {
            _banner.Hide();
            _bannerRefreshDue = double.PositiveInfinity;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (GameObject.MarkedForDestroy)
        {
            return;
        }

        _random = new Random(seed);
        _creatives = CheckCreatives();
    }

    protected override void Update()
    {
        var now = Now;
        if (_initializing && now >= _initDue)
        {
            _initializing = false;
            Begin();
        }

        for (var i = 0; i < _slots.Length; i++)
        {
            var slot = _slots[i];
            if (slot.loading && now >= slot.due)
            {
                CompleteLoad(slot);
            }
        }

        if (now >= _bannerRefreshDue && _banner is { IsShowing: true })
        {
            _bannerRefreshDue = double.PositiveInfinity;
            var slot = _slots[2];
            slot.creative = -1;
            BeginLoad(slot, slot.unit);
        }
    }

    private double Now => Runtime.Clock.UnscaledTimeAsDouble;

    private void Begin()
    {
        IsInitialized = true;
        if (assetDirectory is not null)
        {
            Remote = RemoteConfig.Load(Path.Combine(assetDirectory, RemoteConfig.FileName));
        }

        if (VerboseLogging)
        {
            Log.Info($"Ad network ready: {_creatives.Length} house creatives, {Remote.Count} remote values.");
        }

        onSdkInitialized?.Invoke();
    }

    private void BeginLoad(Slot slot, string adUnit)
    {
        if (string.IsNullOrEmpty(adUnit) || (slot.unit == adUnit && (slot.loading || slot.creative >= 0)))
        {
            return;
        }

        slot.unit = adUnit;
        slot.creative = -1;
        slot.loading = true;
        slot.due = Now + settings.loadDelay;
    }

    private void CompleteLoad(Slot slot)
    {
        slot.loading = false;
        var error = LoadError();
        if (error is not null)
        {
            if (slot.kind == AdType.Banner)
            {
                _banner?.Hide();
            }

            Raise(slot.kind, slot.unit, error);
            return;
        }

        slot.creative = slot.next;
        slot.next = (slot.next + 1) % _creatives.Length;
        slot.info = slot.InfoFor(settings.networkName);
        switch (slot.kind)
        {
            case AdType.Interstitial:
                onInterstitialLoaded?.Invoke(slot.unit, slot.info);
                break;
            case AdType.Rewarded:
                onRewardedLoaded?.Invoke(slot.unit, slot.info);
                break;
            default:
                onBannerLoaded?.Invoke(slot.unit, slot.info);
                break;
        }
    }

    private AdErrorInfo? LoadError()
    {
        if (!settings.enabled)
        {
            return Errors.Disabled;
        }

        if (settings.failNextLoads > 0)
        {
            settings.failNextLoads--;
            return Errors.Forced;
        }

        if (_creatives.Length == 0)
        {
            return Errors.NoCreative;
        }

        return _random.NextDouble() < settings.fillRate ? null : Errors.NoFill;
    }

    private void Raise(AdType kind, string unit, AdErrorInfo error)
    {
        switch (kind)
        {
            case AdType.Interstitial:
                onInterstitialLoadFailed?.Invoke(unit, error);
                break;
            case AdType.Rewarded:
                onRewardedLoadFailed?.Invoke(unit, error);
                break;
            default:
                onBannerLoadFailed?.Invoke(unit, error);
                break;
        }
    }

    private void ShowFullScreen(Slot slot, string adUnit, string placement)
    {
        var info = new AdInfo(placement, settings.networkName, adUnit);
        AdErrorInfo? error = null;
        var creative = slot.creative;
        if (!slot.IsReady(adUnit) || FullScreenAd is not null)
        {
            error = Errors.NotReady;
        }
        else
        {
            // A shown ad, or one that failed to display, is used up; the provider loads the next.
            slot.creative = -1;
            if (settings.failDisplays)
            {
                error = Errors.Forced;
            }
        }

        if (error is not null)
        {
            if (slot.kind == AdType.Interstitial)
            {
                onInterstitialDisplayFailed?.Invoke(adUnit, error, info);
            }
            else
            {
                onRewardedDisplayFailed?.Invoke(adUnit, error, info);
            }

            return;
        }

        Action<FullScreenAdView>? reward = slot.kind == AdType.Rewarded ? Rewarded : null;
        _fullScreen = FullScreenAdView.Create(slot.kind, adUnit, info, _creatives[creative], tilePalette, settings, _closePicture, reward, Closed);
        if (slot.kind == AdType.Interstitial)
        {
            onInterstitialDisplayed?.Invoke(adUnit, info);
        }
        else
        {
            onRewardedDisplayed?.Invoke(adUnit, info);
        }
    }

    private void Rewarded(FullScreenAdView view) => onRewardedReceivedReward?.Invoke(view.AdUnit, Errors.Reward, view.Info);

    private void Closed(FullScreenAdView view)
    {
        _fullScreen = null;
        if (view.Kind == AdType.Interstitial)
        {
            onInterstitialHidden?.Invoke(view.AdUnit, view.Info);
        }
        else
        {
            onRewardedHidden?.Invoke(view.AdUnit, view.Info);
        }
    }

    private CreativeView.Loaded[] CheckCreatives()
    {
        var list = new List<CreativeView.Loaded>(settings.creatives.Length);
        foreach (var creative in settings.creatives)
        {
            list.Add(new CreativeView.Loaded(creative, Picture(creative.name, creative.picture), Picture(creative.name, creative.bannerPicture)));
        }

        _closePicture = Picture("close button", settings.closePicture);
        return [.. list];
    }

    // A picture that is named but missing or unreadable is reported once; the ad is drawn without it.
    private Engine.UI.Sprite? Picture(string owner, string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        var path = assetDirectory is null ? null : PictureFile.Find(assetDirectory, name);
        if (path is null)
        {
            Log.Warning($"Ad creative \"{owner}\": picture \"{name}\" is missing; it is drawn without it.");
            return null;
        }

        if (!PictureFile.TryReadSize(path, out var w, out var h))
        {
            Log.Warning($"Ad creative \"{owner}\": {path} is not a PNG picture; it is drawn without it.");
            return null;
        }

        return new Engine.UI.Sprite(name, w, h);
    }

    private static class Errors
    {
        public static readonly AdErrorInfo NoFill = new(NoFillCode, "No fill");
        public static readonly AdErrorInfo NoCreative = new(NoFillCode, "No house creative to serve");
        public static readonly AdErrorInfo Disabled = new(NoFillCode, "Ads are off");
        public static readonly AdErrorInfo Forced = new(ForcedFailureCode, "Failure forced by the configuration");
        public static readonly AdErrorInfo NotReady = new(NotReadyCode, "No ad is loaded for this unit");
        public static readonly AdReward Reward = new("reward", 1);
    }

    private sealed class Slot(AdType kind)
    {
        public readonly AdType kind = kind;
        public string unit = "";
        public bool loading;
        public double due;
        public int creative = -1;
        public int next;
        public AdInfo? info;
        private AdInfo? _cached;

        public bool IsReady(string adUnit) => !string.IsNullOrEmpty(adUnit) && unit == adUnit && creative >= 0;

        // A loaded ad has no placement yet; one record per unit serves every load of it.
        public AdInfo InfoFor(string network)
        {
            if (_cached is null || _cached.AdUnitId != unit || _cached.NetworkName != network)
            {
                _cached = new AdInfo("", network, unit);
            }

            return _cached;
        }
    }
}
