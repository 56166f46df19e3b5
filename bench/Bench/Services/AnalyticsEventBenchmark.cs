using System.Globalization;
using Bench.Persistence;
using Cairnix;
using Qorv;

namespace Bench.Services;

/// <summary>
/// The cost of one analytics event written to its file (formatted, a JSON line, handed to the
/// operating system): a custom event as the board sends it, a publisher call, and a whole level
/// completion (publisher, custom and progression events, with the selected level read from the
/// store), in the running app.
/// </summary>
internal sealed class AnalyticsEventBenchmark : IBenchmark
{
    public string Name => "analytics-event";

    public string Description => "time and allocation of one analytics event written to analytics.jsonl";

    public void Run(BenchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        using var app = new AppRun();
        app.StepUntilShown();
        var publisher = PublisherSdk.Current.Analytics;
        Print("custom event (powerUp), first measurement", Measure.Run(() => AppController.TrackPowerup(PowerupType.Slick, false), options));
        Print("custom event (powerUp), warm", Measure.Run(() => AppController.TrackPowerup(PowerupType.Slick, false), options));
        Print("publisher call (levelStart)", Measure.Run(() => publisher.LevelStart(1, 1, 0), options));
        Print("level complete (3 events)", Measure.Run(() => QorvController.TrackLevelComplete(1, 0), options));
        var file = new FileInfo(Path.Combine(app.DataDirectory, "analytics.jsonl"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"file after the run: {file.Length / 1024.0:F0} KiB (rotates at 2 MiB)"));
    }

    private static void Print(string name, (double MedianMicros, double BytesPerCall) r) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {r.MedianMicros:F2} us, {r.BytesPerCall:F1} bytes"));
}
