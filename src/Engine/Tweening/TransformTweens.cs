using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// Tween shortcuts for transforms. Each tween's target is the transform, so
/// <see cref="Tween.Kill(object, bool)"/> with the transform stops them, and they stop by themselves
/// once its object is destroyed. Per-axis moves write only their own axis, so an x move and a y move
/// of the same transform can run together. Start values are read when the tween starts.
/// </summary>
public static class TransformTweens
{
    public static ValueTween<Vector3> MoveTo(this Transform transform, Vector3 to, float duration) =>
        Bind(transform, static t => t.Position, static (t, v) => t.Position = v, to, duration);

    public static ValueTween<float> MoveXTo(this Transform transform, float to, float duration) =>
        Bind(transform, static t => t.Position.X, static (t, x) => t.Position = t.Position with { X = x }, to, duration);

    public static ValueTween<float> MoveYTo(this Transform transform, float to, float duration) =>
        Bind(transform, static t => t.Position.Y, static (t, y) => t.Position = t.Position with { Y = y }, to, duration);

    public static ValueTween<Vector3> LocalMoveTo(this Transform transform, Vector3 to, float duration) =>
        Bind(transform, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, to, duration);

    public static ValueTween<float> LocalMoveXTo(this Transform transform, float to, float duration) =>
        Bind(transform, static t => t.LocalPosition.X, static (t, x) => t.LocalPosition = t.LocalPosition with { X = x }, to, duration);

    public static ValueTween<float> LocalMoveYTo(this Transform transform, float to, float duration) =>
        Bind(transform, static t => t.LocalPosition.Y, static (t, y) => t.LocalPosition = t.LocalPosition with { Y = y }, to, duration);

    public static ValueTween<Vector3> ScaleTo(this Transform transform, Vector3 to, float duration) =>
        Bind(transform, static t => t.LocalScale, static (t, v) => t.LocalScale = v, to, duration);

    public static ValueTween<Vector3> ScaleTo(this Transform transform, float uniform, float duration) =>
        ScaleTo(transform, new Vector3(uniform), duration);

    /// <summary>Turns the world rotation to <paramref name="to"/> the shortest way.</summary>
    public static ValueTween<Quaternion> RotateTo(this Transform transform, Quaternion to, float duration) =>
        Bind(transform, static t => t.Rotation, static (t, q) => t.Rotation = q, to, duration);

    /// <summary>Turns the world rotation to the Euler angles (degrees) the shortest way.</summary>
    public static ValueTween<Quaternion> RotateTo(this Transform transform, Vector3 eulerDegrees, float duration) =>
        RotateTo(transform, MathUtil.Euler(eulerDegrees), duration);

    public static ValueTween<Quaternion> LocalRotateTo(this Transform transform, Quaternion to, float duration) =>
        Bind(transform, static t => t.LocalRotation, static (t, q) => t.LocalRotation = q, to, duration);

    public static ValueTween<Quaternion> LocalRotateTo(this Transform transform, Vector3 eulerDegrees, float duration) =>
        LocalRotateTo(transform, MathUtil.Euler(eulerDegrees), duration);

    /// <summary>
    /// Spins the local rotation by Euler angles (degrees) in the transform's own frame, the whole way
    /// round: (0, 720, 0) turns twice. It interpolates the angles, not the rotations.
    /// </summary>
    public static ValueTween<Vector3> LocalRotateBy(this Transform transform, Vector3 eulerDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = new BoundValueTween<Spin, Vector3>(Tween.ManagerOf(transform), new Spin(transform), static s => s.Angles, static (s, v) => s.Apply(v), eulerDegrees, duration)
            .SetTarget(transform);
        tween.From(Vector3.Zero, applyNow: false);
        return tween;
    }

    /// <summary>Punches the local scale by <paramref name="punch"/> and springs back to it (see <see cref="PunchTween"/>).</summary>
    public static PunchTween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new(Tween.ManagerOf(transform), transform, PunchKind.Scale, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local rotation by Euler angles (degrees) and springs back to it.</summary>
    public static PunchTween PunchRotation(this Transform transform, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        new(Tween.ManagerOf(transform), transform, PunchKind.Rotation, punchDegrees, duration, vibrato, elasticity);

    public static PunchTween PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new(Tween.ManagerOf(transform), transform, PunchKind.Position, punch, duration, vibrato, elasticity);

    /// <summary>Shakes the local position with the same strength on every axis (see <see cref="ShakeTween"/>).</summary>
    public static ShakeTween ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        ShakePosition(transform, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    public static ShakeTween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        new(Tween.ManagerOf(transform), transform, duration, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>Kills the transform's standalone tweens; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.ManagerOf(transform).Kill(transform, complete);
    }

    private static ValueTween<T> Bind<T>(Transform transform, Func<Transform, T> getter, Action<Transform, T> setter, T to, float duration)
        where T : struct => new BoundValueTween<Transform, T>(Tween.ManagerOf(transform), transform, getter, setter, to, duration);

    // Remembers the rotation a spin starts from (at its first write); the tween writes angles relative to it.
    private sealed class Spin(Transform transform)
    {
        private Quaternion _start;
        private bool _captured;

        public Vector3 Angles { get; private set; }

        public void Apply(Vector3 angles)
        {
            if (!_captured)
            {
                _start = transform.LocalRotation;
                _captured = true;
            }

            Angles = angles;
            transform.LocalRotation = _start * MathUtil.Euler(angles);
        }
    }
}
