using Cairnix;
using Cairnix.UI;
using Engine.Core;

namespace App;

/// <summary>
/// For the window benchmark: the HUD's heaviest moments over and over. From the game scene's
/// first frame, every <see cref="Interval"/> seconds of play the confetti bursts, the level-up
/// banner rises and 30 gems are earned, so they fly into the gem panel (the run's save gets them).
/// The first burst comes half a second after the HUD appears, inside the run's warm-up frames, so
/// what it makes for the first time (pools, pictures) is not counted as the steady state's.
/// Acts at the end of a frame; start it once the boot scene is built.
/// </summary>
internal static class BenchEffects
{
    public const float Interval = 2f;
    public const int Gems = 30;
    private const double FirstDelay = 0.5;

    public static void Start(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var next = double.NaN;
        void OnFrameEnded()
        {
            if (InGameUIController.Instance is not { } hud)
            {
                next = double.NaN;
                return;
            }

            var now = runtime.Clock.TimeAsDouble;
            if (double.IsNaN(next))
            {
                next = now + FirstDelay;
            }

            if (now < next)
            {
                return;
            }

            next = now + Interval;
            hud.ShowConfetti();
            hud.ShowLevelUp();
            UserData.AddGems(Gems);
        }

        runtime.frameEnded += OnFrameEnded;
    }
}
