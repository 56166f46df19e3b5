using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input for tests and bots: press and let go of the pointer, keys and gamepad buttons, step a
/// frame, and the frame sees it as if a player had done it. Everything done between two frames
/// reaches the next one in order, as a window's event queue would deliver it: a key pressed and
/// let go before a step is a press shorter than a frame (<see cref="Tap"/>), and so is a click.
/// Nothing happens by itself; what is held stays held until let go.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>();
    private readonly HashSet<Key> _keys = [];
    private readonly List<Key> _keyPresses = [];
    private readonly List<(Vector2 Position, bool Down)> _pointerEvents = [];
    private readonly HashSet<GamepadButton> _buttons = [];
    private Vector2 _position;
    private bool _down;
    private bool _gamepad;
    private Vector2 _stick;

    public Vector2 Position => _position;

    public bool IsKeyHeld(Key key) => _keys.Contains(key);

    public void MoveTo(Vector2 pixels) => _position = pixels;

    public void Press(Vector2 pixels)
    {
        _position = pixels;
        _down = true;
        _pointerEvents.Add((pixels, true));
    }

    public void Release()
    {
        _down = false;
        _pointerEvents.Add((_position, false));
    }

    public void KeyDown(Key key)
    {
        if (_keys.Add(key))
        {
            _keyPresses.Add(key);
        }
    }

    public void KeyUp(Key key) => _keys.Remove(key);

    /// <summary>Presses and lets go of <paramref name="key"/> before the next frame.</summary>
    public void Tap(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>Plugs a gamepad in or pulls it out (which lets go of its buttons and centres its stick).</summary>
    public void ConnectGamepad(bool connected)
    {
        _gamepad = connected;
        if (!connected)
        {
            _buttons.Clear();
            _stick = Vector2.Zero;
        }
    }

    public void ButtonDown(GamepadButton button) => _buttons.Add(button);

    public void ButtonUp(GamepadButton button) => _buttons.Remove(button);

    public void SetLeftStick(Vector2 value) => _stick = value;

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        for (var i = 0; i < _pointerEvents.Count; i++)
        {
            state.ReportPointer(_pointerEvents[i].Position, _pointerEvents[i].Down);
        }

        _pointerEvents.Clear();
        state.ReportPointer(_position, _down);
        for (var i = 0; i < _keyPresses.Count; i++)
        {
            state.ReportKeyPress(_keyPresses[i]);
        }

        _keyPresses.Clear();
        foreach (var k in AllKeys)
        {
            state.ReportKey(k, _keys.Contains(k));
        }

        state.ReportGamepad(_gamepad);
        if (_gamepad)
        {
            foreach (var b in AllButtons)
            {
                state.ReportGamepadButton(b, _buttons.Contains(b));
            }

            state.ReportLeftStick(_stick);
        }
    }
}
