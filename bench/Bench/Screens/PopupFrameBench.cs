using System.Globalization;
using Bench.Services;
using Cairnix;
using Qorv;

namespace Bench.Screens;

/// <summary>
/// Allocation per frame with a screen running over the board, headless, on the app booted
/// through its boot scene (HUD, services, music): the first level's swipe lesson with its hand
/// sliding, the reward popup with its needle sweeping and its caption changing as the needle
/// crosses the cells (warmed up one sweep first, so each caption exists once), the retry question
/// open, the oil lesson with its button pulsing, and the game-over board shown. Each round
/// counts the bytes of its frames once the screen has finished opening.
/// </summary>
internal sealed class PopupFrameBench : IBenchmark
{
    public string Name => "popup-frame";

    public string Description => "bytes allocated per frame with the reward popup's needle running, the retry dialog and the game-over board open (headless)";

    public void Run(BenchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var frames = options.Quick ? 600 : 3600;
        using var app = new AppRun();
        app.StepUntilShown();
        app.Host.Step(60);
        Report("swipe lesson, the hand sliding", app, frames, () => string.Empty);
        LevelController.Instance!.SwipeItem(LevelController.Instance.Items[^1], Direction.Left);
        app.Host.Step(600);

        var reward = HighestBlockUI.Instance!;
        var changes = 0;
        reward.multiplierBar!.onMultiplierChanged += _ => changes++;
        UserData.SetHighNumber(512);
        reward.Show(null);
        app.Host.Step(60 * 4);
        changes = 0;
        Report("reward popup, needle sweeping", app, frames, () => $"{changes} caption changes");
        reward.OnButtonDeclineClicked();
        app.Host.Step(120);

        RetryUIController.Instance!.Show();
        app.Host.Step(60);
        Report("retry dialog open", app, frames, () => string.Empty);
        RetryUIController.Instance.Hide();
        app.Host.Step(60);

        Level.Select(2);
        var lessons = new List<TutorialPowerUp>();
        app.Host.Runtime.Scenes.FindObjectsOfType(lessons, includeInactive: true);
        var oil = lessons.Find(l => l.powerUp!.data.type == PowerupType.Slick)!;
        oil.Begin();
        app.Host.Step(120);
        Report("oil lesson, the button pulsing", app, frames, () => oil.IsShowing ? string.Empty : "not showing");
        oil.powerUp!.OnClick();
        app.Host.Step(60 * 6);

        GameOverUIController.Instance!.Show();
        app.Host.Step(60 * 3);
        Report("game-over board shown", app, frames, () => string.Empty);
    }

    private static void Report(string name, AppRun app, int frames, Func<string> extra)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        app.Host.Step(frames);
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        var more = extra();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {bytes:F1} bytes/frame over {frames} frames{(more.Length > 0 ? $" ({more})" : string.Empty)}"));
    }
}
