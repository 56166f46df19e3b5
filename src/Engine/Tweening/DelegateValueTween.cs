/*
 * Plugs a pair of delegates into the Read and Write hooks of ValueTween, storing no value of its
 * own.
 */
namespace Engine.Tweening;

/// <summary>A value tween that reads and writes through a getter and a setter.</summary>
internal sealed class DelegateValueTween<T> : ValueTween<T>
    where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;

    /// <summary>
    /// Passes null where BoundValueTween hands the base its target, so this tween has no
    /// kill-by-target key.
    /// </summary>
    public DelegateValueTween(TweenManager manager, Func<T> getter, Action<T> setter, T to, float duration)
        : base(manager, null, to, duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
    }

    private protected override T Read() => _getter();

    private protected override void Write(T value) => _setter(value);
}
