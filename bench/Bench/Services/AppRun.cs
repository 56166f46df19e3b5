using Cairnix;
using Engine.Hosting;
using Engine.Platform;

namespace Bench.Services;

/// <summary>The app booted headless through its boot scene on a data directory of its own, for the services benchmarks.</summary>
internal sealed class AppRun : IDisposable
{
    private bool _shown;

    public AppRun(int seed = 1)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), $"cairnix-bench-services-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Host = new HeadlessHost(1f / 60f, seed);
        BootScene.Boot(Host.Runtime, AppPaths.DefaultAssetDirectory, DataDirectory, language: "en");
        AppController.Instance!.onGameSceneShown += () => _shown = true;
    }

    public HeadlessHost Host { get; }

    public string DataDirectory { get; }

    /// <summary>Frames stepped until the game scene was shown.</summary>
    public int StepUntilShown()
    {
        var frames = 0;
        while (!_shown)
        {
            Host.Step();
            frames++;
        }

        return frames;
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
