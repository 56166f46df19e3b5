using System.Text.Json;
using System.Text.Json.Nodes;
using Cairnix;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Qorv;

namespace Game.Tests.Services;

/// <summary>
/// The app as it starts: the real boot scene on a headless host, with its hub and services, over
/// a data directory of its own, on the shipped assets or on a copy the test changed first (its
/// app.json as JSON, or any file). Frames are stepped by the test.
/// </summary>
public sealed class AppHost : IDisposable
{
    private readonly TempDir _data;
    private readonly TempDir? _assets;
    private readonly bool _ownsData;

    public AppHost(Action<JsonObject>? config = null, Action<string>? assets = null, TempDir? dataDirectory = null, float frameSeconds = 1f / 60f, bool boot = true, int seed = 1)
    {
        _ownsData = dataDirectory is null;
        _data = dataDirectory ?? new TempDir();

        // A data directory as the app makes it (owner-only), so start-up has nothing to tighten.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(_data.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        AssetDirectory = AppPaths.DefaultAssetDirectory;
        if (config is not null || assets is not null)
        {
            _assets = new TempDir();
            CopyDirectory(AppPaths.DefaultAssetDirectory, _assets.Path);
            AssetDirectory = _assets.Path;
            if (config is not null)
            {
                var path = Path.Combine(AssetDirectory, AppConfig.FileName);
                var json = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
                config(json);
                File.WriteAllText(path, json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            }

            assets?.Invoke(AssetDirectory);
        }

        Host = new HeadlessHost(frameSeconds, seed);
        if (boot)
        {
            Boot();
        }
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public string DataDirectory => _data.Path;

    public string AssetDirectory { get; }

    public QorvController Hub => QorvController.Instance;

    public AppController App => AppController.Instance ?? throw new InvalidOperationException("The boot scene has no boot component.");

    public string AnalyticsPath => Path.Combine(DataDirectory, "analytics.jsonl");

    public QorvController Boot() => BootScene.Boot(Runtime, AssetDirectory, DataDirectory, language: "en");

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps until the boot component has shown the game scene; the frames it took.</summary>
    public int StepUntilGameShown(int maxFrames = 600)
    {
        var shown = false;
        void OnShown() => shown = true;
        App.onGameSceneShown += OnShown;
        try
        {
            for (var frame = 1; frame <= maxFrames; frame++)
            {
                Host.Step();
                if (shown)
                {
                    return frame;
                }
            }
        }
        finally
        {
            App.onGameSceneShown -= OnShown;
        }

        throw new InvalidOperationException($"The game scene was not shown within {maxFrames} frames.");
    }

    /// <summary>Steps frames of the host's length until the scaled clock reaches <paramref name="seconds"/>.</summary>
    public void StepToGameTime(double seconds)
    {
        while (Runtime.Clock.TimeAsDouble + 1e-6 < seconds)
        {
            Host.Step();
        }
    }

    /// <summary>Asks the app to quit, as closing the window does (the store is saved), and runs that frame.</summary>
    public void Quit()
    {
        Runtime.Lifecycle.RequestQuit();
        Host.Step();
    }

    /// <summary>The lines of the analytics file so far, parsed.</summary>
    public List<JsonElement> AnalyticsLines()
    {
        if (!File.Exists(AnalyticsPath))
        {
            return [];
        }

        using var stream = new FileStream(AnalyticsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        var lines = new List<JsonElement>();
        while (reader.ReadLine() is { } line)
        {
            lines.Add(JsonDocument.Parse(line).RootElement.Clone());
        }

        return lines;
    }

    public void Dispose()
    {
        Host.Dispose();
        _assets?.Dispose();
        if (_ownsData)
        {
            _data.Dispose();
        }
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var dir in Directory.GetDirectories(from))
        {
            CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}
