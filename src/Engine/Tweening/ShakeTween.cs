using System.Numerics;
using Engine.Core;
using Engine.Platform;

namespace Engine.Tweening;

/// <summary>
/// Shakes a transform's local position around where it was when the shake started and puts it back
/// there exactly at the end. The path runs straight through <c>vibrato</c> points drawn when the shake
/// starts from the runtime's seeded random source (so a replay shakes the same way): each point lies
/// in a direction that strays from the opposite of the previous one by up to <c>randomness</c> degrees,
/// at <c>strength</c> (per axis), shrinking linearly to nothing over the shake when it fades out.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Transform _transform;
    private readonly float _duration;
    private readonly Vector3 _strength;
    private readonly float _randomness;
    private readonly bool _snapping;
    private readonly bool _fadeOut;
    private readonly Vector3[] _points;
    private Vector3 _start;

    internal ShakeTween(TweenManager manager, Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
        : base(manager, transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _transform = transform;
        _duration = ValueTween<float>.CheckDuration(duration);
        _strength = strength;
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _snapping = snapping;
        _fadeOut = fadeOut;

        // Start and end at the rest position, with the shake's points in between.
        _points = new Vector3[Math.Max(vibrato, 1) + 2];
    }

    public override float Duration => _duration;

    private protected override void OnBegin()
    {
        _start = _transform.LocalPosition;
        var random = (_transform.GameObject?.Runtime ?? Runtime.Current).Random;
        var count = _points.Length - 2;
        var direction = RandomDirection(random);
        for (var k = 1; k <= count; k++)
        {
            if (k > 1)
            {
                direction = Stray(-direction, random);
            }

            var amplitude = _fadeOut ? (float)(count - k + 1) / count : 1f;
            _points[k] = direction * _strength * amplitude;
        }

        _points[0] = Vector3.Zero;
        _points[^1] = Vector3.Zero;
    }

    private protected override void PlaySegment(int loop, double from, double to, bool entering)
    {
        var progress = _duration > 0f ? (float)(to / _duration) : 1f;
        if (progress >= 1f)
        {
            _transform.LocalPosition = _start;
            return;
        }

        var x = Easing.Evaluate(Ease, progress, Overshoot) * (_points.Length - 1);
        var segment = Math.Clamp((int)x, 0, _points.Length - 2);
        var offset = Vector3.Lerp(_points[segment], _points[segment + 1], x - segment);
        if (_snapping)
        {
            offset = new Vector3(MathF.Round(offset.X), MathF.Round(offset.Y), MathF.Round(offset.Z));
        }

        _transform.LocalPosition = _start + offset;
    }

    private static Vector3 RandomDirection(GameRandom random)
    {
        while (true)
        {
            var v = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            var lengthSquared = v.LengthSquared();
            if (lengthSquared is > 1e-4f and <= 1f)
            {
                return v / MathF.Sqrt(lengthSquared);
            }
        }
    }

    // Turns a unit direction about a random perpendicular axis by a random angle up to the randomness.
    private Vector3 Stray(Vector3 direction, GameRandom random)
    {
        var axis = Vector3.Cross(direction, RandomDirection(random));
        if (axis.LengthSquared() < 1e-6f)
        {
            axis = Vector3.Cross(direction, MathF.Abs(direction.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }

        var angle = random.Range(0f, _randomness) * MathUtil.Deg2Rad;
        return Vector3.Normalize(Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
    }
}
