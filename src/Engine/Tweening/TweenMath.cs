/*
 * Picks one blend and one add function per value type, the first time that type is used, and keeps
 * them as static delegates. ValueTween.OnBegin calls Add to turn a relative end into an absolute
 * one; PlaySegment calls Lerp strictly between the ends.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>Interpolation and relative offsets for the value types a tween can drive.</summary>
internal static class TweenMath<T>
    where T : struct
{
    /// <summary>Unclamped blend, so overshooting eases overshoot the value too.</summary>
    public static readonly Func<T, T, float, T> Lerp;

    /// <summary>Start plus a relative change (for a rotation: the change applied in the start's frame).</summary>
    public static readonly Func<T, T, T> Add;

    static TweenMath()
    {
        // Typed as object because C# has no direct cast from a Func over float to one over T.
        object lerp, add;
        if (typeof(T) == typeof(float))
        {
            // From 10 to 20 with t = 1.1 this gives 21.
            lerp = (Func<float, float, float, float>)(static (a, b, t) => a + ((b - a) * t));
            add = (Func<float, float, float>)(static (a, b) => a + b);
        }
        else if (typeof(T) == typeof(Vector2))
        {
            lerp = (Func<Vector2, Vector2, float, Vector2>)(static (a, b, t) => a + ((b - a) * t));
            add = (Func<Vector2, Vector2, Vector2>)(static (a, b) => a + b);
        }
        else if (typeof(T) == typeof(Vector3))
        {
            lerp = (Func<Vector3, Vector3, float, Vector3>)(static (a, b, t) => a + ((b - a) * t));
            add = (Func<Vector3, Vector3, Vector3>)(static (a, b) => a + b);
        }
        else if (typeof(T) == typeof(Quaternion))
        {
            lerp = (Func<Quaternion, Quaternion, float, Quaternion>)(static (a, b, t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t)));
            // Order matters: b * a would apply the change in the parent's axes.
            add = (Func<Quaternion, Quaternion, Quaternion>)(static (a, b) => Quaternion.Normalize(a * b));
        }
        else if (typeof(T) == typeof(Color))
        {
            lerp = (Func<Color, Color, float, Color>)(static (a, b, t) => Color.Lerp(a, b, t));
            // Alpha adds too, so a change that keeps opacity needs A = 0.
            add = (Func<Color, Color, Color>)(static (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A));
        }
        else
        {
            // Callers see this wrapped in a TypeInitializationException.
            throw new NotSupportedException($"Tweens drive float, Vector2, Vector3, Quaternion and Color values, not {typeof(T).Name}.");
        }

        Lerp = (Func<T, T, float, T>)lerp;
        Add = (Func<T, T, T>)add;
    }
}
