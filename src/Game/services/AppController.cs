using Engine.Routines;
using Engine.Core;
using Engine.Scenes;
using Engine.Tweening;
using Qorv;
using Tesk;

namespace Cairnix;

/// <summary>
/// The game's boot component, in the boot scene next to the hub; it lives as long as the app
/// (the boot scene is never unloaded), so routines that must outlive the game scene run here.
/// <list type="bullet">
/// <item>On the hub's <see cref="QorvController.onSecurePrefsInitialized"/> it shows the fade
/// overlay and starts loading the scene "Game" on top of the boot scene: it waits one frame, then
/// for the ad network at most 3 s of game time, loads the scene and fades the overlay out; then
/// <see cref="onGameSceneShown"/> (the game takes the pointer from that frame on).</item>
/// <item>On the hub's <see cref="QorvController.onButtonExClicked"/> it gives the button its
/// press feedback: the click, a haptic tick and a short punch of its scale in real time.</item>
/// <item><see cref="ReloadGameScene"/> unloads and reloads the game scene (call it behind the
/// fade), <see cref="RequestReview"/> asks for an in-app review and records the flag.</item>
/// <item>It reports the power-up and highest-block events.</item>
/// </list>
/// Main thread only.
/// </summary>
public sealed class AppController : SceneSingleton<AppController>
{
    public const string PrefsUserReviewPopup = "user_review_popup";
    public const float AdNetworkWait = 3f;

    private ReviewService? _reviewManager;
    private ReviewInfo? _playReviewInfo;
    private bool _loading;

    /// <summary>Raised when the game scene has been loaded (at boot or by a reload) and the overlay starts to fade out.</summary>
    public event Action? onGameSceneShown;

    /// <summary>The game scene is being loaded or reloaded.</summary>
    public bool IsLoadingGameScene => _loading;

    /// <summary>The review ticket of the request under way, or null.</summary>
    public ReviewInfo? PlayReviewInfo => _playReviewInfo;

    /// <summary>A power-up was used ("powerUp" event).</summary>
    public static void TrackPowerup(PowerupType powerupType, bool isTutorial)
    {
        var analytics = AnalyticsService.Current;
        analytics.CustomEvent("powerUp", analytics.ValueText.Clear().Pair("name", PowerupName(powerupType)).Pair("tutorial", isTutorial).Span);
    }

    /// <summary>A highest block of 64 or more was reached for the first time ("highestBlock" event).</summary>
    public static void TrackFirstHighestScore(int score)
    {
        var analytics = AnalyticsService.Current;
        analytics.CustomEvent("highestBlock", analytics.ValueText.Clear().Pair("highestBlock", score).Span);
    }

    /// <summary>Listener of the hub's store-loaded event: covers the picture and loads the game scene.</summary>
    public void OnSecurePrefsInitialized()
    {
        // The pointer is a single mouse here; there is no multi-touch to turn off.
        QorvController.Instance.fade.GameObject.SetActive(true);
        StartRoutine(LoadGameScene());
    }

    /// <summary>Listener of the hub's framework-button click: the press feedback.</summary>
    public void OnButtonExClicked(Transform button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var hub = QorvController.Instance;
        hub.PlayClickSound();
        hub.TriggerTaptic(1f);
        button.KillTweens(complete: true);
        button.PunchScale(button.LocalScale * -0.15f, 0.2f, vibrato: 1, elasticity: 1f).SetUpdate(unscaledTime: true);
    }

    /// <summary>Unloads the game scene and loads it again, then fades the overlay out; start it once the overlay covers the picture.</summary>
    public Routine ReloadGameScene() => StartRoutine(ReloadGameSceneRoutine());

    public Routine RequestReview() => StartRoutine(RequestReviewRoutine());

    /// <summary>Asks the review service for a review; records "user_review_popup" when it was launched without an error.</summary>
    public IEnumerator<object?> RequestReviewRoutine()
    {
        _reviewManager = ReviewService.Current;
        var request = _reviewManager.RequestReviewFlow();
        while (!request.IsDone)
        {
            yield return null;
        }

        if (request.Error is not null)
        {
            yield break;
        }

        _playReviewInfo = request.Result;
        var launch = _reviewManager.LaunchReviewFlow(_playReviewInfo);
        while (!launch.IsDone)
        {
            yield return null;
        }

        _playReviewInfo = null;
        if (launch.Error is null)
        {
            SecurePrefs.SetBool(PrefsUserReviewPopup, true);
        }
    }

    private IEnumerator<object?> LoadGameScene()
    {
        yield return null;
        var scenes = Runtime.Scenes;
        if (scenes.GetByName(GameScene.Name) is not null)
        {
            QorvController.FadeOut(null, 0);
            yield break;
        }

        _loading = true;
        var t0 = Runtime.Clock.Time;
        var network = LocalAdNetwork.Instance;
        while (!network.IsInitialized && !(Runtime.Clock.Time - t0 > AdNetworkWait))
        {
            yield return null;
        }

        yield return Load(scenes.LoadAdditiveAsync(GameScene.Name));
    }

    private IEnumerator<object?> ReloadGameSceneRoutine()
    {
        var scenes = Runtime.Scenes;
        _loading = true;
        if (scenes.GetByName(GameScene.Name) is { } loaded)
        {
            var unload = scenes.UnloadAsync(loaded);
            while (!unload.IsDone)
            {
                yield return null;
            }
        }

        yield return Load(scenes.LoadAdditiveAsync(GameScene.Name));
    }

    private IEnumerator<object?> Load(SceneOperation load)
    {
        while (!load.IsDone)
        {
            yield return null;
        }

        _loading = false;
        QorvController.FadeOut(null, 0);
        onGameSceneShown?.Invoke();
    }

    private static string PowerupName(PowerupType type) => type switch
    {
        PowerupType.Convert => "Convert",
        PowerupType.Bomb => "Bomb",
        PowerupType.Sort => "Sort",
        PowerupType.Slick => "Slick",
        PowerupType.SuperGlue => "SuperGlue",
        PowerupType.Organize => "Organize",
        _ => "Unknown",
    };
}
