using Engine.Core;
using Engine.Timing;

namespace Engine.Routines;

/// <summary>
/// Runs the routines of one runtime: once per frame after updates (<see cref="ResumeFrame"/>) and
/// once at the end of the frame (<see cref="ResumeEndOfFrame"/>). A routine takes its first step
/// when it is started; the frame pass leaves out every routine that has stepped in this frame
/// already (started earlier in the frame, or during the pass itself), so its next step comes in a
/// later frame. The end-of-frame pass resumes what waits for the end of this frame.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = [];
    private readonly Clock _clock;

    internal RoutineScheduler(Clock clock) => _clock = clock;

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator<object?> body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (!owner.GameObject.ActiveInHierarchy || owner.MarkedForDestroy)
        {
            routine.Stop();
            return routine;
        }

        routine.Advance(_clock);
        if (routine.IsRunning)
        {
            _routines.Add(routine);
        }

        return routine;
    }

    public void Stop(Routine? routine) => routine?.Stop();

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    internal void StopAllOf(GameObject gameObject)
    {
        foreach (var r in _routines)
        {
            if (r.Owner.GameObject == gameObject)
            {
                r.Stop();
            }
        }
    }

    internal void ResumeFrame() => Resume(endOfFrame: false);

    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        var n = _routines.Count;
        var frame = _clock.FrameCount;
        var anyEnded = false;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];

            // One step a frame: a routine that already stepped in this frame (started in an
            // Update, a fixed step, a pointer or lifecycle callback) waits for the next frame's
            // pass. Only a wait for the end of this frame resumes in the same frame.
            if (r.IsRunning && (endOfFrame || r.SteppedFrame != frame) && r.IsDue(_clock, endOfFrame))
            {
                r.Advance(_clock);
            }

            anyEnded |= !r.IsRunning;
        }

        if (anyEnded)
        {
            _routines.RemoveAll(static r => !r.IsRunning);
        }
    }
}
