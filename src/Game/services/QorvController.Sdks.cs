using Engine.Core;
using Tesk;

namespace Qorv;

/// <summary>Starting the outside services: the ad network at creation, the rest once it is ready.</summary>
public sealed partial class QorvController
{
    public const string AttributionObjectName = "Attribution";

    /// <summary>An anonymous id of this install, kept in the plain preference file; it goes to the ad network only.</summary>
    public string DeviceId
    {
        get
        {
            var prefs = PlainPrefs;
            var id = prefs.GetString("deviceId");
            if (string.IsNullOrEmpty(id))
            {
                id = Guid.NewGuid().ToString("N");
                prefs.SetString("deviceId", id);
                SavePlainPrefs(prefs);
            }

            return id;
        }
    }

    private void InitializeAdSdk()
    {
        var network = LocalAdNetwork.Instance;
        network.onSdkInitialized += OnAdSdkInitialized;
        VerboseLog("Initializing the ad network.");
        network.SetSdkKey(adSdkKey);
        network.SetUserId(DeviceId);
        network.SetVerboseLogging(true);
        network.InitializeSdk();
    }

    private void OnAdSdkInitialized()
    {
        SocialSdk.Current.Initialize();
        VerboseLog("Social SDK initialised.");
        var token = androidAttributionAppToken;
        if (!string.IsNullOrEmpty(token))
        {
            var go = new GameObject(Runtime, AttributionObjectName, null);
            go.DontDestroyOnLoad();
            var attribution = go.AddComponent<AttributionSdk>();
#if DEBUG
            attribution.Configure(token, AttributionEnvironment.Sandbox);
#else
            attribution.Configure(token, AttributionEnvironment.Production);
#endif
            attribution.StartTracking();
            Runtime.Service<RunFlags>().isAttributionInitialized = true;
            VerboseLog("Attribution SDK initialised.");
        }

        InitializeAnalyticsSdk();
        VerboseLog("Ad network initialised.");
        var network = LocalAdNetwork.Instance;
        RemoteVars.Load((id, current) => network.GetRemoteVariable(id, current));
        onRemoteVarsUpdated?.Invoke();
        VerboseLog("RemoteVars has been updated");
        onAdSdkInitialized?.Invoke();
        TrackGameStart();
#if DEBUG
        Invoke(LogAdDiagnostics, 3f);
#endif
    }

    private void InitializeAnalyticsSdk()
    {
        AnalyticsService.Current.Start();
        VerboseLog("Analytics SDK initialised.");
    }

    // A development build's look at the ad network, where a phone build opens its diagnostic screen.
    private void LogAdDiagnostics()
    {
        var network = LocalAdNetwork.Instance;
        var s = network.settings;
        VerboseLog(FormattableString.Invariant($"Ad network: {network.CreativeCount} creatives, fill rate {s.fillRate}, interstitial ready {network.IsInterstitialReady(DefaultAdProvider.InterstitialAdUnit)}, rewarded ready {network.IsRewardedReady(DefaultAdProvider.RewardedAdUnit)}."));
    }
}
