using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>Entry points for game code, acting on the current runtime's <see cref="TweenManager"/>.</summary>
public abstract partial class Tween
{
    private static TweenManager Tweens => Runtime.Current.Tweens;

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float to, float duration) =>
        new DelegateValueTween<float>(Tweens, getter, setter, to, duration);

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        new DelegateValueTween<Vector2>(Tweens, getter, setter, to, duration);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        new DelegateValueTween<Vector3>(Tweens, getter, setter, to, duration);

    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration) =>
        new DelegateValueTween<Quaternion>(Tweens, getter, setter, to, duration);

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        new DelegateValueTween<Color>(Tweens, getter, setter, to, duration);

    /// <summary>
    /// Tweens a property of <paramref name="target"/>, which becomes the tween's target. The accessors
    /// take the target, so a shortcut can pass static lambdas: <c>Tween.To(image, static i =&gt; i.Alpha,
    /// static (i, a) =&gt; i.Alpha = a, 0f, 0.25f)</c>.
    /// </summary>
    public static ValueTween<float> To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float to, float duration)
        where TTarget : class => new BoundValueTween<TTarget, float>(ManagerOf(target), target, getter, setter, to, duration);

    public static ValueTween<Vector2> To<TTarget>(TTarget target, Func<TTarget, Vector2> getter, Action<TTarget, Vector2> setter, Vector2 to, float duration)
        where TTarget : class => new BoundValueTween<TTarget, Vector2>(ManagerOf(target), target, getter, setter, to, duration);

    public static ValueTween<Vector3> To<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 to, float duration)
        where TTarget : class => new BoundValueTween<TTarget, Vector3>(ManagerOf(target), target, getter, setter, to, duration);

    public static ValueTween<Quaternion> To<TTarget>(TTarget target, Func<TTarget, Quaternion> getter, Action<TTarget, Quaternion> setter, Quaternion to, float duration)
        where TTarget : class => new BoundValueTween<TTarget, Quaternion>(ManagerOf(target), target, getter, setter, to, duration);

    public static ValueTween<Color> To<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, Color to, float duration)
        where TTarget : class => new BoundValueTween<TTarget, Color>(ManagerOf(target), target, getter, setter, to, duration);

    /// <summary>Tweens only the opacity of a colour property, leaving its other channels as they are each frame.</summary>
    public static ValueTween<float> Fade(Func<Color> getter, Action<Color> setter, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return To(() => getter().A, a => setter(getter().WithAlpha(a)), alpha, duration);
    }

    /// <summary>Tweens only the opacity of a colour property of <paramref name="target"/>, which becomes the tween's target.</summary>
    public static ValueTween<float> Fade<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, float alpha, float duration)
        where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return To(target, t => getter(t).A, (t, a) => setter(t, getter(t).WithAlpha(a)), alpha, duration);
    }

    /// <summary>Tweens a value that exists only in the tween from <paramref name="from"/> to <paramref name="to"/>, handing each new value to <paramref name="onValue"/>.</summary>
    public static ValueTween<float> Value(float from, float to, float duration, Action<float> onValue) =>
        new CallbackValueTween<float>(Tweens, from, to, duration, onValue);

    public static ValueTween<Vector2> Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onValue) =>
        new CallbackValueTween<Vector2>(Tweens, from, to, duration, onValue);

    public static ValueTween<Vector3> Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue) =>
        new CallbackValueTween<Vector3>(Tweens, from, to, duration, onValue);

    public static ValueTween<Color> Value(Color from, Color to, float duration, Action<Color> onValue) =>
        new CallbackValueTween<Color>(Tweens, from, to, duration, onValue);

    /// <summary>Kills every standalone tween and sequence whose target is <paramref name="target"/> (see the type's notes on completion); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Tweens.Kill(target, complete);

    public static bool IsTweening(object target) => Tweens.IsTweening(target);

    // An engine object's tweens belong to the runtime that owns the object.
    internal static TweenManager ManagerOf(object? target) => target switch
    {
        Transform { GameObject: { } g } => g.Runtime.Tweens,
        Component { GameObject: { } g } => g.Runtime.Tweens,
        GameObject g => g.Runtime.Tweens,
        _ => Tweens,
    };
}
