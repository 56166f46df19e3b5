using System.Diagnostics;
using System.Globalization;
using Bench.Stability;
using Cairnix;
using Qorv;

namespace Bench.Persistence;

/// <summary>
/// What saving in play costs. The real board at heights 7 and 17 in play (a throw every 1.5 s),
/// with the save file and the rest saver the game runs: the save's cost on the frame it happens
/// in (the block made and handed to the writer), those frames against the others, and each save's
/// write to the disk on the writer's thread. Then a store of 40 entries with a 17-block column
/// written to disk and waited for, as a background or quit save does.
/// </summary>
internal sealed class RestSaveBench : IBenchmark
{
    private const int ThrowEveryFrames = 90;

    public string Name => "rest-save";

    public string Description => "saving at rest in play: cost on the frame (median, max), frames with vs without, disk write; a 17-block save to disk";

    public void Run(BenchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var frames = options.Quick ? 1200 : 7200;

        // Each save is an info line in the log; the table is what this prints.
        var level = Engine.Platform.Log.ConsoleLevel;
        Engine.Platform.Log.ConsoleLevel = Engine.Platform.LogLevel.Warning;
        Console.WriteLine("height  saves  on-frame median us  max us  save-frame median us  max us  other frames median us  p99 us  max us  disk median ms  max ms");
        foreach (var height in new[] { 7, 17 })
        {
            InPlay(height, frames, options.Seed);
        }

        ToDisk(options.Quick ? 40 : 300, options.Seed);
        Engine.Platform.Log.ConsoleLevel = level;
    }

    private static void InPlay(int height, int frames, int seed)
    {
        var dir = Directory.CreateTempSubdirectory("cairnix-bench-");
        try
        {
            using var trial = new ColumnTrial(new float[height], seed);
            var save = new SaveFile(dir.FullName);
            save.Load(Config);
            using var saver = new RestSaver(trial.Runtime, save);
            trial.Settle(3f);
            var onFrame = new List<double>();
            var saveFrames = new List<double>();
            var otherFrames = new List<double>();
            var disk = new List<double>();
            var lastWrite = save.LastWriteTime;
            for (var f = 0; f < frames; f++)
            {
                if (f % ThrowEveryFrames == 0 && !trial.HasFallen && trial.Items.Count > 2)
                {
                    trial.Swipe(trial.Items[^1], f % (2 * ThrowEveryFrames) == 0 ? Direction.Left : Direction.Right);
                }

                var saves = saver.SaveCount;
                var start = Stopwatch.GetTimestamp();
                trial.Step();
                var micros = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                if (saver.SaveCount > saves)
                {
                    saveFrames.Add(micros);
                    onFrame.Add(saver.LastSaveCost.TotalMicroseconds);
                }
                else
                {
                    otherFrames.Add(micros);
                }

                if (save.LastWriteTime != lastWrite)
                {
                    lastWrite = save.LastWriteTime;
                    disk.Add(lastWrite.TotalMilliseconds);
                }
            }

            save.Flush();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{height,6}  {onFrame.Count,5}  {Stats.Median(onFrame),18:F1}  {Max(onFrame),6:F1}  {Stats.Median(saveFrames),20:F1}  {Max(saveFrames),6:F1}  {Stats.Median(otherFrames),23:F1}  {Stats.Percentile(otherFrames, 0.99),6:F1}  {Max(otherFrames),6:F1}  {Stats.Median(disk),14:F2}  {Max(disk),6:F2}"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static void ToDisk(int saves, int seed)
    {
        var dir = Directory.CreateTempSubdirectory("cairnix-bench-");
        try
        {
            using var game = new Engine.Core.Runtime();
            var save = new SaveFile(dir.FullName);
            save.Load(Config);
            PersistenceFixture.FillStore(seed);
            var times = new List<double>(saves);
            for (var i = 0; i < saves; i++)
            {
                UserData.AddGems(1);
                var start = Stopwatch.GetTimestamp();
                if (!save.Save())
                {
                    throw new IOException($"The benchmark's save could not be written to {dir.FullName}.");
                }

                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"17-block save written to disk and waited for ({new FileInfo(save.FilePath).Length} bytes): median {Stats.Median(times):F2} ms, max {Max(times):F2} ms over {saves}"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static AppConfig Config => new() { SecurePrefsKey = "bench-entry-key1", SecurePrefsSerializeKey = "bench-file-key-of-thirty-two-byt" };

    private static double Max(List<double> samples) => samples.Count == 0 ? double.NaN : samples.Max();
}
