using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What the player's pointer, keys and gamepad do this frame. A source reports what is held now
/// and, from the window's key queue, which keys were pressed since the last poll; the state
/// derives "pressed this frame" and "released this frame" from that and from the previous frame.
/// Pointer positions are in the game picture's pixels with the origin at the bottom-left corner;
/// the gamepad's stick runs from −1 to 1 with +y up.
/// <para>
/// Nothing short is lost: a click, or a key pressed and let go within one frame, shows as pressed
/// (and held) in the frame after it happened and as released in the frame after that. A key let
/// go and pressed again within one frame shows a fresh press.
/// </para>
/// Reports persist: a source need only report what changed. Main thread only: the runtime polls
/// the source, then calls <see cref="BeginFrame"/>, at the start of each frame.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    private readonly bool[] _rawKey = new bool[KeyCount];
    private readonly bool[] _queuedKeyPress = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private readonly bool[] _rawButton = new bool[ButtonCount];
    private readonly bool[] _button = new bool[ButtonCount];
    private readonly bool[] _buttonPressed = new bool[ButtonCount];
    private readonly bool[] _buttonReleased = new bool[ButtonCount];
    private bool _rawPointerDown;
    private bool _queuedPress;
    private bool _queuedRelease;
    private bool _rawGamepad;
    private Vector2 _rawStick;

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>True while the pointer press of this frame was taken by the UI; the 3D scene ignores it.</summary>
    public bool PointerOverUi { get; set; }

    /// <summary>A gamepad is plugged in (the first one the window sees).</summary>
    public bool GamepadConnected { get; private set; }

    /// <summary>The gamepad's left stick, each axis −1 … 1, +x right and +y up; zero without a gamepad.</summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>Sees every report before it is applied (the replay recorder); null for none.</summary>
    public IInputReportListener? ReportListener { get; set; }

    public bool GetKey(Key key) => _held[(int)key];

    public bool GetKeyDown(Key key) => _pressed[(int)key];

    public bool GetKeyUp(Key key) => _released[(int)key];

    public bool GetButton(GamepadButton button) => _button[(int)button];

    public bool GetButtonDown(GamepadButton button) => _buttonPressed[(int)button];

    public bool GetButtonUp(GamepadButton button) => _buttonReleased[(int)button];

    /// <summary>Source side: the pointer is at <paramref name="position"/>, held or not.</summary>
    public void ReportPointer(Vector2 position, bool down)
    {
        ReportListener?.PointerReported(position, down);
        PointerPosition = position;
        if (down && !_rawPointerDown)
        {
            _queuedPress = true;
        }
        else if (!down && _rawPointerDown)
        {
            _queuedRelease = true;
        }

        _rawPointerDown = down;
    }

    /// <summary>Source side: <paramref name="key"/> is held now, or not.</summary>
    public void ReportKey(Key key, bool down)
    {
        ReportListener?.KeyReported(key, down);
        _rawKey[(int)key] = down;
    }

    /// <summary>Source side: the window's queue says <paramref name="key"/> went down since the last poll (it may be up again already).</summary>
    public void ReportKeyPress(Key key)
    {
        ReportListener?.KeyPressReported(key);
        _queuedKeyPress[(int)key] = true;
    }

    /// <summary>Source side: whether a gamepad is plugged in; unplugging lets go of all its buttons and centres the stick.</summary>
    public void ReportGamepad(bool connected)
    {
        ReportListener?.GamepadReported(connected);
        _rawGamepad = connected;
        if (!connected)
        {
            Array.Clear(_rawButton);
            _rawStick = Vector2.Zero;
        }
    }

    public void ReportGamepadButton(GamepadButton button, bool down)
    {
        ReportListener?.GamepadButtonReported(button, down);
        _rawButton[(int)button] = down && _rawGamepad;
    }

    public void ReportLeftStick(Vector2 value)
    {
        ReportListener?.LeftStickReported(value);
        _rawStick = _rawGamepad ? value : Vector2.Zero;
    }

    /// <summary>Turns what the source reported since the last frame into this frame's edges.</summary>
    internal void BeginFrame()
    {
        PointerPressed = _queuedPress;
        PointerReleased = _queuedRelease;
        PointerHeld = _rawPointerDown || (_queuedPress && _queuedRelease);
        _queuedPress = false;
        _queuedRelease = false;
        if (PointerPressed && PointerReleased && !_rawPointerDown)
        {
            // Pressed and let go within one frame: this frame sees the press, the next the release.
            PointerReleased = false;
            _queuedRelease = true;
        }

        for (var i = 0; i < KeyCount; i++)
        {
            // A queued press counts as held for this frame even when the key is already up again.
            var wasHeld = _held[i];
            var held = _rawKey[i] || _queuedKeyPress[i];
            _pressed[i] = _queuedKeyPress[i] || (held && !wasHeld);
            _released[i] = !held && wasHeld;
            _held[i] = held;
            _queuedKeyPress[i] = false;
        }

        GamepadConnected = _rawGamepad;
        LeftStick = _rawStick;
        for (var i = 0; i < ButtonCount; i++)
        {
            var wasHeld = _button[i];
            _button[i] = _rawButton[i];
            _buttonPressed[i] = _button[i] && !wasHeld;
            _buttonReleased[i] = !_button[i] && wasHeld;
        }

        PointerOverUi = false;
    }
}
