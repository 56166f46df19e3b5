using System.Numerics;
using Engine.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The player's mouse, keyboard and gamepad as raylib saw them. raylib gathers the window's events
/// when the host polls them after presenting; the host calls <see cref="Capture"/> once before each frame, which drains the
/// key queue (every key that went down since, even one already let go) and reads what is held now;
/// <see cref="Poll"/> hands that to the game. Mouse buttons and gamepads have no queue in raylib:
/// they are read as held at the capture. The pointer is reported in the game picture's pixels with
/// the origin at its bottom-left corner; outside the picture (on the border) the coordinates run
/// past its edges. The gamepad is the first one raylib sees. Main thread only.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private const int GamepadSlots = 4;

    /// <summary>raylib keeps at most this many key presses between two polls.</summary>
    private const int QueueLength = 16;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<Engine.Input.GamepadButton>().Length;
    private readonly Key[] _presses = new Key[QueueLength];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _consumed = new bool[KeyCount];
    private readonly bool[] _buttons = new bool[ButtonCount];
    private Letterbox _view = new(0, 0, 1, 1);
    private int _pressCount;
    private Vector2 _pointer;
    private bool _pointerDown;
    private bool _gamepad;
    private Vector2 _stick;

    /// <summary>Whether <paramref name="key"/> went down since the capture before (the host's own keys: fullscreen).</summary>
    public bool WasPressed(Key key)
    {
        for (var i = 0; i < _pressCount; i++)
        {
            if (_presses[i] == key)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether <paramref name="key"/> was held at the last capture.</summary>
    public bool IsHeld(Key key) => _held[(int)key];

    /// <summary>
    /// Keeps <paramref name="key"/> from the game: its press this frame is dropped and it does not
    /// show as held until it has been let go (the host's own keys, such as Alt+Enter).
    /// </summary>
    public void Consume(Key key)
    {
        var kept = 0;
        for (var i = 0; i < _pressCount; i++)
        {
            if (_presses[i] != key)
            {
                _presses[kept++] = _presses[i];
            }
        }

        _pressCount = kept;
        _consumed[(int)key] = true;
    }

    /// <summary>Reads raylib's input for the coming frame; the host tells where the picture is.</summary>
    internal void Capture(Letterbox view)
    {
        _view = view;
        var m = Rl.GetMousePosition();
        var scale = DpiScale();
        _pointer = new Vector2((m.X * scale.X) - _view.X, (_view.Y + _view.Height) - (m.Y * scale.Y));
        _pointerDown = Rl.IsMouseButtonDown(MouseButton.Left);

        _pressCount = 0;
        for (var code = Rl.GetKeyPressed(); code != 0; code = Rl.GetKeyPressed())
        {
            var key = KeyMap.FromRaylib(code);
            if (key != Key.None && _pressCount < _presses.Length)
            {
                _presses[_pressCount++] = key;
            }
        }

        var pairs = KeyMap.Pairs;
        for (var i = 0; i < pairs.Length; i++)
        {
            var k = (int)pairs[i].Key;
            _held[k] = Rl.IsKeyDown(pairs[i].Raylib);
            _consumed[k] &= _held[k];
        }

        var pad = FirstGamepad();
        _gamepad = pad >= 0;
        if (_gamepad)
        {
            var buttons = KeyMap.Buttons;
            for (var i = 0; i < buttons.Length; i++)
            {
                _buttons[(int)buttons[i].Button] = Rl.IsGamepadButtonDown(pad, buttons[i].Raylib);
            }

            // raylib counts the stick's y downwards; the engine counts it up.
            _stick = new Vector2(Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        }
    }

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.ReportPointer(_pointer, _pointerDown);
        for (var i = 0; i < _pressCount; i++)
        {
            state.ReportKeyPress(_presses[i]);
        }

        var pairs = KeyMap.Pairs;
        for (var i = 0; i < pairs.Length; i++)
        {
            var key = pairs[i].Key;
            state.ReportKey(key, _held[(int)key] && !_consumed[(int)key]);
        }

        state.ReportGamepad(_gamepad);
        if (_gamepad)
        {
            var buttons = KeyMap.Buttons;
            for (var i = 0; i < buttons.Length; i++)
            {
                var b = buttons[i].Button;
                state.ReportGamepadButton(b, _buttons[(int)b]);
            }

            state.ReportLeftStick(_stick);
        }
    }

    private static int FirstGamepad()
    {
        for (var i = 0; i < GamepadSlots; i++)
        {
            if (Rl.IsGamepadAvailable(i))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Mouse positions come in screen units; the picture is laid out in render pixels (they differ on a scaled display).</summary>
    private static Vector2 DpiScale()
    {
        var sw = Rl.GetScreenWidth();
        var sh = Rl.GetScreenHeight();
        return sw > 0 && sh > 0 ? new Vector2(Rl.GetRenderWidth() / (float)sw, Rl.GetRenderHeight() / (float)sh) : Vector2.One;
    }
}
