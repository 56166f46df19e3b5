/*
 * Checks the easing curves on their own and as tweens apply them. The back eases are compared with
 * formulas written here, a theory over the enum tests end points and symmetry for each Ease value,
 * and two tests step a host to see the eased values arrive on a transform. Frame lengths are
 * binary fractions, so frame times add up without rounding.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class EasingTests
{
    // Penner's original forms, written out here rather than taken from the library.
    private static float PennerOutBack(float t, float s)
    {
        var u = t - 1f;
        // With s = 2 and t = 0.75, u is -0.25 and the result is 0.0625 * 1.25 + 1 = 1.078125, past
        // the target before it settles at 1.
        return (u * u * (((s + 1f) * u) + s)) + 1f;
    }

    private static float PennerInBack(float t, float s) => t * t * (((s + 1f) * t) - s);

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(0.9f)]
    public void Back_eases_with_overshoot_two_follow_the_Penner_formula(float t)
    {
        Assert.Equal(PennerOutBack(t, 2f), Easing.Evaluate(Ease.OutBack, t, 2f), 5);
        Assert.Equal(PennerInBack(t, 2f), Easing.Evaluate(Ease.InBack, t, 2f), 5);
    }

    [Fact]
    public void A_pop_in_with_OutBack_two_overshoots_and_lands_exactly_on_one()
    {
        using var host = new HeadlessHost(frameSeconds: 0.0625f);
        var t = new GameObject("popup").Transform;
        // From writes the start value at once, so the scale is already 0 before any frame; four
        // frames of 0.0625 s then fill the 0.25 s.
        var tween = t.ScaleTo(1f, 0.25f).From(new(0f)).SetEase(Ease.OutBack, 2f);
        Assert.Equal(0f, t.LocalScale.X);

        var seen = new List<float>();
        for (var frame = 1; frame <= 4; frame++)
        {
            host.Step();
            seen.Add(t.LocalScale.X);
        }

        Assert.Equal(PennerOutBack(0.25f, 2f), seen[0], 5);
        Assert.Equal(PennerOutBack(0.5f, 2f), seen[1], 5);
        Assert.Equal(PennerOutBack(0.75f, 2f), seen[2], 5);
        Assert.True(seen[2] > 1.07f, $"OutBack 2.0 should overshoot at t = 0.75, was {seen[2]}");
        Assert.Equal(1f, seen[3]);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Reading the values from the enum brings a newly added ease under the theory without a change
    /// here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_ends_at_one_and_mirrors_its_counterpart(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Input outside 0 to 1 is held to the nearer end.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));

        var name = ease.ToString();
        // InOut names also begin with In, so they are excluded here and tested for symmetry about
        // their own midpoint below.
        if (name.StartsWith("In", StringComparison.Ordinal) && !name.StartsWith("InOut", StringComparison.Ordinal))
        {
            // InQuint gives OutQuint; Parse throws if an In ease has no Out counterpart.
            var outEase = Enum.Parse<Ease>("Out" + name[2..]);
            foreach (var t in new[] { 0.2f, 0.5f, 0.7f })
            {
                Assert.Equal(1f - Easing.Evaluate(ease, 1f - t), Easing.Evaluate(outEase, t), 5);
            }
        }

        if (name.StartsWith("InOut", StringComparison.Ordinal))
        {
            Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 5);
            Assert.Equal(1f - Easing.Evaluate(ease, 0.3f), Easing.Evaluate(ease, 0.7f), 5);
        }
    }

    [Fact]
    public void A_tween_that_names_no_ease_uses_the_quadratic_ease_out()
    {
        using var host = new HeadlessHost(frameSeconds: 0.25f);
        var t = new GameObject("slid").Transform;
        t.MoveXTo(2f, 1f);
        host.Step(2);
        // Half the duration has passed, and 1 - 0.5 * 0.5 = 0.75 of the way to 2 is 1.5.
        Assert.Equal(2f * 0.75f, t.Position.X, 5);
    }
}
