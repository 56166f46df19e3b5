using Engine.Audio;
using Engine.Core;
using Engine.Haptics;
using Engine.Platform;
using Engine.Routines;
using Qorv.UI;
using Tesk;

namespace Qorv;

/// <summary>
/// The app's service hub, made with the boot scene before any game code runs; it survives every
/// scene load. Built inactive by the boot scene, given its configuration and listeners, then
/// activated: its Awake is the app's start-up, in this order:
/// <list type="number">
/// <item>register as the app-wide singleton (a second hub destroys itself and does nothing);</item>
/// <item>hand the ad unit ids to the ad provider (none when ads are off);</item>
/// <item>load the save file into the player store, write the first-run settings, register the
/// ad-pacing remote values, raise <see cref="onSecurePrefsInitialized"/>, then count the store as
/// loaded (a save asked from inside that event does nothing); start the analytics upload when
/// the deployment names an endpoint;</item>
/// <item>start the ad network; apply the saved mutes; release the input blocker; start the
/// play-time tracker; run the start-up launcher; make the haptic manager; <see cref="IsReady"/>.</item>
/// </list>
/// When the ad network reports ready, the social, attribution and analytics services start, the
/// remote values are refreshed from it and the game start is reported (see the Sdks part). Once a
/// frame it asks for the first ads when the network and the publisher are both ready, keeps the
/// safe area clear of the banner and runs the window queue. It saves the store whenever the app
/// goes to the background, and in play whenever the board has come to rest after a change (at most
/// every 2 s, <see cref="RestSaver"/>); <see cref="onBeforeSaveProgress"/> is raised before each
/// save. It owns the fade overlay and the input blocker (children of its object),
/// the music, effect and vibration settings, delayed actions, remote event windows and the screen
/// metrics. The flags of the run (<see cref="IsReady"/>, <see cref="HasTrackLevelStart"/>, ...)
/// belong to the running game. Main thread only.
/// </summary>
public sealed partial class QorvController : Singleton<QorvController>
{
    public const string PrefsMuteMusic = SaveFile.PrefsMuteMusic;
    public const string PrefsMuteSFX = SaveFile.PrefsMuteSFX;
    public const string PrefsVibration = SaveFile.PrefsVibration;
    public const string PrefsUserSessionIndex = "user_session_index";
    public const string PrefsUserLaunchDay = "user_launch_day";

    /// <summary>Our own key: analytics recording on (absent counts as on).</summary>
    public const string PrefsAnalytics = "analytics";

    /// <summary>The plain preference file in the data directory.</summary>
    public const string PlainPrefsFileName = "prefs.json";

    public static readonly DateTime UnixDate = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    // Configuration, set by the boot scene before the hub wakes.
    public AppConfig config = null!;
    public string dataDirectory = "";
    public List<ILauncher> launchers = [];
    public AudioClip? soundClick;
    public FadeController fade = null!;
    public Touchable inputBlocker = null!;
    public bool bypassRewardedVideo;
    public bool bannerSimulation;
    public bool overrideDpi;
    public float customDpi = 326f;
    public bool verboseLog;
    public string iosAttributionAppToken = "";
    public string androidAttributionAppToken = "";
    public string adSdkKey = "";
    public AdUnitInfo iosAdUnitInfo = new("", "", "");
    public AdUnitInfo androidAdUnitInfo = new("", "", "");
    public AnalyticsSettings analytics = new();
    public float tickStrength = 0.4f;
    public float tickSeconds = 0.035f;
    public float vibrateSeconds = 0.4f;

    private bool _isSecurePrefsLoaded;
    private bool _isPublisherAndAdSdkInitialized;
    private float _jniScreenHeight = 1f;
    private HapticManager? _hapticManager;
    private SaveFile? _saveFile;
    private BackgroundSaver? _saver;
    private RestSaver? _restSaver;
    private PlainPrefs? _plainPrefs;
    private Action<float>? _launcherProgress;

    public event Action? onSecurePrefsInitialized;

    public event Action? onAdSdkInitialized;

    public event Action<Transform>? onButtonExClicked;

    public event Action? onRemoteVarsUpdated;

    public event Action? onBeforeSaveProgress;

    /// <summary>The hub has finished its start-up (the last step of its creation).</summary>
    public static bool IsReady => Runtime.Current.Service<RunFlags>().isReady;

    /// <summary>The first level start has been scheduled (it is sent 5 s later).</summary>
    public static bool HasTrackLevelStart
    {
        get => Runtime.Current.Service<RunFlags>().hasTrackLevelStart;
        private set => Runtime.Current.Service<RunFlags>().hasTrackLevelStart = value;
    }

    public static bool IsAttributionInitialized => Runtime.Current.Service<RunFlags>().isAttributionInitialized;

    /// <summary>The saved setting "mute"; false while the store is not initialised.</summary>
    public static bool IsMuted => SecurePrefs.IsInitialized && SecurePrefs.GetBool(PrefsMuteMusic);

    /// <summary>The saved setting "mute_sfx"; false while the store is not initialised.</summary>
    public static bool IsSFXMuted => SecurePrefs.IsInitialized && SecurePrefs.GetBool(PrefsMuteSFX);

    /// <summary>The saved setting "vibration"; false while the store is not initialised.</summary>
    public static bool IsVibrationEnabled => SecurePrefs.IsInitialized && SecurePrefs.GetBool(PrefsVibration);

    /// <summary>Whether analytics are recorded (our setting; on unless the player turned it off).</summary>
    public static bool IsAnalyticsEnabled => !SecurePrefs.IsInitialized || !SecurePrefs.HasKey(PrefsAnalytics) || SecurePrefs.GetBool(PrefsAnalytics);

    /// <summary>Framework diagnostics are written (the hub's <see cref="verboseLog"/>).</summary>
    public static bool IsVerbose => HasInstance && Instance.verboseLog;

    /// <summary>
    /// The app's private data directory. The first read records it in the plain preference file
    /// there; a recorded path never redirects the save (a copied data directory keeps its own).
    /// </summary>
    public string PersistentDataPath
    {
        get
        {
            var prefs = PlainPrefs;
            if (prefs.GetString("persistentDataPath") != dataDirectory)
            {
                prefs.SetString("persistentDataPath", dataDirectory);
                SavePlainPrefs(prefs);
            }

            return dataDirectory;
        }
    }

    /// <summary>True while the input blocker is off.</summary>
    public bool IsInputEnabled => !inputBlocker.GameObject.ActiveSelf;

    public bool IsSecurePrefsLoaded => _isSecurePrefsLoaded;

    public bool IsPublisherAndAdSdkInitialized => _isPublisherAndAdSdkInitialized;

    public HapticManager? HapticManager => _hapticManager;

    public SaveFile? SaveFile => _saveFile;

    private PlainPrefs PlainPrefs => _plainPrefs ??= new PlainPrefs(Path.Combine(dataDirectory, PlainPrefsFileName));

    public static void VerboseLog(string message)
    {
        if (IsVerbose)
        {
            Log.Info("[QORV] " + message);
        }
    }

    public static void VerboseLogError(string message)
    {
        if (IsVerbose)
        {
            Log.Error("[QORV] " + message);
        }
    }

    /// <summary>Fades the overlay in over the picture, then runs <paramref name="action"/>.</summary>
    public static void FadeIn(Action? action, int delayInFrames) => Instance.fade.ShowFade(action, delayInFrames);

    /// <summary>Fades the overlay out, revealing the picture, then runs <paramref name="action"/>.</summary>
    public static void FadeOut(Action? action, int delayInFrames) => Instance.fade.HideFade(action, delayInFrames);

    /// <summary>Writes the store to the save file; nothing before the store is loaded. Raises <see cref="onBeforeSaveProgress"/> first.</summary>
    public void SaveProgress()
    {
        if (!_isSecurePrefsLoaded || _saveFile is null)
        {
            return;
        }

        RaiseBeforeSave();
        _saveFile.Save();
    }

    public void EnableInput() => inputBlocker.GameObject.SetActive(false);

    public void DisableInput() => inputBlocker.GameObject.SetActive(true);

    /// <summary>Flips "mute" and mutes or unmutes the music as it now reads.</summary>
    public void ToggleMuteMusic()
    {
        if (Toggle(PrefsMuteMusic))
        {
            AudioManager.Instance.MuteMusic();
        }
        else
        {
            AudioManager.Instance.UnmuteMusic();
        }
    }

    /// <summary>Flips "mute_sfx" and mutes or unmutes the effects as it now reads.</summary>
    public void ToggleMuteSFX()
    {
        if (Toggle(PrefsMuteSFX))
        {
            AudioManager.Instance.MuteSFX();
        }
        else
        {
            AudioManager.Instance.UnmuteSFX();
        }
    }

    public void ToggleVibration() => Toggle(PrefsVibration);

    /// <summary>Turns analytics recording off or back on, saved with the player's settings.</summary>
    public void ToggleAnalytics()
    {
        SecurePrefs.SetBool(PrefsAnalytics, !IsAnalyticsEnabled);
        ApplyAnalyticsSetting();
    }

    /// <summary>A haptic tick when the player allows vibration and the haptic manager exists.</summary>
    public void TriggerTaptic(float power)
    {
        if (_hapticManager is not null && IsVibrationEnabled)
        {
            _hapticManager.Execute(power);
        }
    }

    /// <summary>The device's plain vibration, when the player allows it.</summary>
    public void Vibrate() => Vibrate((long)(vibrateSeconds * 1000f));

    /// <summary>A vibration of <paramref name="milliseconds"/>, when the player allows it (the lost run's shake asks for 500).</summary>
    public void Vibrate(long milliseconds)
    {
        if (IsVibrationEnabled && milliseconds > 0)
        {
            HapticDevices.Of(Runtime).Pulse(1f, milliseconds / 1000f);
        }
    }

    public void PlayClickSound()
    {
        if (soundClick is not null)
        {
            AudioManager.Instance.Play(soundClick, uninterruptible: true);
        }
    }

    /// <summary>Runs <paramref name="action"/> once, <paramref name="delay"/> seconds of game time from now.</summary>
    public Routine Invoke(Action action, float delay)
    {
        ArgumentNullException.ThrowIfNull(action);
        return StartRoutine(InvokeRoutine(action, delay));
    }

    /// <summary>Raises <see cref="onButtonExClicked"/> (a framework button was clicked).</summary>
    internal void RaiseButtonExClicked(Transform button) => onButtonExClicked?.Invoke(button);

    protected override void Awake()
    {
        base.Awake();
        if (GameObject.MarkedForDestroy)
        {
            return;
        }

        if (config is null || string.IsNullOrEmpty(dataDirectory) || fade is null || inputBlocker is null)
        {
            throw new InvalidOperationException("The hub needs its configuration, data directory, fade overlay and input blocker before it wakes; build it with the boot scene.");
        }

        var adsOn = LocalAdNetwork.Instance.settings.enabled;
        var units = adsOn ? androidAdUnitInfo : new AdUnitInfo("", "", "");
        DefaultAdProvider.SetInterstitialAdUnit(iosAdUnitInfo.interstitialAdId, units.interstitialAdId);
        DefaultAdProvider.SetRewardedAdUnit(iosAdUnitInfo.rewardedAdId, units.rewardedAdId);
        DefaultAdProvider.SetBannerAdUnit(iosAdUnitInfo.bannerAdId, units.bannerAdId);
        InitializeSecurePrefs();
        AnalyticsService.Current.StartUpload(Runtime, analytics);
        InitializeAdSdk();
        if (IsMuted)
        {
            AudioManager.Instance.MuteMusic();
        }

        if (IsSFXMuted)
        {
            AudioManager.Instance.MuteSFX();
        }

        EnableInput();
        Tracker.InitializeSession();
        _launcherProgress = static progress =>
        {
            if (progress == 1f)
            {
                VerboseLog("EzLauncher.onProgress");
            }
        };
        EzLauncher.onProgress += _launcherProgress;
        EzLauncher.Launch([.. launchers]);
        _hapticManager = new HapticManager(HapticDevices.Of(Runtime), Runtime.Clock, tickStrength, tickSeconds);
        Runtime.Service<RunFlags>().isReady = true;
    }

    protected override void Update()
    {
        if (!_isPublisherAndAdSdkInitialized && LocalAdNetwork.Instance.IsInitialized && PublisherSdk.Current.IsCoreInitialized)
        {
            _isPublisherAndAdSdkInitialized = true;
            if (LocalAdNetwork.Instance.settings.enabled)
            {
                var ads = PublisherSdk.Current.Ads;
                ads.LoadInterstitial();
                ads.LoadRewarded();
                ads.LoadBanner();
            }

            VerboseLog("The publisher and the ad network are both initialised.");
        }

        UpdateBannerClearance();
    }

    protected override void LateUpdate() => WindowManager.ProcessQueue();

    protected override void OnApplicationQuit() => AnalyticsService.Current.Recorder.Close();

    protected override void OnDestroy()
    {
        _saver?.Dispose();
        _saver = null;
        _restSaver?.Dispose();
        _restSaver = null;
        if (_launcherProgress is not null)
        {
            EzLauncher.onProgress -= _launcherProgress;
            _launcherProgress = null;
        }

        base.OnDestroy();
    }

    private void InitializeSecurePrefs()
    {
        _saveFile = new SaveFile(PersistentDataPath, config.SaveFileName);
        _saveFile.Load(config);
        onSecurePrefsInitialized?.Invoke();
        _isSecurePrefsLoaded = true;
        _saver = new BackgroundSaver(Runtime.Lifecycle, SaveProgress);
        _restSaver = new RestSaver(Runtime, _saveFile, RaiseBeforeSave);
        ApplyAnalyticsSetting();
        VerboseLog("Save Data has been loaded");
    }

    private void RaiseBeforeSave() => onBeforeSaveProgress?.Invoke();

    private void ApplyAnalyticsSetting() =>
        AnalyticsService.Current.Recorder.IsRecording = analytics.enabled && IsAnalyticsEnabled;

    // Flips a stored setting and reads it back, as the toggles apply what the store holds.
    private static bool Toggle(string key)
    {
        SecurePrefs.SetBool(key, !SecurePrefs.GetBool(key));
        return SecurePrefs.GetBool(key);
    }

    private static IEnumerator<object?> InvokeRoutine(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    private void SavePlainPrefs(PlainPrefs prefs)
    {
        try
        {
            prefs.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The preference file {prefs.Path} cannot be written: {e.Message}");
        }
    }

    private sealed class RunFlags
    {
        public bool isReady;
        public bool hasTrackLevelStart;
        public bool isAttributionInitialized;
    }
}
