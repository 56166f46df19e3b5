using Engine.Core;
using Engine.Timing;

namespace Engine.Routines;

/// <summary>
/// Runs the routines of one runtime: once per frame after updates (<see cref="ResumeFrame"/>) and
/// once at the end of the frame (<see cref="ResumeEndOfFrame"/>). Routines started during a pass
/// have already taken their first step and wait for the next pass.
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
        var anyEnded = false;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.IsDue(_clock, endOfFrame))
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
