using System.Globalization;
using Bench.Services;
using Cairnix;
using Cairnix.UI;
using Engine.Core;
using Tesk;

namespace Bench.Hud;

/// <summary>
/// The HUD in steady play, headless, on the app booted through its boot scene with the power-ups
/// unlocked: bytes per frame with the HUD at rest, with two power-up countdowns running (after a
/// first run has made their texts), while the
/// confetti falls and the level-up banner rises, and while thirty gems fly in (each counted from
/// the frame after the effect started). Then the pooled effects: a fusion's burst, encouragement,
/// emoji and combo every half second for a minute, twice; the second minute must make no new
/// objects (every effect comes back to its pool), and the bytes it costs per fusion are its tweens.
/// </summary>
internal sealed class HudFrameBench : IBenchmark
{
    public string Name => "hud-frame";

    public string Description => "bytes per frame of the HUD at rest, with countdowns, confetti and a gem fly-in; objects made by a minute of pooled fusion effects (headless)";

    public void Run(BenchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var frames = options.Quick ? 300 : 1800;
        using var app = new AppRun();
        app.StepUntilShown();
        foreach (var lesson in new[] { "tutorial_swipe", "tutorial_slick", "tutorial_superglue", "tutorial_organize" })
        {
            SecurePrefs.SetBool(lesson, true);
        }

        UserData.UnlockPowerUp(PowerupType.Slick);
        UserData.UnlockPowerUp(PowerupType.SuperGlue);
        UserData.UnlockPowerUp(PowerupType.Organize);
        UserData.AddGems(500);
        app.Host.Step(60 * 6);
        var hud = InGameUIController.Instance!;
        hud.ShowPowerUps();
        app.Host.Step(60 * 4);

        Report("HUD at rest", app, frames);

        // A countdown's texts are made once each, the first time they show; the second run is steady.
        Countdowns(app, hud);
        app.Host.Step(60 * 6);
        Countdowns(app, hud);
        Report("two countdowns running (texts made before)", app, 60 * 4);
        app.Host.Step(60 * 2);

        hud.ShowConfetti();
        hud.ShowLevelUp();
        app.Host.Step();
        Report("confetti falling, level-up rising", app, 60);

        UserData.AddGems(30);
        app.Host.Step();
        Report("30 gems flying in", app, 50);
        app.Host.Step(60 * 2);

        var runtime = app.Host.Runtime;
        var first = Fusions(app, hud);
        var objects = CountObjects(runtime);
        var second = Fusions(app, hud);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"pooled fusion effects: first minute {first:F0} bytes/fusion, second minute {second:F0} bytes/fusion, objects made in the second minute {CountObjects(runtime) - objects}"));
    }

    private static void Countdowns(AppRun app, InGameUIController hud)
    {
        hud.powerUpSlick!.StartTimer(5f);
        hud.powerUpGlue!.StartTimer(5f);
        app.Host.Step();
    }

    /// <summary>A fusion's HUD effects every half second for a minute; bytes per fusion.</summary>
    private static double Fusions(AppRun app, InGameUIController hud)
    {
        var board = LevelController.Instance!;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            hud.ShowMergeFX(board.Items[^1].Transform.Position);
            hud.ShowEncouragement();
            hud.ShowCombo(i % 4);
            app.Host.Step(30);
        }

        return (GC.GetAllocatedBytesForCurrentThread() - before) / 120.0;
    }

    private static int CountObjects(Runtime runtime)
    {
        var all = new List<Component>();
        runtime.Scenes.FindObjectsOfType(all, includeInactive: true);
        return all.Count;
    }

    private static void Report(string name, AppRun app, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        app.Host.Step(frames);
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {bytes:F1} bytes/frame over {frames} frames"));
    }
}
