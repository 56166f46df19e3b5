using Engine.Core;
using Engine.Routines;
using Engine.Timing;
using Engine.UI;

namespace Qorv.UI;

/// <summary>
/// The show and hide routines of a fade, for the component that owns them (<see cref="FadeController"/>,
/// <see cref="PanelFade"/>): wait a number of frames, then move the canvas group's alpha by
/// <see cref="FadeController.Speed"/> per second of real time, one step a frame, until it reaches
/// the end, without a frame past it; then run the action. Main thread only.
/// </summary>
internal sealed class FadeRoutines(Component owner)
{
    private Routine? _show;
    private Routine? _hide;

    public bool IsShowing => _show is { IsRunning: true };

    public bool IsHiding => _hide is { IsRunning: true };

    public void StopShow() => Stop(ref _show);

    public void StopHide() => Stop(ref _hide);

    /// <summary>Starts rising to 1 unless a show already runs (which keeps its own action).</summary>
    public void StartShow(CanvasGroup group, Action? action, int delayInFrames)
    {
        if (!IsShowing)
        {
            _show = owner.StartRoutine(ShowRoutine(group, action, delayInFrames));
        }
    }

    /// <summary>Starts falling to 0 unless a hide already runs; at the end <paramref name="switchOff"/> runs before or after the action.</summary>
    public void StartHide(CanvasGroup group, Action? action, int delayInFrames, Action switchOff, bool offBeforeAction)
    {
        if (!IsHiding)
        {
            _hide = owner.StartRoutine(HideRoutine(group, action, delayInFrames, switchOff, offBeforeAction));
        }
    }

    private static void Stop(ref Routine? routine)
    {
        if (routine is not null)
        {
            routine.Owner.StopRoutine(routine);
            routine = null;
        }
    }

    private IEnumerator<object?> ShowRoutine(CanvasGroup group, Action? action, int delayInFrames)
    {
        yield return Move(group, owner.Runtime.Clock, delayInFrames, 1f);
        _show = null;
        action?.Invoke();
    }

    private IEnumerator<object?> HideRoutine(CanvasGroup group, Action? action, int delayInFrames, Action switchOff, bool offBeforeAction)
    {
        yield return Move(group, owner.Runtime.Clock, delayInFrames, -1f);
        _hide = null;
        if (offBeforeAction)
        {
            switchOff();
        }

        action?.Invoke();
        if (!offBeforeAction)
        {
            switchOff();
        }
    }

    private static IEnumerator<object?> Move(CanvasGroup group, Clock clock, int delayInFrames, float direction)
    {
        for (var frame = 0; frame < delayInFrames; frame++)
        {
            yield return null;
        }

        while (direction > 0f ? group.alpha < 1f : group.alpha > 0f)
        {
            group.alpha += direction * FadeController.Speed * clock.UnscaledDeltaTime;
            if (direction > 0f ? group.alpha >= 1f : group.alpha <= 0f)
            {
                break;
            }

            yield return null;
        }

        group.alpha = direction > 0f ? 1f : 0f;
    }
}
