using Engine.Core;

namespace Engine.Routines;

/// <summary>
/// A frame-stepped iterator owned by a component. It runs at once up to its first yield when
/// started, then resumes in the routine pass of later frames according to what it yielded:
/// <c>null</c> (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another
/// <see cref="Routine"/> (until it ends) or a nested iterator (run in place until it ends).
/// It takes at most one step in a frame's routine pass, and none in the pass of a frame it has
/// already stepped in, wherever it was started (Start, a fixed step, Update, a pointer callback):
/// so "next frame" is always the next frame. Only <see cref="WaitForEndOfFrame"/> comes back in
/// the frame it was yielded in.
/// It ends when the iterator ends, when stopped, or when its owner is deactivated or destroyed.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator<object?>> _stack = new();

    internal Routine(Component owner, IEnumerator<object?> body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal WaitKind Kind { get; private set; }

    internal double WaitUntilTime { get; private set; }

    internal object? WaitTarget { get; private set; }

    /// <summary>The frame in which the routine last took a step (started or resumed).</summary>
    internal int SteppedFrame { get; private set; }

    internal void Stop()
    {
        IsRunning = false;
        _stack.Clear();
        WaitTarget = null;
    }

    /// <summary>Whether the wait has ended; cheap enough to call every frame.</summary>
    internal bool IsDue(Timing.Clock clock, bool endOfFrame) => Kind switch
    {
        WaitKind.NextFrame => !endOfFrame,
        WaitKind.EndOfFrame => endOfFrame,
        WaitKind.Scaled => !endOfFrame && clock.TimeAsDouble >= WaitUntilTime,
        WaitKind.Realtime => !endOfFrame && clock.UnscaledTimeAsDouble >= WaitUntilTime,
        WaitKind.Until => !endOfFrame && ((Func<bool>)WaitTarget!)(),
        WaitKind.While => !endOfFrame && !((Func<bool>)WaitTarget!)(),
        WaitKind.Other => !endOfFrame && !((Routine)WaitTarget!).IsRunning,
        _ => false,
    };

    /// <summary>Runs the iterator to its next yield that actually waits.</summary>
    internal void Advance(Timing.Clock clock)
    {
        SteppedFrame = clock.FrameCount;
        while (IsRunning)
        {
            var top = _stack.Peek();
            bool moved;
            moved = top.MoveNext();
            if (!IsRunning)
            {
                return;
            }

            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    IsRunning = false;
                    return;
                }

                continue;
            }

            var yielded = top.Current;
            switch (yielded)
            {
                case null:
                    SetWait(WaitKind.NextFrame, 0, null);
                    return;
                case WaitForSeconds s:
                    SetWait(WaitKind.Scaled, clock.TimeAsDouble + s.Seconds, null);
                    return;
                case WaitForSecondsRealtime r:
                    SetWait(WaitKind.Realtime, clock.UnscaledTimeAsDouble + r.Seconds, null);
                    return;
                case WaitForEndOfFrame:
                    SetWait(WaitKind.EndOfFrame, 0, null);
                    return;
                case WaitUntil u:
                    if (u.Condition())
                    {
                        continue;
                    }

                    SetWait(WaitKind.Until, 0, u.Condition);
                    return;
                case WaitWhile w:
                    if (!w.Condition())
                    {
                        continue;
                    }

                    SetWait(WaitKind.While, 0, w.Condition);
                    return;
                case Routine other:
                    if (!other.IsRunning)
                    {
                        continue;
                    }

                    SetWait(WaitKind.Other, 0, other);
                    return;
                case IEnumerator<object?> nested:
                    _stack.Push(nested);
                    continue;
                default:
                    SetWait(WaitKind.NextFrame, 0, null);
                    return;
            }
        }
    }

    private void SetWait(WaitKind kind, double until, object? target)
    {
        Kind = kind;
        WaitUntilTime = until;
        WaitTarget = target;
    }

    internal enum WaitKind
    {
        NextFrame,
        EndOfFrame,
        Scaled,
        Realtime,
        Until,
        While,
        Other,
    }
}
