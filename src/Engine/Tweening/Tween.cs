namespace Engine.Tweening;

/// <summary>
/// Anything that plays over time in the <see cref="TweenManager"/>: a value tween, a punch or shake,
/// or a <see cref="Sequence"/> of them. Static members are the game's entry points (see the other part
/// of this class); configuration is fluent through <see cref="TweenConfig"/>.
/// <para>
/// Lifetime. A tween is active from creation until it completes or is killed; then it is inactive for
/// good and its handle may be kept and killed again harmlessly. Handles are never recycled, so a stale
/// handle can never stop someone else's tween. A tween joins the frame's tween update that follows its
/// creation: created in Update or a routine it advances in the same frame; created in a tween callback
/// or in LateUpdate it advances from the next frame. It reads its start value when it starts (after
/// its delay), not when it is created. A tween whose target is a destroyed (or destroy-marked)
/// object, component or transform, or a transform under one, is killed quietly before it would
/// write: no completion callback, no exception.
/// </para>
/// <para>
/// Loops: <c>1</c> plays once, <c>n</c> plays n times, <c>-1</c> forever. Something that loops forever
/// never completes and so is never removed; only a kill ends it.
/// </para>
/// <para>
/// Steps of a sequence. A tween given to <see cref="Sequence.Append"/>, <see cref="Sequence.Join"/> or
/// <see cref="Sequence.Insert"/> is nested: the sequence starts, drives and finishes it, and it cannot
/// be paused, completed or found by <see cref="Kill(object, bool)"/> on its own. A tween that a
/// sequence callback creates is an ordinary standalone tween; the sequence never touches it again.
/// </para>
/// <para>
/// Killing with completion (<see cref="Kill(bool)"/> with true, <see cref="Complete()"/>). A single tween
/// jumps to its end value (the end of its last loop) and runs its update and completion callbacks; if
/// it had not started yet it starts first, so its start callback runs too. A sequence jumps to its end
/// without running the steps it has not yet played: callbacks whose time has not come never run, and
/// nested tweens that have not begun in the current loop are not started; nested tweens that have
/// begun and not finished are part of the sequence's own state, so they jump to their end values and
/// run their completion callbacks; then the sequence's completion callback runs. Standalone tweens
/// that the sequence's callbacks already started run on independently and end at their own time.
/// Something that loops forever has no end: killing it with completion simply stops it, with no
/// completion callback. <see cref="Complete(bool)"/> with true instead plays every remaining step
/// in order at once, for callers who want pending callbacks to fire.
/// </para>
/// Main thread only: every callback runs inside <see cref="TweenManager"/>'s update or inside the call
/// that killed or completed the tween.
/// </summary>
public abstract partial class Tween
{
    // Seconds of slack when comparing the playhead with step times and ends, so that frame times
    // summed in floating point (0.1 + 0.1 + 0.1) still reach a step written as 0.3.
    internal const double TimeSlack = 1e-5;

    private double _position;
    private int _loopEntered = -1;
    private bool _touched;
    private bool _completing;
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;
    private Action? _onKill;

    private protected Tween(TweenManager manager, object? target)
    {
        ArgumentNullException.ThrowIfNull(manager);
        Manager = manager;
        Target = target;
        manager.Register(this);
    }

    /// <summary>The object this tween acts on (kill-by-target key and liveness check), or null.</summary>
    public object? Target { get; internal set; }

    /// <summary>The sequence that plays this tween as a step, or null for a standalone tween.</summary>
    public Sequence? Parent { get; private set; }

    /// <summary>Length of one loop in seconds, without the delay.</summary>
    public abstract float Duration { get; }

    public float Delay { get; internal set; }

    /// <summary>Number of plays: 1 once, -1 forever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; } = Easing.Default;

    public float Overshoot { get; internal set; } = Easing.DefaultOvershoot;

    /// <summary>True when it advances on real time, unaffected by the time scale.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>False once it has completed or been killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPaused { get; private set; }

    /// <summary>True once its delay has passed and it has begun.</summary>
    public bool IsStarted { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>Active, not paused, not complete (and its sequence, if any, playing).</summary>
    public bool IsPlaying => IsActive && !IsPaused && !IsComplete && (Parent?.IsPlaying ?? true);

    /// <summary>Seconds played after the delay, over all loops so far.</summary>
    public float Elapsed => (float)Math.Max(0.0, _position - Delay);

    /// <summary>Delay plus all loops; infinity when it loops forever.</summary>
    public double TotalDuration => Loops < 0 ? double.PositiveInfinity : Delay + ((double)Duration * Loops);

    public int CompletedLoops
    {
        get
        {
            if (IsComplete)
            {
                return Loops;
            }

            var d = (double)Duration;
            return d > 0 ? (int)Math.Floor(Elapsed / d) : Math.Max(_loopEntered, 0);
        }
    }

    internal TweenManager Manager { get; }

    /// <summary>Stops it; with <paramref name="complete"/> it first jumps to its end (see the type's notes).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Complete();
            return;
        }

        KillCore();
    }

    /// <summary>Jumps to the end and kills it; the same as <c>Kill(true)</c>.</summary>
    public void Complete() => Complete(playPendingSteps: false);

    /// <summary>
    /// Ends it now and kills it. Without <paramref name="playPendingSteps"/> it jumps to its end as the
    /// type's notes describe; with it, every step not yet played runs in timeline order first.
    /// </summary>
    public void Complete(bool playPendingSteps)
    {
        if (!IsActive || _completing)
        {
            return;
        }

        ThrowIfNested("complete");
        if (Loops < 0 || IsComplete)
        {
            KillCore();
            return;
        }

        // A callback of this tween may complete it again while it completes; that call is a no-op.
        _completing = true;
        if (playPendingSteps)
        {
            GotoPosition(TotalDuration);
        }
        else
        {
            Finish();
        }

        KillCore();
    }

    public void Pause()
    {
        ThrowIfNested("pause");
        IsPaused = true;
    }

    public void Play()
    {
        ThrowIfNested("play");
        IsPaused = false;
    }

    internal void Advance(float deltaTime) => GotoPosition(_position + deltaTime);

    /// <summary>Moves the playhead (seconds including the delay) and renders and fires what it crosses.</summary>
    internal void GotoPosition(double position)
    {
        if (!IsActive)
        {
            return;
        }

        var total = TotalDuration;
        if (position >= total - TimeSlack)
        {
            position = total;
        }

        if (position < 0)
        {
            position = 0;
        }

        var old = _position;
        _position = position;
        _touched = true;
        var first = false;
        if (!IsStarted)
        {
            if (position < Delay - TimeSlack)
            {
                return;
            }

            IsStarted = true;
            first = true;
            OnBegin();
            _onStart?.Invoke();
            if (!IsActive)
            {
                return;
            }
        }
        else if (position < Delay && old <= Delay)
        {
            // Waiting out the delay again in a sequence's next loop.
            return;
        }

        var from = first ? 0.0 : Math.Max(old - Delay, 0.0);
        var to = Math.Max(position - Delay, 0.0);
        MovePlayhead(from, to, first);
        if (!IsActive)
        {
            return;
        }

        _onUpdate?.Invoke();
        if (!IsActive)
        {
            return;
        }

        if (position >= total)
        {
            if (!IsComplete)
            {
                IsComplete = true;
                _onComplete?.Invoke();
                if (Parent is null)
                {
                    KillCore();
                }
            }
        }
        else
        {
            // A yoyo sequence may play a finished step backwards; it can complete again later.
            IsComplete = false;
        }
    }

    internal void SetCallback(TweenCallbackKind kind, Action? callback)
    {
        switch (kind)
        {
            case TweenCallbackKind.Start:
                _onStart = callback;
                break;
            case TweenCallbackKind.Update:
                _onUpdate = callback;
                break;
            case TweenCallbackKind.Complete:
                _onComplete = callback;
                break;
            default:
                _onKill = callback;
                break;
        }
    }

    internal void ThrowIfNested(string what)
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException($"Cannot {what} a tween that is a step of a sequence; control the sequence instead.");
        }
    }

    internal void AttachTo(Sequence parent)
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException("This tween is already a step of a sequence.");
        }

        if (!IsActive || IsStarted)
        {
            throw new InvalidOperationException("Only a tween that has not started yet can become a step of a sequence.");
        }

        if (Loops < 0)
        {
            throw new ArgumentException("A step of a sequence cannot loop forever.", nameof(parent));
        }

        if (Manager != parent.Manager)
        {
            throw new ArgumentException("A step must belong to the same runtime as its sequence.", nameof(parent));
        }

        Parent = parent;
    }

    /// <summary>True when a sequence has taken this step past its delay in the current loop and it has not ended.</summary>
    internal bool IsInProgress => IsActive && IsStarted && _touched && !IsComplete && _position >= Delay;

    /// <summary>Stops it without completion and runs the kill callback; idempotent.</summary>
    internal void KillCore()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        OnKilled();
        _onKill?.Invoke();
    }

    /// <summary>Jumps to the end of the last loop and runs update and completion callbacks; leaves it active.</summary>
    internal void Finish()
    {
        if (!IsStarted)
        {
            IsStarted = true;
            OnBegin();
            _onStart?.Invoke();
            if (!IsActive)
            {
                return;
            }
        }

        JumpToEnd();
        if (!IsActive)
        {
            return;
        }

        _position = TotalDuration;
        _loopEntered = Loops - 1;
        _onUpdate?.Invoke();
        if (!IsActive || IsComplete)
        {
            return;
        }

        IsComplete = true;
        _onComplete?.Invoke();
    }

    /// <summary>Rewinds a step for its sequence's next loop without rendering; start values stay captured.</summary>
    internal void ResetForReplay()
    {
        _position = 0;
        _loopEntered = -1;
        _touched = false;
        IsComplete = false;
        OnReset();
    }

    /// <summary>Reads start values; called once, when the tween first starts.</summary>
    private protected abstract void OnBegin();

    /// <summary>
    /// Renders the playhead moving from <paramref name="from"/> to <paramref name="to"/> within loop
    /// <paramref name="loop"/>, both in the loop's own forward time (0..Duration; a backwards yoyo loop
    /// passes from &gt; to). <paramref name="entering"/> is true for the first segment of that loop.
    /// </summary>
    private protected abstract void PlaySegment(int loop, double from, double to, bool entering);

    /// <summary>Renders the end state of the last loop.</summary>
    private protected virtual void JumpToEnd()
    {
        var last = Loops - 1;
        var end = IsReversedLoop(last) ? 0.0 : Duration;
        PlaySegment(last, end, end, entering: false);
    }

    private protected virtual void OnReset()
    {
    }

    private protected virtual void OnKilled()
    {
    }

    private protected bool IsReversedLoop(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    private void MovePlayhead(double from, double to, bool first)
    {
        var d = (double)Duration;
        if (d <= 0)
        {
            PlayInstantLoops();
            return;
        }

        var lastLoop = Loops < 0 ? int.MaxValue : Loops - 1;
        if (to >= from)
        {
            // Reaching a loop's end exactly enters the next loop (its steps at 0 run), except after the last.
            var k0 = Math.Max(_loopEntered, 0);
            var k1 = (int)Math.Min(Math.Floor((to + TimeSlack) / d), lastLoop);
            for (var k = k0; k <= k1; k++)
            {
                var loopStart = k * d;
                var a = Math.Clamp(from - loopStart, 0.0, d);
                var b = Math.Clamp(to - loopStart, 0.0, d);
                var entering = k > _loopEntered;
                if (entering)
                {
                    _loopEntered = k;
                }
                else if (a == b && !first)
                {
                    continue;
                }

                if (IsReversedLoop(k))
                {
                    PlaySegment(k, d - a, d - b, entering);
                }
                else
                {
                    PlaySegment(k, a, b, entering);
                }

                if (!IsActive)
                {
                    return;
                }
            }

            return;
        }

        // Backwards: only a yoyo sequence rewinding this step gets here.
        var kFrom = Math.Min((int)Math.Ceiling(from / d) - 1, lastLoop);
        var kTo = Math.Min((int)Math.Floor(to / d), lastLoop);
        for (var k = Math.Max(kFrom, 0); k >= kTo; k--)
        {
            var loopStart = k * d;
            var a = Math.Min(from, loopStart + d) - loopStart;
            var b = Math.Max(to, loopStart) - loopStart;
            _loopEntered = k;
            if (IsReversedLoop(k))
            {
                PlaySegment(k, d - a, d - b, entering: false);
            }
            else
            {
                PlaySegment(k, a, b, entering: false);
            }

            if (!IsActive)
            {
                return;
            }
        }
    }

    // A loop of zero length passes in no time: a finite count plays all at once, an endless one plays
    // one loop per update so that it cannot hang the frame.
    private void PlayInstantLoops()
    {
        if (Loops < 0)
        {
            var k = _loopEntered == int.MaxValue ? 0 : _loopEntered + 1;
            _loopEntered = k;
            PlaySegment(k, 0, 0, entering: true);
            return;
        }

        for (var k = _loopEntered + 1; k < Loops; k++)
        {
            _loopEntered = k;
            PlaySegment(k, 0, 0, entering: true);
            if (!IsActive)
            {
                return;
            }
        }
    }
}
