using Engine.Core;
using Engine.Platform;
using System.Text.Json;

namespace Qorv;

/// <summary>
/// The analytics service of this desktop build: named custom events with one value text,
/// progression events and ad events, each recorded as one line of the analytics file with the
/// service "analytics". An event sent before <see cref="Start"/> is taken all the same. When the
/// deployment names an upload endpoint, the lines also go there (<see cref="StartUpload"/>). One
/// per running game (<see cref="Current"/>, a service of the runtime); main thread only; an event
/// does not allocate.
/// </summary>
public sealed class AnalyticsService : IDisposable
{
    public const string ServiceName = "analytics";

    private static readonly JsonEncodedText Value = JsonEncodedText.Encode("value");
    private static readonly JsonEncodedText Args = JsonEncodedText.Encode("args");
    private static readonly JsonEncodedText EnvironmentField = JsonEncodedText.Encode("environment");
    private static readonly JsonEncodedText Stage = JsonEncodedText.Encode("stage");
    private static readonly JsonEncodedText Location = JsonEncodedText.Encode("location");
    private static readonly JsonEncodedText AdId = JsonEncodedText.Encode("adId");
    private static readonly JsonEncodedText Provider = JsonEncodedText.Encode("provider");

    public AnalyticsService() => Recorder = new AnalyticsRecorder();

    /// <summary>The service of the calling thread's running game.</summary>
    public static AnalyticsService Current => Runtime.Current.Service<AnalyticsService>();

    /// <summary>The record writer shared with the publisher's analytics.</summary>
    public AnalyticsRecorder Recorder { get; }

    public bool IsStarted { get; private set; }

    /// <summary>The uploader, when an endpoint is set.</summary>
    public AnalyticsUploader? Uploader { get; private set; }

    /// <summary>A reused buffer for building an event's value text.</summary>
    public EventValue ValueText { get; } = new();

    /// <summary>A second reused buffer, for a progression event's stage.</summary>
    public EventValue StageText { get; } = new();

    /// <summary>Starts the service: records the session's start.</summary>
    public void Start()
    {
        IsStarted = true;
        if (Recorder.Begin(ServiceName, "session", "start") is not null)
        {
            Recorder.End();
        }
    }

    /// <summary>
    /// Starts posting the recorded lines to <see cref="AnalyticsSettings.uploadEndpoint"/>; an empty
    /// endpoint sends nothing, one that is not an http or https address is one error line.
    /// </summary>
    public void StartUpload(Runtime runtime, AnalyticsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (Uploader is not null || string.IsNullOrEmpty(settings.uploadEndpoint) || Recorder.Log is null)
        {
            return;
        }

        if (!AnalyticsUploader.IsWebAddress(settings.uploadEndpoint))
        {
            Log.Error($"Analytics: the upload endpoint \"{settings.uploadEndpoint}\" is not an http or https address; nothing is uploaded.");
            return;
        }

        Uploader = new AnalyticsUploader(runtime, Recorder, settings);
    }

    public void CustomEvent(string name, ReadOnlySpan<char> value)
    {
        if (Recorder.Begin(ServiceName, "custom", name) is { } w)
        {
            w.WriteString(Value, value);
            Recorder.End();
        }
    }

    public void ProgressionEvent(ProgressionStatus status, string environment, ReadOnlySpan<char> stage, ReadOnlySpan<char> value)
    {
        if (Recorder.Begin(ServiceName, "progression", StatusName(status)) is { } w)
        {
            w.WriteStartObject(Args);
            w.WriteString(EnvironmentField, environment);
            w.WriteString(Stage, stage);
            w.WriteString(Value, value);
            w.WriteEndObject();
            Recorder.End();
        }
    }

    public void AdEvent(AdEventKind kind, string location, string adId, string provider)
    {
        if (Recorder.Begin(ServiceName, "ad", KindName(kind)) is { } w)
        {
            w.WriteStartObject(Args);
            w.WriteString(Location, location);
            w.WriteString(AdId, adId);
            w.WriteString(Provider, provider);
            w.WriteEndObject();
            Recorder.End();
        }
    }

    /// <summary>The file closes with the running game; its lines are on disk already.</summary>
    public void Dispose()
    {
        Uploader?.Dispose();
        Recorder.Close();
    }

    private static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Started => "started",
        ProgressionStatus.Completed => "completed",
        _ => "failed",
    };

    private static string KindName(AdEventKind kind) => kind switch
    {
        AdEventKind.Interstitial => "interstitial",
        AdEventKind.Reward => "reward",
        _ => "banner",
    };
}
