/*
 * Checks tweens that move a value away from its start and bring it back: punches of scale and
 * rotation, and a position shake. Each test steps a HeadlessHost until the tween is no longer
 * active, gathering extremes or the whole path on the way. It then checks two things: the motion
 * was large enough but within its strength, and the last frame restored the start. Shakes also
 * depend on the host's seed, so equal seeds must give equal paths.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class PunchAndShakeTests
{
    // The pulse of a power-up button, and the press feedback (a single dip of 15 %).
    [Theory]
    [InlineData(0.15f, 10, 1f, 0.25f)]
    [InlineData(-0.3f, 1, 1f, 0.2f)]
    [InlineData(0.15f, 10, 0f, 0.25f)]
    public void A_punched_scale_swings_and_returns_exactly_to_its_start(float punch, int vibrato, float elasticity, float duration)
    {
        // Millisecond frames, so that every swing's peak is seen.
        using var host = new HeadlessHost(frameSeconds: 0.001f);
        var t = new GameObject("button").Transform;
        var start = new Vector3(2f, 2f, 1f);
        t.LocalScale = start;
        var tween = t.PunchScale(new Vector3(punch), duration, vibrato, elasticity).SetUpdate(true);

        // The extremes begin inverted so that the first frame sets both; they hold offsets from
        // the start, not scales.
        float low = float.MaxValue, high = float.MinValue;
        while (tween.IsActive)
        {
            host.Step();
            low = Math.Min(low, t.LocalScale.X - start.X);
            high = Math.Max(high, t.LocalScale.X - start.X);
        }

        Assert.Equal(start, t.LocalScale);
        // A negative punch swings downward first, so the roles of low and high are swapped; for
        // -0.3 the main swing is -low.
        var toward = punch > 0 ? high : -low;
        var against = punch > 0 ? -low : high;
        Assert.InRange(toward, Math.Abs(punch) * 0.8f, Math.Abs(punch) + 1e-5f);
        // A single vibration or zero elasticity gives no swing to the other side; the 0.15 punch
        // with elasticity 1 must swing back by more than 0.075.
        if (vibrato == 1 || elasticity == 0f)
        {
            Assert.True(against <= 1e-6f, $"swung {against} past the start");
        }
        else
        {
            Assert.True(against > Math.Abs(punch) * 0.5f, $"only swung {against} past the start");
        }
    }

    [Fact]
    public void A_punched_rotation_turns_about_its_axis_and_returns_exactly()
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        var t = new GameObject("picture").Transform;
        t.LocalRotation = MathUtil.Euler(0f, 30f, 0f);
        var start = t.LocalRotation;
        var tween = t.PunchRotation(new Vector3(0f, 0f, 10f), 0.75f, vibrato: 6, elasticity: 1f).SetEase(Ease.Linear);

        var largest = 0f;
        while (tween.IsActive)
        {
            host.Step();
            // Removing the start rotation leaves the punch alone in the object's own axes, where
            // it should have a Z part only.
            var turn = Quaternion.Inverse(start) * t.LocalRotation;
            // The vector part of a unit quaternion has length sin(angle / 2), so a 10 degree turn
            // gives about 0.087. Min keeps a length rounded just above 1 from making Asin return
            // NaN.
            largest = Math.Max(largest, 2f * MathF.Asin(MathF.Min(1f, new Vector3(turn.X, turn.Y, turn.Z).Length())) * MathUtil.Rad2Deg);
            Assert.True(MathF.Abs(turn.X) < 1e-5f && MathF.Abs(turn.Y) < 1e-5f, "the punch left its axis");
        }

        // The transform renormalises every rotation written to it, so "exactly" means to the last bit or so.
        Assert.True(Quaternion.Dot(start, t.LocalRotation) > 1f - 1e-6f, $"{t.LocalRotation} is not back at {start}");
        Assert.InRange(largest, 8f, 10.01f);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_returns_to_its_start_and_replays_with_the_seed()
    {
        var a = ShakePath(seed: 7);
        var b = ShakePath(seed: 7);
        var c = ShakePath(seed: 8);

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        var start = new Vector3(0f, 3f, 0f);
        // The path's last entry is recorded after the step that ends the tween, so it must be the
        // start itself.
        Assert.Equal(start, a[^1]);
        foreach (var p in a)
        {
            Assert.True(Vector3.Distance(p, start) <= 0.1f + 1e-5f, $"{p} is outside the shake's strength");
        }

        // Without this, a shake that never moved would pass the checks on bounds and end point.
        Assert.Contains(a, p => Vector3.Distance(p, start) > 0.05f);
    }

    // The explode shake of a block: 0.9 s, strength 0.1, 25 vibrations, randomness 90, no fade-out, InQuint.
    private static List<Vector3> ShakePath(int seed)
    {
        // Each call has a host of its own, so the random sequence begins afresh from the seed
        // instead of continuing from an earlier path.
        using var host = new HeadlessHost(frameSeconds: 1f / 60f, seed: seed);
        var t = new GameObject("block").Transform;
        t.Position = new Vector3(0f, 3f, 0f);
        var tween = t.ShakePosition(0.9f, 0.1f, vibrato: 25, randomness: 90f, snapping: false, fadeOut: false).SetEase(Ease.InQuint);
        var path = new List<Vector3>();
        while (tween.IsActive)
        {
            host.Step();
            path.Add(t.Position);
        }

        return path;
    }
}
