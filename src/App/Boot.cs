using Engine.Core;

namespace App;

/// <summary>Registers the scenes the executable can start with and builds the first one.</summary>
internal static class Boot
{
    public static void Start(Runtime runtime, bool bench)
    {
        ShowcaseScene.Register(runtime.Scenes);
        runtime.Scenes.LoadNow(bench ? ShowcaseScene.BenchName : Cairnix.GameScene.Boot(runtime));
    }
}
