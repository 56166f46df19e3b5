using Cairnix;
using Engine.Core;
using Engine.Platform;
using Engine.Raylib;
using Tesk;

namespace Window.Tests.Support;

/// <summary>
/// The game scene from the shipped assets in a real window (for the real font), laid out on the
/// 1080×1920 reference screen, on an empty store of its own; what is to be stored before the
/// scene is built is handed in. Or, with <see cref="BootedApp"/>, the whole app as it starts
/// (the boot scene, which loads the game scene some frames later) over a data directory of its own.
/// </summary>
internal sealed class ReferenceScreenGame : IDisposable
{
    private readonly TempDirectory? _data;

    public ReferenceScreenGame(string language = "en", Action? prepare = null)
    {
        Host = new RaylibHost(new RaylibHostOptions { Uncapped = true });
        Runtime = new Runtime(1, Host.Input);
        SecurePrefs.Init("fit-test-entry16", "fit-test-file-key-thirty-two-byt");
        UserData.ResetCache();
        var assets = AppPaths.DefaultAssetDirectory;
        GameScene.Register(Runtime, assets);
        Table = LanguageChoice.Start(Runtime, assets, language);
        prepare?.Invoke();
        Runtime.Scenes.LoadNow(GameScene.Name);
        Runtime.Screen.Width = 1080;
        Runtime.Screen.Height = 1920;
    }

    private ReferenceScreenGame(string language)
    {
        _data = new TempDirectory();
        Host = new RaylibHost(new RaylibHostOptions { Uncapped = true });
        Runtime = new Runtime(1, Host.Input);
        Runtime.Screen.Width = 1080;
        Runtime.Screen.Height = 1920;
        BootScene.Boot(Runtime, AppPaths.DefaultAssetDirectory, _data.Path, language);
        Table = Tesk.Localization.Instance!;
    }

    public RaylibHost Host { get; }

    public Runtime Runtime { get; }

    /// <summary>The languages as loaded.</summary>
    public Tesk.Localization Table { get; }

    /// <summary>The app booted through its boot scene; the caller steps it.</summary>
    public static ReferenceScreenGame BootedApp(string language = "en") => new(language);

    public void Dispose()
    {
        Runtime.Dispose();
        Host.Dispose();
        _data?.Dispose();
    }
}
