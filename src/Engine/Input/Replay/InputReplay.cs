using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// Plays a recording of <see cref="InputRecorder"/> back into a runtime: it becomes the runtime's
/// input source, and at the start of each frame reports that frame's recorded input, sets the
/// recorded picture size and frame length, and the recorded focus and minimising over whatever the
/// host says. The runtime must start as the recorded one did (same seed, same saved game, same
/// scene set-up); it then runs through the same frames. The quit is asked in the frame it was
/// delivered in (or in the last recorded frame of a recording cut short), so the host's loop ends
/// there. Load is the only step that reads a file or allocates. Main thread only.
/// </summary>
public sealed class InputReplay : IInputSource
{
    private readonly Event[] _events;
    private readonly Dictionary<string, string> _header;
    private Runtime? _runtime;
    private int _next;
    private int _frame = -1;
    private int _screenWidth;
    private int _screenHeight;
    private float? _dt;
    private bool? _focus;
    private bool? _minimised;
    private bool _quitRecorded;

    private InputReplay(Dictionary<string, string> header, Event[] events, int frameCount, bool complete)
    {
        _header = header;
        _events = events;
        FrameCount = frameCount;
        IsComplete = complete;
    }

    private enum Kind : byte
    {
        Screen,
        Dt,
        Pointer,
        Key,
        Press,
        Pad,
        Button,
        Stick,
        Focus,
        Minimised,
        Quit,
    }

    /// <summary>The header's name and value pairs, as written.</summary>
    public IReadOnlyDictionary<string, string> Header => _header;

    /// <summary>Frames the recording covers.</summary>
    public int FrameCount { get; }

    /// <summary>The recording ended properly (its end line is there); else it was cut short and plays up to its last event.</summary>
    public bool IsComplete { get; }

    /// <summary>The picture size the recording starts with, or null when it records none (a window replays it at that size).</summary>
    public (int Width, int Height)? FirstScreen
    {
        get
        {
            foreach (var e in _events)
            {
                if (e.Kind == Kind.Screen)
                {
                    return ((int)e.X, (int)e.Y);
                }
            }

            return null;
        }
    }

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed => _frame + 1;

    /// <summary>Every recorded frame has been played.</summary>
    public bool IsFinished => FramesPlayed >= FrameCount;

    /// <exception cref="InvalidDataException">The file is not a replay or is damaged; the message names the line.</exception>
    public static InputReplay Load(string path)
    {
        using var reader = new StreamReader(path);
        return Read(reader, path);
    }

    /// <exception cref="InvalidDataException">The text is not a replay or is damaged; the message names the line.</exception>
    public static InputReplay Read(TextReader reader, string name)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var header = new Dictionary<string, string>(StringComparer.Ordinal);
        var events = new List<Event>();
        var lineNumber = 0;
        var lastFrame = -1;
        int? end = null;
        var first = reader.ReadLine();
        lineNumber++;
        if (first is null || first.Trim() != $"{ReplayFormat.Magic} {ReplayFormat.Version}")
        {
            throw new InvalidDataException($"{name}: not a replay (the first line must be \"{ReplayFormat.Magic} {ReplayFormat.Version}\")");
        }

        for (var line = reader.ReadLine(); line is not null; line = reader.ReadLine())
        {
            lineNumber++;
            var text = line.Trim();
            if (text.Length == 0 || text[0] == '#')
            {
                continue;
            }

            InvalidDataException Bad(string why) => new($"{name}:{lineNumber}: {why}: \"{Shorten(text)}\"");
            if (end is not null)
            {
                throw Bad("nothing may follow the end line");
            }

            var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (!char.IsAsciiDigit(parts[0][0]))
            {
                if (parts[0] == "end")
                {
                    end = parts.Length == 2 && ReplayFormat.TryInt(parts[1], out var n) && n > lastFrame ? n : throw Bad("the end line needs a frame count past the last event");
                    continue;
                }

                if (events.Count > 0)
                {
                    throw Bad("header lines come before the events");
                }

                header[parts[0]] = parts.Length > 1 ? text[(parts[0].Length + 1)..].Trim() : string.Empty;
                continue;
            }

            if (!ReplayFormat.TryInt(parts[0], out var frame) || frame < lastFrame)
            {
                throw Bad("frames are whole numbers that never go back");
            }

            if (parts.Length < 2)
            {
                throw Bad("an event needs a name");
            }

            lastFrame = frame;
            events.Add(Parse(frame, parts, Bad));
        }

        var frames = end ?? (lastFrame + 1);
        return new InputReplay(header, [.. events], frames, end is not null);
    }

    /// <summary>Makes this the runtime's input source; the runtime must not have run a frame since it was set up.</summary>
    public void Attach(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (_runtime is not null)
        {
            throw new InvalidOperationException("A replay plays into one runtime, once.");
        }

        _runtime = runtime;
        runtime.InputSource = this;
    }

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var runtime = _runtime ?? throw new InvalidOperationException("The replay is not attached to a runtime.");
        _frame++;
        var lifecycle = runtime.Lifecycle;
        while (_next < _events.Length && _events[_next].Frame == _frame)
        {
            var e = _events[_next++];
            switch (e.Kind)
            {
                case Kind.Screen:
                    (_screenWidth, _screenHeight) = ((int)e.X, (int)e.Y);
                    break;
                case Kind.Dt:
                    _dt = e.X;
                    break;
                case Kind.Pointer:
                    state.ReportPointer(new Vector2(e.X, e.Y), e.Down);
                    break;
                case Kind.Key:
                    state.ReportKey((Key)e.Code, e.Down);
                    break;
                case Kind.Press:
                    state.ReportKeyPress((Key)e.Code);
                    break;
                case Kind.Pad:
                    state.ReportGamepad(e.Down);
                    break;
                case Kind.Button:
                    state.ReportGamepadButton((GamepadButton)e.Code, e.Down);
                    break;
                case Kind.Stick:
                    state.ReportLeftStick(new Vector2(e.X, e.Y));
                    break;
                case Kind.Focus:
                    _focus = e.Down;
                    break;
                case Kind.Minimised:
                    _minimised = e.Down;
                    break;
                case Kind.Quit:
                    _quitRecorded = true;
                    lifecycle.RequestQuit();
                    break;
            }
        }

        // The recording's facts over the host's: a window replaying does not pass on its own size,
        // frame times or focus.
        if (_screenWidth > 0)
        {
            runtime.Screen.Width = _screenWidth;
            runtime.Screen.Height = _screenHeight;
        }

        runtime.Clock.CaptureDeltaTime = _dt;
        lifecycle.ReportFocus(_focus ?? lifecycle.HasFocus);
        lifecycle.ReportMinimised(_minimised ?? lifecycle.IsPaused);
        if (!_quitRecorded && _frame >= FrameCount - 1)
        {
            lifecycle.RequestQuit();
        }
    }

    private static Event Parse(int frame, string[] p, Func<string, InvalidDataException> bad)
    {
        var what = p[1];
        bool Args(int n) => p.Length == n + 2;
        float Real(int i) => ReplayFormat.TryReal(p[i + 2], out var v) ? v : throw bad("not a number");
        bool Flag(int i) => p[i + 2] switch
        {
            "1" => true,
            "0" => false,
            _ => throw bad("a flag is 1 or 0"),
        };
        int Named<T>(int i) where T : struct, Enum => Enum.TryParse<T>(p[i + 2], ignoreCase: false, out var v) && Enum.IsDefined(v) ? Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture) : throw bad($"no {typeof(T).Name} is called that");

        return what switch
        {
            "screen" when Args(2) && ReplayFormat.TryInt(p[2], out var w) && ReplayFormat.TryInt(p[3], out var h) && w > 0 && h > 0 => new Event(frame, Kind.Screen, 0, false, w, h),
            "dt" when Args(1) && Real(0) >= 0f => new Event(frame, Kind.Dt, 0, false, Real(0), 0f),
            "pointer" when Args(3) => new Event(frame, Kind.Pointer, 0, Flag(2), Real(0), Real(1)),
            "key" when Args(2) => new Event(frame, Kind.Key, Named<Key>(0), Flag(1), 0f, 0f),
            "press" when Args(1) => new Event(frame, Kind.Press, Named<Key>(0), true, 0f, 0f),
            "pad" when Args(1) => new Event(frame, Kind.Pad, 0, Flag(0), 0f, 0f),
            "button" when Args(2) => new Event(frame, Kind.Button, Named<GamepadButton>(0), Flag(1), 0f, 0f),
            "stick" when Args(2) => new Event(frame, Kind.Stick, 0, false, Real(0), Real(1)),
            "focus" when Args(1) => new Event(frame, Kind.Focus, 0, Flag(0), 0f, 0f),
            "minimised" when Args(1) => new Event(frame, Kind.Minimised, 0, Flag(0), 0f, 0f),
            "quit" when Args(0) => new Event(frame, Kind.Quit, 0, true, 0f, 0f),
            _ => throw bad($"not an event (or wrong arguments for \"{what}\")"),
        };
    }

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..57] + "...";

    private readonly record struct Event(int Frame, Kind Kind, int Code, bool Down, float X, float Y);
}
