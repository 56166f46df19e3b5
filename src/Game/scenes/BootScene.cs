using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Audio;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Qorv;
using Qorv.UI;
using Tesk;

namespace Cairnix;

/// <summary>
/// The scene the app starts in: the outside services (the ad network, the publisher, analytics),
/// the audio player, the boot component <see cref="AppController"/> and the hub
/// <see cref="QorvController"/> with its fade overlay and input blocker, configured from
/// assets/app.json by name (sections "hub", "ads", "analytics", "audio", "fade"). Building it runs
/// the hub's start-up; the boot component then loads the scene "Game" on top of it. The boot
/// scene is never unloaded; what lives in it lives as long as the app.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    /// <summary>Sorting order of the fade overlay: over every screen and ad.</summary>
    public const int FadeSortingOrder = 30000;

    /// <summary>Sorting order of the input blocker: over everything.</summary>
    public const int BlockerSortingOrder = 32000;

    /// <summary>
    /// Reads the configuration and the game's scene data, registers both scenes and builds the boot
    /// scene now (the hub starts up inside this call), then picks the language from the loaded store
    /// (or <paramref name="language"/> for this run). Saves and analytics go to
    /// <paramref name="dataDirectory"/> (the resolved data directory when null).
    /// </summary>
    /// <exception cref="ConfigException">Configuration, scene data or level files are missing or invalid (one-line message).</exception>
    public static QorvController Boot(Runtime runtime, string? assetDirectory = null, string? dataDirectory = null, string? language = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var assets = assetDirectory ?? AppPaths.DefaultAssetDirectory;
        var data = AppPaths.ResolveDataDirectory(dataDirectory);
        var config = AppConfig.Load(assets);
        var sceneData = GameScene.Register(runtime, assets);
        var palette = Palette(sceneData);
        runtime.Scenes.Register(Name, _ => Build(config, assets, data, palette));
        runtime.Scenes.LoadNow(Name);
        LanguageChoice.Start(runtime, assets, language);
        return QorvController.Instance;
    }

    private static void Build(AppConfig config, string assets, string data, Color[] palette)
    {
        var runtime = Runtime.Current;
        BuildAdNetwork(config, assets, palette, runtime.Random.Seed);
        PublisherSdk.Current.Initialize();
        var analytics = new AnalyticsSettings();
        DesignerValues.Apply(config.Section("analytics"), analytics, "analytics");
        AnalyticsService.Current.Recorder.Configure(data, analytics);
        BuildAudio(config);

        var app = new GameObject("App Controller").AddComponent<AppController>();
        BuildHub(config, data, analytics, app);
    }

    private static void BuildAdNetwork(AppConfig config, string assets, Color[] palette, int seed)
    {
        var go = new GameObject("Ad Network");
        go.SetActive(false);
        var network = go.AddComponent<LocalAdNetwork>();
        DesignerValues.Apply(config.Section("ads"), network.settings, "ads");
        foreach (var creative in network.settings.creatives)
        {
            creative.Check("ads.creatives");
        }

        network.assetDirectory = assets;
        network.tilePalette = palette;
        network.seed = seed;
        go.SetActive(true);
    }

    private static void BuildAudio(AppConfig config)
    {
        var go = new GameObject(nameof(AudioManager));
        go.SetActive(false);
        var music = go.AddComponent<AudioSource>();
        music.playOnAwake = false;
        music.loop = true;
        var effects = go.AddComponent<AudioSource>();
        effects.playOnAwake = false;
        var audio = go.AddComponent<AudioManager>();
        audio.audioSource = music;
        audio.sfxAudioSource = effects;
        DesignerValues.Apply(config.Section("audio"), audio, "audio");
        go.SetActive(true);
    }

    private static void BuildHub(AppConfig config, string data, AnalyticsSettings analytics, AppController app)
    {
        var go = new GameObject(nameof(QorvController));
        go.SetActive(false);
        var hub = go.AddComponent<QorvController>();
        DesignerValues.Apply(config.Section("hub"), hub, "hub");
        hub.config = config;
        hub.dataDirectory = data;
        hub.analytics = analytics;
        hub.soundClick = ClickSound.Make();
        hub.fade = BuildFade(go.Transform, config.Section("fade"));
        hub.inputBlocker = BuildInputBlocker(go.Transform);
        hub.onSecurePrefsInitialized += app.OnSecurePrefsInitialized;
        hub.onButtonExClicked += app.OnButtonExClicked;
        go.SetActive(true);
    }

    /// <summary>The overlay: a full-picture colour on its own top canvas, hidden until the boot component shows it.</summary>
    private static FadeController BuildFade(Transform parent, JsonObject? section)
    {
        var canvas = UiFactory.CreateCanvas("Fade", FadeSortingOrder);
        canvas.Transform.SetParent(parent, worldPositionStays: false);
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.alpha = DesignerValues.Read(section, "alpha", 1f);
        var image = UiFactory.Create<Image>("Cover", canvas.Transform);
        Stretch(image.RectTransform);
        image.color = ReadColour(section, "color", new Color(0.055f, 0.063f, 0.086f));
        canvas.GameObject.SetActive(false);
        var fade = canvas.GameObject.AddComponent<FadeController>();
        fade.canvasGroup = group;
        return fade;
    }

    /// <summary>The blocker: an invisible element over the whole picture on the topmost canvas, on until the hub releases it.</summary>
    private static Touchable BuildInputBlocker(Transform parent)
    {
        var canvas = UiFactory.CreateCanvas("Input Blocker", BlockerSortingOrder);
        canvas.Transform.SetParent(parent, worldPositionStays: false);
        var blocker = UiFactory.Create<Touchable>("Blocker", canvas.Transform);
        Stretch(blocker.RectTransform);
        return blocker;
    }

    private static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }

    private static Color[] Palette(GameSceneData data)
    {
        var hex = data.look.blockColors;
        var colours = new Color[hex.Length];
        for (var i = 0; i < hex.Length; i++)
        {
            colours[i] = Color.FromHex(hex[i]);
        }

        return colours;
    }

    private static Color ReadColour(JsonObject? section, string name, Color fallback)
    {
        var text = DesignerValues.Read<string?>(section, name, null);
        if (text is null)
        {
            return fallback;
        }

        try
        {
            return Color.FromHex(text);
        }
        catch (FormatException e)
        {
            throw new ConfigException($"Scene data fade.{name}: {e.Message}", e);
        }
    }
}
