using Engine.Audio;

namespace Qorv;

/// <summary>
/// The button click, made in code: a short woody tick (a fast-decaying high partial over a low
/// knock), 30 ms, silent at both ends so it never pops. The same samples every time.
/// </summary>
public static class ClickSound
{
    public const float Seconds = 0.03f;

    public static AudioClip Make(int sampleRate = ToneGenerator.DefaultSampleRate)
    {
        var n = (int)(Seconds * sampleRate);
        var s = new float[n];
        var peak = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / sampleRate;
            var attack = MathF.Min(1f, t / 0.0008f);
            var tick = MathF.Sin(MathF.Tau * 2400f * t) * MathF.Exp(-t / 0.004f);
            var knock = 0.6f * MathF.Sin(MathF.Tau * 520f * t) * MathF.Exp(-t / 0.009f);
            s[i] = attack * (tick + knock);
            peak = MathF.Max(peak, MathF.Abs(s[i]));
        }

        var gain = peak > 0f ? 0.6f / peak : 0f;
        var fade = Math.Max(1, n / 6);
        for (var i = 0; i < n; i++)
        {
            var edge = Math.Min(1f, (n - 1 - i) / (float)fade);
            s[i] *= gain * edge;
        }

        s[0] = 0f;
        return AudioClip.FromSamples("click", s, 1, sampleRate);
    }
}
