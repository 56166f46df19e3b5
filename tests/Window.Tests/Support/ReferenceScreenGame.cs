using Cairnix;
using Engine.Core;
using Engine.Platform;
using Engine.Raylib;
using Tesk;

namespace Window.Tests.Support;

/// <summary>
/// The game scene from the shipped assets in a real window (for the real font), laid out on the
/// 1080×1920 reference screen, on an empty store of its own; what is to be stored before the
/// scene is built is handed in.
/// </summary>
internal sealed class ReferenceScreenGame : IDisposable
{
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

    public RaylibHost Host { get; }

    public Runtime Runtime { get; }

    /// <summary>The languages as loaded.</summary>
    public Tesk.Localization Table { get; }

    public void Dispose()
    {
        Runtime.Dispose();
        Host.Dispose();
    }
}
