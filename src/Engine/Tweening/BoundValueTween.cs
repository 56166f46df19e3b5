namespace Engine.Tweening;

/// <summary>
/// A value tween of a property of a target object. The accessors take the target as an argument, so
/// shortcuts pass static lambdas and a tween costs no closure; the target is the kill-by-target key.
/// </summary>
internal sealed class BoundValueTween<TTarget, T> : ValueTween<T>
    where TTarget : class
    where T : struct
{
    private readonly TTarget _target;
    private readonly Func<TTarget, T> _getter;
    private readonly Action<TTarget, T> _setter;

    public BoundValueTween(TweenManager manager, TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T to, float duration)
        : base(manager, target, to, duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _target = target;
        _getter = getter;
        _setter = setter;
    }

    private protected override T Read() => _getter(_target);

    private protected override void Write(T value) => _setter(_target, value);
}
