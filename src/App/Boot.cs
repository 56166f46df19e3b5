using Engine.Core;

namespace App;

/// <summary>Starts the app's services, registers the game scene and builds it.</summary>
internal static class Boot
{
    public static void Start(Runtime runtime, string? language = null, string? dataDirectory = null) =>
        runtime.Scenes.LoadNow(Cairnix.GameScene.Boot(runtime, language: language, dataDirectory: dataDirectory));
}
