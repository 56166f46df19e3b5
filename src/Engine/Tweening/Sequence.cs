using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// A timeline of steps: nested tweens and callbacks at given times, played as one tween. Build it
/// right after creating it (before its first update and before nesting it in another sequence);
/// afterwards its steps are fixed. Time runs linearly through a sequence (its ease is not used).
/// <para>
/// A step's slot is its delay plus all its loops. Steps are visited in time order (ties in the order
/// they were added), so within one frame a step that ends early is finished before a later one starts.
/// A callback runs once per loop, when the playhead reaches its time; a callback at 0 runs in the
/// sequence's first update. With restart loops every nested step is rewound at the start of the next
/// loop without being rendered: it plays again from the start value it captured the first time, and
/// its start callback does not run again. A yoyo loop plays the steps backwards and calls the
/// callbacks it crosses.
/// </para>
/// Main thread only; see <see cref="Tween"/> for kills and completion.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Step> _steps = [];
    private double _duration;
    private double _lastAt;

    internal Sequence(TweenManager manager)
        : base(manager, null)
    {
    }

    /// <summary>Seconds up to the end of the last step or interval.</summary>
    public override float Duration => (float)_duration;

    public int StepCount => _steps.Count;

    /// <summary>A new empty sequence in the current runtime; it starts in the next tween update.</summary>
    public static Sequence Create() => new(Runtime.Current.Tweens);

    /// <summary>Adds a step at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => AddTween(_duration, tween);

    /// <summary>Adds a step at the same time as the step added last.</summary>
    public Sequence Join(Tween tween) => AddTween(_lastAt, tween);

    /// <summary>Adds a step at <paramref name="atTime"/> seconds; it may overlap others or extend the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween) => AddTween(CheckTime(atTime), tween);

    public Sequence AppendCallback(Action callback) => AddCallback(_duration, callback);

    public Sequence InsertCallback(float atTime, Action callback) => AddCallback(CheckTime(atTime), callback);

    /// <summary>Extends the sequence by an empty stretch at its end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ThrowIfLocked();
        _duration += CheckTime(seconds);
        return this;
    }

    /// <summary>Shifts every step later by an empty stretch at the start.</summary>
    public Sequence PrependInterval(float seconds)
    {
        ThrowIfLocked();
        var s = CheckTime(seconds);
        for (var i = 0; i < _steps.Count; i++)
        {
            var step = _steps[i];
            step.at += s;
            _steps[i] = step;
        }

        _duration += s;
        _lastAt += s;
        return this;
    }

    private protected override void OnBegin()
    {
        // Stable insertion sort by time; steps are few and it runs once per sequence.
        for (var i = 1; i < _steps.Count; i++)
        {
            var step = _steps[i];
            var j = i - 1;
            while (j >= 0 && _steps[j].at > step.at)
            {
                _steps[j + 1] = _steps[j];
                j--;
            }

            _steps[j + 1] = step;
        }
    }

    private protected override void PlaySegment(int loop, double from, double to, bool entering)
    {
        if (entering && loop > 0 && LoopType == LoopType.Restart)
        {
            OnReset();
        }

        if (to >= from)
        {
            PlayForward(from, to, entering && (loop == 0 || LoopType == LoopType.Restart));
        }
        else
        {
            PlayBackward(from, to);
        }
    }

    private protected override void JumpToEnd()
    {
        for (var i = 0; i < _steps.Count; i++)
        {
            if (_steps[i].tween is not { IsInProgress: true } tween)
            {
                continue;
            }

            if (tween.Target is { } target && !TweenTargets.IsAlive(target))
            {
                tween.KillCore();
                continue;
            }

            tween.Finish();
            if (!IsActive)
            {
                return;
            }
        }
    }

    private protected override void OnReset()
    {
        for (var i = 0; i < _steps.Count; i++)
        {
            _steps[i].tween?.ResetForReplay();
        }
    }

    private protected override void OnKilled()
    {
        for (var i = 0; i < _steps.Count; i++)
        {
            _steps[i].tween?.KillCore();
        }
    }

    private static float CheckTime(float seconds) =>
        seconds >= 0f && float.IsFinite(seconds)
            ? seconds
            : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A sequence time must be zero or more seconds.");

    private void PlayForward(double from, double to, bool fromStartInclusive)
    {
        for (var i = 0; i < _steps.Count; i++)
        {
            var step = _steps[i];
            if (step.at > to + TimeSlack)
            {
                return;
            }

            if (step.tween is not { } tween)
            {
                if (fromStartInclusive || step.at > from + TimeSlack)
                {
                    step.callback!();
                    if (!IsActive)
                    {
                        return;
                    }
                }

                continue;
            }

            if (!fromStartInclusive && step.at + step.length <= from + TimeSlack)
            {
                continue;
            }

            if (PlayStep(tween, step, to))
            {
                return;
            }
        }
    }

    private void PlayBackward(double from, double to)
    {
        for (var i = _steps.Count - 1; i >= 0; i--)
        {
            var step = _steps[i];
            if (step.at >= from - TimeSlack || step.at + step.length < to - TimeSlack)
            {
                continue;
            }

            if (step.tween is not { } tween)
            {
                step.callback!();
                if (!IsActive)
                {
                    return;
                }

                continue;
            }

            if (PlayStep(tween, step, to))
            {
                return;
            }
        }
    }

    // Moves one nested step to where the sequence's playhead puts it; true when the sequence died meanwhile.
    private bool PlayStep(Tween tween, Step step, double to)
    {
        if (!tween.IsActive)
        {
            return false;
        }

        if (tween.Target is { } target && !TweenTargets.IsAlive(target))
        {
            tween.KillCore();
            return false;
        }

        tween.GotoPosition(Math.Clamp(to - step.at, 0.0, step.length));
        return !IsActive;
    }

    private Sequence AddTween(double atTime, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfLocked();
        if (ReferenceEquals(tween, this))
        {
            throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        }

        tween.AttachTo(this);
        var length = tween.TotalDuration;
        _steps.Add(new Step(atTime, length, tween, null));
        _duration = Math.Max(_duration, atTime + length);
        _lastAt = atTime;
        return this;
    }

    private Sequence AddCallback(double atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfLocked();
        _steps.Add(new Step(atTime, 0, null, callback));
        _duration = Math.Max(_duration, atTime);
        _lastAt = atTime;
        return this;
    }

    private void ThrowIfLocked()
    {
        if (IsStarted || !IsActive || Parent is not null)
        {
            throw new InvalidOperationException("A sequence can only be built before it starts and before it becomes a step of another sequence.");
        }
    }

    private struct Step(double at, double length, Tween? tween, Action? callback)
    {
        public double at = at;
        public readonly double length = length;
        public readonly Tween? tween = tween;
        public readonly Action? callback = callback;
    }
}
