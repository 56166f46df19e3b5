namespace Engine.Audio;

/// <summary>
/// Small synthesised sound effects for a game that has no sound files yet: a plop, a merge chime,
/// a whoosh, a blip and an explosion, plus a plain tone. Everything is computed from the arguments
/// (noise from its own seeded generator, never the game's random source), so the same call gives
/// the same samples on every machine. Every clip starts and ends on silence with a short fade, so
/// it never clicks, and peaks below full scale. Safe from any thread.
/// </summary>
public static class ToneGenerator
{
    public const int DefaultSampleRate = 44100;

    private const float FadeInSeconds = 0.002f;
    private const float FadeOutSeconds = 0.008f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>A sine tone at <paramref name="frequency"/> Hz with a soft start and end.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        var s = Allocate(seconds, sampleRate);
        for (var i = 0; i < s.Length; i++)
        {
            s[i] = MathF.Sin(TwoPi * frequency * i / sampleRate);
        }

        return Finish(name, s, Math.Clamp(volume, 0f, 1f), sampleRate, fadeOut: 0.03f);
    }

    /// <summary>A soft drop-into-water plop: a sine that falls quickly in pitch and decays.</summary>
    public static AudioClip Plop(float seconds = 0.12f, int sampleRate = DefaultSampleRate)
    {
        var s = Allocate(seconds, sampleRate);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / sampleRate;
            var f = 140f + (520f * MathF.Exp(-t / 0.02f));
            phase = WrapPhase(phase + (TwoPi * f / sampleRate));
            s[i] = (MathF.Sin(phase) + (0.2f * MathF.Sin(2f * phase))) * MathF.Exp(-t / 0.03f);
        }

        return Finish("plop", s, 0.8f, sampleRate);
    }

    /// <summary>A bell-like chime of a few decaying partials; a rising pitch on the source makes a combo climb.</summary>
    public static AudioClip MergeChime(float seconds = 0.7f, int sampleRate = DefaultSampleRate)
    {
        ReadOnlySpan<float> freq = [659.25f, 987.77f, 1318.5f, 1975.5f];
        ReadOnlySpan<float> gain = [1f, 0.55f, 0.35f, 0.12f];
        ReadOnlySpan<float> decay = [0.3f, 0.22f, 0.15f, 0.08f];
        var s = Allocate(seconds, sampleRate);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / sampleRate;
            var v = 0f;
            for (var p = 0; p < freq.Length; p++)
            {
                v += gain[p] * MathF.Exp(-t / decay[p]) * MathF.Sin(TwoPi * freq[p] * t);
            }

            s[i] = v * Attack(t, 0.006f);
        }

        return Finish("merge", s, 0.7f, sampleRate);
    }

    /// <summary>Air past the ear: band-limited noise whose band and loudness swell and fade.</summary>
    public static AudioClip Whoosh(float seconds = 0.4f, int seed = 1, int sampleRate = DefaultSampleRate)
    {
        var s = Allocate(seconds, sampleRate);
        var noise = new Noise(seed);
        float low = 0f, high = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var u = (float)i / s.Length;
            var swell = MathF.Sin(MathF.PI * u);
            swell *= swell;
            var x = noise.Next();
            high += LowPassCoefficient(400f + (2600f * swell), sampleRate) * (x - high);
            low += LowPassCoefficient(250f, sampleRate) * (x - low);
            s[i] = (high - low) * swell;
        }

        return Finish("whoosh", s, 0.6f, sampleRate);
    }

    /// <summary>A short bright interface blip.</summary>
    public static AudioClip Blip(float seconds = 0.08f, int sampleRate = DefaultSampleRate)
    {
        var s = Allocate(seconds, sampleRate);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / sampleRate;
            var v = MathF.Sin(TwoPi * 1318.5f * t) + (0.25f * MathF.Sin(TwoPi * 2637f * t));
            s[i] = v * Attack(t, 0.003f) * MathF.Exp(-t / 0.025f);
        }

        return Finish("blip", s, 0.5f, sampleRate);
    }

    /// <summary>A muffled blast: darkening noise over a falling low thump.</summary>
    public static AudioClip Explosion(float seconds = 1f, int seed = 1, int sampleRate = DefaultSampleRate)
    {
        var s = Allocate(seconds, sampleRate);
        var noise = new Noise(seed);
        float a = 0f, b = 0f, phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / sampleRate;
            var k = LowPassCoefficient(150f + (3500f * MathF.Exp(-t / 0.12f)), sampleRate);
            a += k * (noise.Next() - a);
            b += k * (a - b);
            phase = WrapPhase(phase + (TwoPi * (40f + (70f * MathF.Exp(-t / 0.05f))) / sampleRate));
            var thump = 0.8f * MathF.Exp(-t / 0.18f) * MathF.Sin(phase);
            s[i] = ((2.5f * b * MathF.Exp(-t / 0.3f)) + thump) * Attack(t, 0.003f);
        }

        return Finish("explosion", s, 0.9f, sampleRate);
    }

    private static float[] Allocate(float seconds, int sampleRate)
    {
        if (!(seconds > 0f) || seconds > 60f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A generated clip lasts more than 0 and at most 60 s.");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        return new float[Math.Max(2, (int)MathF.Round(seconds * sampleRate))];
    }

    // Scales to the wanted peak, then fades both ends so the first and last samples are exactly 0.
    private static AudioClip Finish(string name, float[] s, float peak, int sampleRate, float fadeOut = FadeOutSeconds)
    {
        var max = 0f;
        foreach (var v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        var scale = max > 0f ? peak / max : 0f;
        var fadeInFrames = Math.Max(1, Math.Min(s.Length / 2, (int)(FadeInSeconds * sampleRate)));
        var fadeOutFrames = Math.Max(1, Math.Min(s.Length / 2, (int)(fadeOut * sampleRate)));
        for (var i = 0; i < s.Length; i++)
        {
            var g = scale;
            if (i < fadeInFrames)
            {
                g *= Smooth((float)i / fadeInFrames);
            }

            var fromEnd = s.Length - 1 - i;
            if (fromEnd < fadeOutFrames)
            {
                g *= Smooth((float)fromEnd / fadeOutFrames);
            }

            s[i] = Math.Clamp(s[i] * g, -1f, 1f);
        }

        return AudioClip.FromSamples(name, s, 1, sampleRate);
    }

    private static float Smooth(float x) => 0.5f - (0.5f * MathF.Cos(MathF.PI * x));

    private static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    private static float LowPassCoefficient(float cutoff, int sampleRate) => 1f - MathF.Exp(-TwoPi * cutoff / sampleRate);

    private static float WrapPhase(float phase) => phase >= TwoPi ? phase - TwoPi : phase;

    private struct Noise(int seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : (uint)seed * 0x9E3779B9u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return ((_state >> 8) * (2f / (1 << 24))) - 1f;
        }
    }
}
