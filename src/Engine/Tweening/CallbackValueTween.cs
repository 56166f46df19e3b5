namespace Engine.Tweening;

/// <summary>A value tween of a value that lives only in the tween, handed to a callback on every change.</summary>
internal sealed class CallbackValueTween<T> : ValueTween<T>
    where T : struct
{
    private readonly Action<T> _onValue;
    private T _current;

    public CallbackValueTween(TweenManager manager, T from, T to, float duration, Action<T> onValue)
        : base(manager, null, to, duration)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        _onValue = onValue;
        _current = from;
        From(from, applyNow: false);
    }

    private protected override T Read() => _current;

    private protected override void Write(T value)
    {
        _current = value;
        _onValue(value);
    }
}
