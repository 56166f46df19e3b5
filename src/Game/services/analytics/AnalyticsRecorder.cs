using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Platform;

namespace Qorv;

/// <summary>
/// Turns one event into one JSON line of the analytics file: the UTC time (the game's time of day, pinned in a recorded or replayed run), the receiving service,
/// the kind of event, its name and then its value or arguments. Records are built in a reused
/// buffer, so recording an event does not allocate. No personal data goes in: only what the game
/// reports. Before <see cref="Configure"/> (a scene on its own in a test) events are taken and
/// counted but written nowhere. Belongs to one running game; main thread only.
/// </summary>
public sealed class AnalyticsRecorder
{
    private static readonly JsonEncodedText Time = JsonEncodedText.Encode("t");
    private static readonly JsonEncodedText Service = JsonEncodedText.Encode("service");
    private static readonly JsonEncodedText Kind = JsonEncodedText.Encode("kind");
    private static readonly JsonEncodedText Name = JsonEncodedText.Encode("name");

    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly Utf8JsonWriter _writer;
    private AnalyticsLog? _log;

    public AnalyticsRecorder()
    {
        _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    /// <summary>The file lines go to, once configured.</summary>
    public AnalyticsLog? Log => _log;

    /// <summary>Whether events are written (the player's switch and the deployment's, applied by the hub).</summary>
    public bool IsRecording { get; set; } = true;

    /// <summary>Events handed in so far, written or not.</summary>
    public long EventCount { get; private set; }

    /// <summary>Where an uploader would post the lines; empty for none.</summary>
    public string UploadEndpoint { get; private set; } = "";

    /// <summary>Writes from now on into the analytics file in <paramref name="dataDirectory"/>.</summary>
    public void Configure(string dataDirectory, AnalyticsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _log?.Dispose();
        _log = new AnalyticsLog(dataDirectory, settings);
        UploadEndpoint = settings.uploadEndpoint ?? "";
        IsRecording = settings.enabled;
    }

    /// <summary>Closes the file (its lines are on disk already).</summary>
    public void Close() => _log?.Dispose();

    /// <summary>
    /// Starts a record; the caller adds its fields to the returned writer (a value, or an "args"
    /// object) and then calls <see cref="End"/>. Null when nothing would be written.
    /// </summary>
    internal Utf8JsonWriter? Begin(string service, string kind, ReadOnlySpan<char> name)
    {
        EventCount++;
        if (!IsRecording || _log is null || _log.IsBroken)
        {
            return null;
        }

        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        _writer.WriteStartObject();
        _writer.WriteString(Time, WallClock.UtcNow);
        _writer.WriteString(Service, service);
        _writer.WriteString(Kind, kind);
        _writer.WriteString(Name, name);
        return _writer;
    }

    internal void End()
    {
        _writer.WriteEndObject();
        _writer.Flush();
        _log!.Append(_buffer.WrittenSpan);
    }
}
