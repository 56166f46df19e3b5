using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// Knocks a transform's local position, scale or rotation by a punch and lets it spring back: the
/// value swings <c>vibrato</c> times with amplitudes falling linearly to zero, every swing past the
/// start (against the punch) shortened by <c>elasticity</c> (0: never past the start, 1: as far as the
/// swing before). It starts and ends exactly on the start value; the ease bends time along the swings.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Transform _transform;
    private readonly PunchKind _kind;
    private readonly Vector3 _punch;
    private readonly float _duration;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _startVector;
    private Quaternion _startRotation;

    internal PunchTween(TweenManager manager, Transform transform, PunchKind kind, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(manager, transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _transform = transform;
        _kind = kind;
        _punch = punch;
        _duration = ValueTween<float>.CheckDuration(duration);
        _vibrato = Math.Max(vibrato, 1);
        _elasticity = MathUtil.Clamp01(elasticity);
    }

    public override float Duration => _duration;

    /// <summary>Offset, as a fraction of the punch, at eased time <paramref name="t"/> (0 at both ends).</summary>
    internal static float Swing(float t, int vibrato, float elasticity)
    {
        if (!(t > 0f) || t >= 1f)
        {
            return 0f;
        }

        var x = t * vibrato;
        var swing = (int)x;
        var amplitude = (float)(vibrato - swing) / vibrato;
        var side = (swing & 1) == 0 ? 1f : -elasticity;
        return amplitude * side * MathF.Sin(MathF.PI * (x - swing));
    }

    private protected override void OnBegin()
    {
        _startVector = _kind switch
        {
            PunchKind.Position => _transform.LocalPosition,
            PunchKind.Scale => _transform.LocalScale,
            _ => Vector3.Zero,
        };
        _startRotation = _transform.LocalRotation;
    }

    private protected override void PlaySegment(int loop, double from, double to, bool entering)
    {
        var progress = _duration > 0f ? (float)(to / _duration) : 1f;
        var offset = _punch * Swing(Easing.Evaluate(Ease, progress, Overshoot), _vibrato, _elasticity);
        switch (_kind)
        {
            case PunchKind.Position:
                _transform.LocalPosition = progress >= 1f ? _startVector : _startVector + offset;
                break;
            case PunchKind.Scale:
                _transform.LocalScale = progress >= 1f ? _startVector : _startVector + offset;
                break;
            default:
                _transform.LocalRotation = progress >= 1f ? _startRotation : _startRotation * MathUtil.Euler(offset);
                break;
        }
    }
}
