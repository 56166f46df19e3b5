using Engine.Core;
using Engine.Platform;
using Engine.Raylib;

namespace Window.Tests.Support;

/// <summary>The whole app booted in a real window, in English, on a data directory: the game as a player starts it.</summary>
internal sealed class GameWindow : IDisposable
{
    /// <summary>Where the window tests that send keys put the window: clear of the screen's edges.</summary>
    public static readonly WindowState Placed = new(200, 30, 540, 960, false);

    public GameWindow(string dataDir, WindowState? placement = null)
    {
        Host = new RaylibHost(new RaylibHostOptions { AssetDirectory = AppPaths.DefaultAssetDirectory, Placement = placement });
        Runtime = new Runtime(1, Host.Input);
        global::App.Boot.Start(Runtime, "en", dataDir);
    }

    public RaylibHost Host { get; }

    public Runtime Runtime { get; }

    public void Dispose()
    {
        Runtime.Dispose();
        Host.Dispose();
    }
}
