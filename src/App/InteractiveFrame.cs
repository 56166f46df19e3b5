using System.Diagnostics;
using Cairnix;
using Engine.Core;

namespace App;

/// <summary>
/// Notes, for the window benchmark, when the first game frame that takes the player's input has
/// run: the frame in which the boot component has the game scene loaded and the overlay starts to
/// fade out (the pointer reaches the game from then on), counted from the start of the process.
/// Watch it once the boot scene is built.
/// </summary>
internal sealed class InteractiveFrame
{
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime;
    private bool _shown;

    private InteractiveFrame()
    {
    }

    public double? SecondsFromProcessStart { get; private set; }

    public static InteractiveFrame Watch(Runtime runtime)
    {
        var watch = new InteractiveFrame();
        var app = AppController.Instance ?? throw new InvalidOperationException("The boot scene has no boot component.");
        app.onGameSceneShown += () => watch._shown = true;
        void OnFrameEnded()
        {
            if (watch._shown)
            {
                watch.SecondsFromProcessStart = (DateTime.Now - watch._processStart).TotalSeconds;
                runtime.frameEnded -= OnFrameEnded;
            }
        }

        runtime.frameEnded += OnFrameEnded;
        return watch;
    }
}
