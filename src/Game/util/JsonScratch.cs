using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Core;

namespace Tesk.MiniJSON;

/// <summary>
/// The one reused buffer and JSON writer of a running game, so writing JSON in play allocates
/// nothing. What one write leaves in <see cref="Buffer"/> is valid until the game's next JSON
/// write. A call on a thread without a game gets a scratch of its own. Main thread only.
/// </summary>
internal sealed class JsonScratch
{
    private Utf8JsonWriter? _writer;

    public ArrayBufferWriter<byte> Buffer { get; } = new(2048);

    /// <summary>The scratch of the current runtime, or a new one off the game.</summary>
    public static JsonScratch Current => Runtime.CurrentOrNull?.Service<JsonScratch>() ?? new JsonScratch();

    /// <summary>Empties the buffer and returns the writer, reset onto it.</summary>
    public Utf8JsonWriter Begin()
    {
        Buffer.ResetWrittenCount();
        if (_writer is null)
        {
            _writer = new Utf8JsonWriter(Buffer, new JsonWriterOptions { SkipValidation = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        }
        else
        {
            _writer.Reset(Buffer);
        }

        return _writer;
    }
}
