/*
 * Synthesises the game's audio clips in memory and hands them out as one shared set. The first Get
 * runs Make, which takes some clips ready-made from ToneGenerator and computes the rest here;
 * later calls return the same Clips record. The local generators size a mono buffer from rate
 * times seconds, fill it sample by sample and pass it to AudioClip.FromSamples.
 */
using Engine.Audio;

namespace Cairnix;

/// <summary>The game's clips, made once per process from the tone generator (there are no sound files yet).</summary>
internal static class GameSounds
{
    /// <summary>
    /// One thread runs Make while others wait for its result; an exception from Make is kept and
    /// thrown again on later reads.
    /// </summary>
    private static readonly Lazy<Clips> Made = new(Make);

    public static Clips Get() => Made.Value;

    private static Clips Make() => new(
        Music: Pad(),
        Lose: Descending(),
        Merge: ToneGenerator.MergeChime(),
        Swipe: ToneGenerator.Whoosh(),
        HighNumber: Arpeggio(),
        Plop: ToneGenerator.Plop(),
        LevelUp: Arpeggio(rootHz: 587.33f, name: "level up"),
        Explode: ToneGenerator.Explosion(),
        GemBurst: Arpeggio(rootHz: 1318.5f, name: "gem burst", noteSeconds: 0.045f, decaySeconds: 0.09f, volume: 0.14f, tailSeconds: 0.25f),
        GemTick: ToneGenerator.Tone("gem tick", 1760f, 0.06f, volume: 0.22f));

    /// <summary>A slow, quiet chord that breathes; it loops without a seam (whole cycles of every partial).</summary>
    private static AudioClip Pad()
    {
        const int rate = 22050;
        const float seconds = 8f;
        var n = (int)(rate * seconds);
        var s = new float[n];
        // The rounding below shifts only the first note: 130.8125 * 8 = 1046.5 cycles, rounded to
        // the even 1046, gives 130.75 Hz.
        ReadOnlySpan<float> chord = [130.8125f, 196f, 261.625f, 329.625f, 392f];
        ReadOnlySpan<float> gain = [0.34f, 0.22f, 0.2f, 0.14f, 0.1f];
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / rate;
            var v = 0f;
            for (var p = 0; p < chord.Length; p++)
            {
                // Rounded to whole cycles per loop so the end meets the start.
                var f = MathF.Round(chord[p] * seconds) / seconds;
                // Partial p swells p + 1 whole times per loop, so its loudness also matches at the
                // seam. The factor runs from 0.2 to 1 and the gains add up to 1, which keeps v
                // within -1..1.
                var swell = 0.6f + (0.4f * MathF.Sin((MathF.Tau * t * (p + 1) / seconds) + p));
                v += gain[p] * swell * MathF.Sin(MathF.Tau * f * t);
            }

            s[i] = v * 0.22f;
        }

        return AudioClip.FromSamples("music", s, 1, rate);
    }

    /// <summary>A major arpeggio up to the octave, each note ringing out under the next.</summary>
    private static AudioClip Arpeggio(float rootHz = 523.25f, string name = "high number", float noteSeconds = 0.11f, float decaySeconds = 0.18f, float volume = 0.22f, float tailSeconds = 0.4f)
    {
        const int rate = ToneGenerator.DefaultSampleRate;
        ReadOnlySpan<float> steps = [1f, 1.25f, 1.5f, 2f];
        var note = noteSeconds;
        // With the defaults this is 4 * 0.11 + 0.4 = 0.84 s; the last note starts at 0.33 s and
        // has 0.51 s to fade.
        var n = (int)(rate * ((note * steps.Length) + tailSeconds));
        var s = new float[n];
        for (var k = 0; k < steps.Length; k++)
        {
            var start = (int)(k * note * rate);
            var f = rootHz * steps[k];
            for (var i = start; i < n; i++)
            {
                var t = (float)(i - start) / rate;
                // The 4 ms ramp starts each note from silence, which avoids a click.
                var env = MathF.Exp(-t / decaySeconds) * MathF.Min(1f, t / 0.004f);
                s[i] += volume * env * (MathF.Sin(MathF.Tau * f * t) + (0.3f * MathF.Sin(MathF.Tau * 2f * f * t)));
            }
        }

        return AudioClip.FromSamples(name, s, 1, rate);
    }

    private static AudioClip Descending()
    {
        const int rate = ToneGenerator.DefaultSampleRate;
        const float seconds = 0.9f;
        var n = (int)(rate * seconds);
        var s = new float[n];
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / rate;
            var f = 420f * MathF.Pow(0.45f, t / seconds);
            // Phase is summed step by step because the pitch falls from 420 Hz towards 189 Hz (420
            // * 0.45); Sin(Tau * f * t) with a changing f would sound at the wrong pitch.
            phase += MathF.Tau * f / rate;
            var env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t / 0.5f);
            s[i] = 0.35f * env * (MathF.Sin(phase) + (0.25f * MathF.Sin(3f * phase)));
        }

        return AudioClip.FromSamples("lose", s, 1, rate);
    }

    public sealed record Clips(
        AudioClip Music,
        AudioClip Lose,
        AudioClip Merge,
        AudioClip Swipe,
        AudioClip HighNumber,
        AudioClip Plop,
        AudioClip LevelUp,
        AudioClip Explode,
        AudioClip GemBurst,
        AudioClip GemTick);
}
