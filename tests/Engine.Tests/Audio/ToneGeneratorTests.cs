/*
 * Checks the generated sound clips sample by sample. A table of kind, length and rate feeds one
 * theory, which builds each clip through Make and tests its metadata, range, loudness and both
 * edges. Two smaller tests call the generator directly, for the seeded noise and for lengths it
 * must refuse.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class ToneGeneratorTests
{
    public static TheoryData<string, float, int> Clips => new()
    {
        { "plop", 0.12f, 44100 },
        { "plop", 0.3f, 22050 },
        { "merge", 0.7f, 44100 },
        { "whoosh", 0.4f, 44100 },
        { "blip", 0.08f, 48000 },
        { "blip", 0.01f, 8000 },
        { "explosion", 1f, 44100 },
        { "tone", 0.25f, 44100 },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Generated_clips_have_the_asked_length_stay_in_range_and_start_and_end_on_silence(string kind, float seconds, int rate)
    {
        var clip = Make(kind, seconds, rate);

        Assert.Equal(kind, clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
        // Rounding keeps float error in the product from costing a frame: 0.12 s at 44100 Hz must
        // give 5292 frames.
        Assert.Equal((long)MathF.Round(seconds * rate), clip.FrameCount);
        Assert.Equal(seconds, clip.Length, 1f / rate);

        var s = clip.Samples;
        var peak = 0f;
        foreach (var v in s)
        {
            Assert.InRange(v, -1f, 1f);
            peak = MathF.Max(peak, MathF.Abs(v));
        }

        // An all-zero clip would pass the range and edge checks, so some real loudness is demanded
        // too.
        Assert.True(peak > 0.2f, $"{kind} is nearly silent (peak {peak})");
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);

        // No click: the sound fades in from and out to silence rather than jumping.
        Assert.InRange(MathF.Abs(s[1]), 0f, 0.02f);
        Assert.InRange(MathF.Abs(s[^2]), 0f, 0.02f);
        // Half a millisecond of samples: 22 at 44100 Hz, 4 at 8000 Hz. The floor of two would
        // count only below 4000 Hz.
        var edge = Math.Max(2, rate / 2000);
        Assert.InRange(MeanAbs(s[..edge]), 0f, 0.1f);
        Assert.InRange(MeanAbs(s[^edge..]), 0f, 0.1f);
    }

    [Fact]
    public void Noise_clips_repeat_for_a_seed_and_differ_between_seeds()
    {
        Assert.True(ToneGenerator.Whoosh(seed: 7).Samples.SequenceEqual(ToneGenerator.Whoosh(seed: 7).Samples));
        Assert.False(ToneGenerator.Whoosh(seed: 7).Samples.SequenceEqual(ToneGenerator.Whoosh(seed: 8).Samples));
        Assert.True(ToneGenerator.Explosion(seed: 3).Samples.SequenceEqual(ToneGenerator.Explosion(seed: 3).Samples));
    }

    /// <summary>
    /// NaN has its own row because it fails both "too small" and "too large" comparisons.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(61f)]
    public void A_length_outside_0_to_60_seconds_is_refused(float seconds) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ToneGenerator.Plop(seconds));

    /// <summary>
    /// The span must not be empty, or 0 / 0 gives NaN; the edge windows hold at least two samples.
    /// </summary>
    private static float MeanAbs(ReadOnlySpan<float> s)
    {
        var sum = 0f;
        foreach (var v in s)
        {
            sum += MathF.Abs(v);
        }

        return sum / s.Length;
    }

    /// <summary>
    /// The noise kinds get a fixed seed, so a run tests the same samples each time. A kind without
    /// an arm of its own becomes a plain tone.
    /// </summary>
    private static AudioClip Make(string kind, float seconds, int rate) => kind switch
    {
        "plop" => ToneGenerator.Plop(seconds, rate),
        "merge" => ToneGenerator.MergeChime(seconds, rate),
        "whoosh" => ToneGenerator.Whoosh(seconds, seed: 5, sampleRate: rate),
        "blip" => ToneGenerator.Blip(seconds, rate),
        "explosion" => ToneGenerator.Explosion(seconds, seed: 5, sampleRate: rate),
        _ => ToneGenerator.Tone("tone", 440f, seconds, 0.5f, rate),
    };
}
