namespace Engine.Tweening;

/// <summary>
/// Fluent settings for any tween, typed so that a chain keeps its tween's own type
/// (<c>Sequence.Create().SetLoops(-1).Append(...)</c>). Callbacks replace any set before.
/// Delay and loops shape a step's slot, so they must be set before the tween joins a sequence.
/// </summary>
public static class TweenConfig
{
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Sets the ease and the overshoot of the "Back" eases (ignored by the others).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Ease = ease;
        tween.Overshoot = overshoot;
        return tween;
    }

    /// <summary>Waits this many seconds before starting (and before reading its start value).</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfSlotFixed(tween);
        if (!(seconds >= 0f) || !float.IsFinite(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is zero or more seconds.");
        }

        tween.Delay = seconds;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (1 once, -1 forever).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfSlotFixed(tween);
        if (loops is 0 or < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are 1 or more, or -1 for forever.");
        }

        tween.Loops = loops;
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>With true it advances on real time, so it keeps playing while the time scale is 0.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaledTime)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.IsUnscaled = unscaledTime;
        return tween;
    }

    /// <summary>Sets the object it is killed with by <see cref="Tween.Kill(object, bool)"/> and whose destruction stops it.</summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Target = target;
        return tween;
    }

    /// <summary>Runs once, when it starts (after its delay, having read its start value).</summary>
    public static T OnStart<T>(this T tween, Action? callback)
        where T : Tween => Set(tween, TweenCallbackKind.Start, callback);

    /// <summary>Runs after every update that moved it, once its new value has been written.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback)
        where T : Tween => Set(tween, TweenCallbackKind.Update, callback);

    /// <summary>Runs when it reaches its end, or when it is killed with completion.</summary>
    public static T OnComplete<T>(this T tween, Action? callback)
        where T : Tween => Set(tween, TweenCallbackKind.Complete, callback);

    /// <summary>Runs when it stops being active: completed, killed, or its target destroyed.</summary>
    public static T OnKill<T>(this T tween, Action? callback)
        where T : Tween => Set(tween, TweenCallbackKind.Kill, callback);

    private static T Set<T>(T tween, TweenCallbackKind kind, Action? callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.SetCallback(kind, callback);
        return tween;
    }

    private static void ThrowIfSlotFixed(Tween tween)
    {
        if (tween.Parent is not null || tween.IsStarted)
        {
            throw new InvalidOperationException("Delay and loops must be set before the tween starts or joins a sequence.");
        }
    }
}
