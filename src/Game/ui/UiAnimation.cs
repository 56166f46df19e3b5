using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Cairnix.UI;

/// <summary>
/// The moves every screen shares. A pop-in grows an element from nothing (the zero scale applied
/// at once) with an overshoot and shows it as the growth starts; a pop-out shrinks it away with an
/// overshoot and hides it when done; an overlay fades its opacity. Each returns a standalone tween
/// whose target is the transform or the image, so a screen stops it with
/// <see cref="TransformTweens.KillTweens"/> or <see cref="Tween.Kill(object, bool)"/>. A new pop
/// replaces whatever pop still runs on the same element. Screens stagger their parts by
/// <see cref="ShowStagger"/> when they open and <see cref="HideStagger"/> when they close.
/// <para>
/// The moves run on real time, as do the timelines made with <see cref="Timeline"/>, so a screen
/// opens, closes and answers its buttons while the game world stands still under it (the pause
/// menu freezes it). With the game's time scale at 1 real and game time advance alike.
/// </para>
/// Main thread only.
/// </summary>
public static class UiAnimation
{
    public const float PopDuration = 0.25f;
    public const float PopOvershoot = 2f;
    public const float OverlayFadeDuration = 0.25f;
    public const float DefaultOverlayOpacity = 0.8f;
    public const float ShowStagger = 0.125f;
    public const float HideStagger = 0.075f;

    /// <summary>Grows the element from scale 0 to 1 and activates it when the growth starts.</summary>
    public static Tween PopIn(Transform element, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(element);
        element.KillTweens();
        element.LocalScale = Vector3.Zero;
        var go = element.GameObject;
        return element.ScaleTo(Vector3.One, PopDuration)
            .SetEase(Ease.OutBack, PopOvershoot)
            .SetUpdate(unscaledTime: true)
            .OnStart(() => go.SetActive(true))
            .OnComplete(onComplete);
    }

    /// <summary>Shrinks the element to scale 0 and deactivates it when it gets there.</summary>
    public static Tween PopOut(Transform element, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(element);
        element.KillTweens();
        var go = element.GameObject;
        return element.ScaleTo(Vector3.Zero, PopDuration)
            .SetEase(Ease.InBack, PopOvershoot)
            .SetUpdate(unscaledTime: true)
            .OnComplete(() =>
            {
                go.SetActive(false);
                onComplete?.Invoke();
            });
    }

    /// <summary>Fades a dimming overlay in from clear (applied at once) and activates it when the fade starts.</summary>
    public static Tween FadeIn(Image overlay, float opacity, float duration = OverlayFadeDuration, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        Tween.Kill(overlay);
        overlay.color = overlay.color.WithAlpha(0f);
        var go = overlay.GameObject;
        return Fade(overlay, opacity, duration)
            .OnStart(() => go.SetActive(true))
            .OnComplete(onComplete);
    }

    /// <summary>An empty sequence that runs on real time, for a screen's timeline of moves.</summary>
    public static Sequence Timeline() => Sequence.Create().SetUpdate(unscaledTime: true);

    /// <summary>A screen's opening: a timeline that fades the screen's overlay in from its start, when it has one.</summary>
    public static Sequence Opening(Image? overlay, float opacity)
    {
        var sequence = Timeline();
        if (overlay is not null)
        {
            sequence.InsertCallback(0f, () => FadeIn(overlay, opacity));
        }

        return sequence;
    }

    /// <summary>Pops <paramref name="element"/> in at <paramref name="time"/> of an opening; nothing for a part the screen goes without.</summary>
    public static Sequence PopInAt(this Sequence sequence, float time, Transform? element)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        if (element is not null)
        {
            sequence.InsertCallback(time, () => PopIn(element));
        }

        return sequence;
    }

    /// <summary>Fades an overlay to clear from where it is.</summary>
    public static Tween FadeOut(Image overlay, float duration, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        Tween.Kill(overlay);
        return Fade(overlay, 0f, duration).OnComplete(onComplete);
    }

    private static ValueTween<float> Fade(Image overlay, float to, float duration) =>
        Tween.Fade(overlay, static i => i.color, static (i, c) => i.color = c, to, duration).SetUpdate(unscaledTime: true);
}
