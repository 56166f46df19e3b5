/*
 * Measures on one settled scene in a fixed order: first the language switches, then allocation per
 * frame with the texts present, then the same after destroying them, so the difference is the
 * texts' share.
 */
using System.Globalization;
using Bench.Persistence;
using Bench.Stability;
using Engine.Core;
using Tesk;

namespace Bench.Localization;

/// <summary>
/// The game scene with everything it shows (HUD, power-up buttons, game-over prompt): a language
/// switch, and what its texts cost per frame in steady play (with them, and with them removed).
/// </summary>
internal sealed class LanguageSwitchBench : IBenchmark
{
    public string Name => "l10n";

    public string Description => "language switch with the game scene loaded (time, bytes); bytes per frame of the scene's localized texts";

    public void Run(BenchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        using var trial = new ColumnTrial(new float[7], options.Seed);
        trial.Settle(2f);
        var texts = new List<LocalizedText>();
        trial.Runtime.Scenes.FindObjectsOfType(texts, includeInactive: true);
        var count = Tesk.Localization.Instance!.languages.Length;
        var next = 0;
        // The index moves on before each call and wraps: with 3 languages the calls ask for 1, 2,
        // 0, 1, so with two or more no call repeats the one before it.
        var change = Measure.Run(() => Tesk.Localization.ChangeLanguage(next = (next + 1) % count), options);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"language switch ({texts.Count} texts, {count} languages)  median {change.MedianMicros,8:F1} us   alloc {change.BytesPerCall,8:F0} B/switch"));

        var frames = options.Quick ? 300 : 3000;
        // Must come before the loop below, which destroys the texts for good in this same trial.
        var with = BytesPerFrame(trial, frames);
        foreach (var t in texts)
        {
            GameObject.Destroy(t);
        }

        trial.Step();
        var without = BytesPerFrame(trial, frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"steady play  with texts {with,6:F1} B/frame   without {without,6:F1} B/frame   texts' share {with - without,6:F1} B/frame"));
    }

    private static double BytesPerFrame(ColumnTrial trial, int frames)
    {
        // These 60 steps go uncounted, keeping what the switches or the removal leave behind out
        // of the figure.
        trial.Step(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        trial.Step(frames);
        // The cast keeps fractions: 450 bytes over 300 frames gives 1.5, not 1.
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }
}
