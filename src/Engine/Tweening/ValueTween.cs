namespace Engine.Tweening;

/// <summary>
/// A tween of one value (float, Vector2, Vector3, Quaternion or Color) from where it is when the tween
/// starts (or from <see cref="From"/>) to an end value, along its ease. Quaternions take the shortest
/// arc. The first and last frames write the start and end values exactly.
/// </summary>
public abstract class ValueTween<T> : Tween
    where T : struct
{
    private readonly float _duration;
    private readonly T _to;
    private T _from;
    private bool _hasFrom;
    private bool _relative;

    private protected ValueTween(TweenManager manager, object? target, T to, float duration)
        : base(manager, target)
    {
        _duration = CheckDuration(duration);
        _to = to;
    }

    public override float Duration => _duration;

    /// <summary>The value it started from (valid once started).</summary>
    public T StartValue { get; private set; }

    /// <summary>The value it ends on (valid once started; with a relative end, start plus the change).</summary>
    public T EndValue { get; private set; }

    /// <summary>
    /// Starts from <paramref name="value"/> instead of the current value; with <paramref name="applyNow"/>
    /// the value is written at once, so the target shows it even before the tween starts.
    /// </summary>
    public ValueTween<T> From(T value, bool applyNow = true)
    {
        _from = value;
        _hasFrom = true;
        if (applyNow && (Target is null || TweenTargets.IsAlive(Target)))
        {
            Write(value);
        }

        return this;
    }

    /// <summary>Treats the end value as a change added to the start value.</summary>
    public ValueTween<T> SetRelative(bool relative = true)
    {
        _relative = relative;
        return this;
    }

    internal static float CheckDuration(float duration) =>
        duration >= 0f && float.IsFinite(duration)
            ? duration
            : throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts zero or more seconds.");

    private protected abstract T Read();

    private protected abstract void Write(T value);

    private protected override void OnBegin()
    {
        StartValue = _hasFrom ? _from : Read();
        EndValue = _relative ? TweenMath<T>.Add(StartValue, _to) : _to;
    }

    private protected override void PlaySegment(int loop, double from, double to, bool entering)
    {
        var progress = _duration > 0f ? (float)(to / _duration) : IsReversedLoop(loop) ? 0f : 1f;
        var eased = Easing.Evaluate(Ease, progress, Overshoot);
        Write(progress >= 1f ? EndValue : progress <= 0f ? StartValue : TweenMath<T>.Lerp(StartValue, EndValue, eased));
    }
}
