using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// Writes down everything from outside that reaches a runtime's frames, so that an
/// <see cref="InputReplay"/> can bring the same frames about again: each frame's real length, the
/// picture's size, every report of the input source (pointer, keys, key-queue presses, gamepad) and
/// the lifecycle's focus, minimising and quit, each with its frame number, in the text of
/// <see cref="ReplayFormat"/>. Only changes are written.
/// <para>
/// Attach it (the constructor does) before the runtime's first frame: it stands in front of the
/// runtime's input source, listens to its input state, its lifecycle and the frame's end. The
/// recording ends after the frame that delivers the quit (the end line is written and the writer
/// flushed), or at <see cref="Dispose"/>; the writer belongs to the caller. Main thread only.
/// </para>
/// </summary>
public sealed class InputRecorder : IInputSource, IInputReportListener, IDisposable
{
    private static readonly string[] KeyNames = Enum.GetNames<Key>();
    private static readonly string[] ButtonNames = Enum.GetNames<GamepadButton>();
    private readonly Runtime _runtime;
    private readonly IInputSource _inner;
    private readonly TextWriter _writer;
    private readonly bool[] _keys = new bool[KeyNames.Length];
    private readonly bool[] _buttons = new bool[ButtonNames.Length];
    private readonly Action<bool> _onFocus;
    private readonly Action<bool> _onPause;
    private readonly Action _onQuit;
    private readonly Action _onFrameEnd;
    private int _frame = -1;
    private int _screenWidth = -1;
    private int _screenHeight = -1;
    private float _dt = float.NaN;
    private Vector2 _pointer;
    private bool _pointerDown;
    private bool _pad;
    private Vector2 _stick;
    private bool _quitting;

    /// <param name="runtime">The runtime to record; not stepped yet.</param>
    /// <param name="writer">Where the text goes.</param>
    /// <param name="header">Name and value pairs for the header (names without spaces, values on one line).</param>
    public InputRecorder(Runtime runtime, TextWriter writer, IEnumerable<KeyValuePair<string, string>> header)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(header);
        _runtime = runtime;
        _writer = writer;
        _inner = runtime.InputSource;
        _onFocus = f => Event("focus", ReplayFormat.Flag(f));
        _onPause = p => Event("minimised", ReplayFormat.Flag(p));
        _onQuit = () =>
        {
            Event("quit");
            _quitting = true;
        };
        _onFrameEnd = EndOfFrame;

        writer.WriteLine($"{ReplayFormat.Magic} {ReplayFormat.Version}");
        foreach (var (name, value) in header)
        {
            if (name.Length == 0 || name.Any(char.IsWhiteSpace) || char.IsAsciiDigit(name[0]) || value.Contains('\n', StringComparison.Ordinal))
            {
                throw new ArgumentException($"Header entry \"{name}\" cannot be written on one line.", nameof(header));
            }

            writer.WriteLine($"{name} {value}");
        }

        runtime.InputSource = this;
        runtime.Input.ReportListener = this;
        runtime.Lifecycle.focusChanged += _onFocus;
        runtime.Lifecycle.pauseChanged += _onPause;
        runtime.Lifecycle.quitting += _onQuit;
        runtime.frameEnded += _onFrameEnd;
    }

    /// <summary>Frames recorded so far.</summary>
    public int Frames => _frame + 1;

    /// <summary>The recording has ended: the end line is written and nothing more is recorded.</summary>
    public bool IsFinished { get; private set; }

    public void Poll(InputState state)
    {
        _frame++;
        var screen = _runtime.Screen;
        if (screen.Width != _screenWidth || screen.Height != _screenHeight)
        {
            (_screenWidth, _screenHeight) = (screen.Width, screen.Height);
            Event("screen", Invariant(_screenWidth), Invariant(_screenHeight));
        }

        _inner.Poll(state);
    }

    void IInputReportListener.PointerReported(Vector2 position, bool down)
    {
        if (position != _pointer || down != _pointerDown)
        {
            (_pointer, _pointerDown) = (position, down);
            Event("pointer", ReplayFormat.Real(position.X), ReplayFormat.Real(position.Y), ReplayFormat.Flag(down));
        }
    }

    void IInputReportListener.KeyReported(Key key, bool down)
    {
        if (_keys[(int)key] != down)
        {
            _keys[(int)key] = down;
            Event("key", KeyNames[(int)key], ReplayFormat.Flag(down));
        }
    }

    void IInputReportListener.KeyPressReported(Key key) => Event("press", KeyNames[(int)key]);

    void IInputReportListener.GamepadReported(bool connected)
    {
        if (connected != _pad)
        {
            _pad = connected;
            Event("pad", ReplayFormat.Flag(connected));
        }
    }

    void IInputReportListener.GamepadButtonReported(GamepadButton button, bool down)
    {
        if (_buttons[(int)button] != down)
        {
            _buttons[(int)button] = down;
            Event("button", ButtonNames[(int)button], ReplayFormat.Flag(down));
        }
    }

    void IInputReportListener.LeftStickReported(Vector2 value)
    {
        if (value != _stick)
        {
            _stick = value;
            Event("stick", ReplayFormat.Real(value.X), ReplayFormat.Real(value.Y));
        }
    }

    /// <summary>Ends the recording where it stands (the end line is written), and stops listening.</summary>
    public void Dispose() => Finish();

    private void EndOfFrame()
    {
        // The frame's length is known once it has run; the replay sets it before the frame starts.
        var dt = _runtime.Clock.UnscaledDeltaTime;
        if (BitConverter.SingleToInt32Bits(dt) != BitConverter.SingleToInt32Bits(_dt))
        {
            _dt = dt;
            Event("dt", ReplayFormat.Real(dt));
        }

        if (_quitting)
        {
            Finish();
        }
    }

    private void Finish()
    {
        if (IsFinished)
        {
            return;
        }

        IsFinished = true;
        _writer.WriteLine($"end {Invariant(Frames)}");
        _writer.Flush();
        _runtime.frameEnded -= _onFrameEnd;
        _runtime.Lifecycle.focusChanged -= _onFocus;
        _runtime.Lifecycle.pauseChanged -= _onPause;
        _runtime.Lifecycle.quitting -= _onQuit;
        if (_runtime.Input.ReportListener == this)
        {
            _runtime.Input.ReportListener = null;
        }

        if (_runtime.InputSource == this)
        {
            _runtime.InputSource = _inner;
        }
    }

    private void Event(string what, params ReadOnlySpan<string> args)
    {
        if (IsFinished)
        {
            return;
        }

        _writer.Write(Invariant(_frame));
        _writer.Write(' ');
        _writer.Write(what);
        foreach (var a in args)
        {
            _writer.Write(' ');
            _writer.Write(a);
        }

        _writer.WriteLine();
    }

    private static string Invariant(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
