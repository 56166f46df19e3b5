using Engine.Core;

namespace App;

/// <summary>Starts the app: the boot scene with the hub, which loads the game scene over it.</summary>
internal static class Boot
{
    /// <exception cref="Qorv.ConfigException">Configuration or scene data are missing or invalid (one-line message).</exception>
    public static void Start(Runtime runtime, string? language = null, string? dataDirectory = null) =>
        Cairnix.BootScene.Boot(runtime, dataDirectory: dataDirectory, language: language);
}
