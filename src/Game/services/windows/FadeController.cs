using Engine.Core;
using Engine.UI;

namespace Qorv.UI;

/// <summary>
/// The full-screen overlay that covers the picture while scenes are swapped. Its alpha lives on
/// <see cref="canvasGroup"/>; it rises or falls by 4 per second of real time, so a whole fade takes
/// 0.25 s whatever the game's time scale.
/// <para>
/// States: hidden (object inactive) → showing (input blocked, alpha rising) → shown (alpha 1,
/// input blocked) → hiding (input passes, alpha falling) → hidden. A show during a hide stops the
/// hide and rises from where it is; a hide during a show jumps to alpha 1 and falls. A show while
/// another show runs keeps the first one's action; a hide of a hidden overlay does nothing and
/// never runs its action. Actions run once the fade has finished, in the routine pass of that
/// frame; the hide's action runs before the object is deactivated. Main thread only.
/// </para>
/// </summary>
public sealed class FadeController : Component
{
    /// <summary>Alpha per second of real time.</summary>
    public const float Speed = 4f;

    public CanvasGroup canvasGroup = null!;

    private FadeRoutines? _routines;

    public float Alpha => canvasGroup.alpha;

    public bool IsShowing => Routines.IsShowing;

    public bool IsHiding => Routines.IsHiding;

    private FadeRoutines Routines => _routines ??= new FadeRoutines(this);

    /// <summary>Fades in and covers the picture, then runs <paramref name="action"/>; waits <paramref name="delayInFrames"/> frames first.</summary>
    public void ShowFade(Action? action, int delayInFrames)
    {
        Routines.StopHide();
        canvasGroup.blocksRaycasts = true;
        if (!GameObject.ActiveSelf)
        {
            canvasGroup.alpha = 0f;
            GameObject.SetActive(true);
        }

        Routines.StartShow(canvasGroup, action, delayInFrames);
    }

    /// <summary>Fades out and reveals the picture, then runs <paramref name="action"/>; nothing when the overlay is hidden.</summary>
    public void HideFade(Action? action, int delayInFrames)
    {
        if (!GameObject.ActiveSelf)
        {
            return;
        }

        Routines.StopShow();
        canvasGroup.alpha = 1f;
        canvasGroup.blocksRaycasts = false;
        Routines.StartHide(canvasGroup, action, delayInFrames, Deactivate, offBeforeAction: false);
    }

    protected override void Awake()
    {
        if (canvasGroup is null)
        {
            throw new InvalidOperationException($"The fade overlay \"{Name}\" has no canvas group.");
        }
    }

    private void Deactivate() => GameObject.SetActive(false);
}
