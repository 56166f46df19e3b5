using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What the player's pointer and keys do this frame. A source reports what is held now; the state
/// derives "pressed this frame" and "released this frame" from the previous frame. Pointer
/// positions are in window pixels with the origin at the bottom-left corner.
/// A press and release that a source reports within one frame are both kept, so no click is lost.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private readonly bool[] _previousHeld = new bool[KeyCount];
    private bool _rawPointerDown;
    private bool _queuedPress;
    private bool _queuedRelease;

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>True while the pointer press of this frame was taken by the UI; the 3D scene ignores it.</summary>
    public bool PointerOverUi { get; set; }

    public bool GetKey(Key key) => _held[(int)key];

    public bool GetKeyDown(Key key) => _pressed[(int)key];

    public bool GetKeyUp(Key key) => _released[(int)key];

    /// <summary>Source side: the pointer is at <paramref name="position"/>, held or not.</summary>
    public void ReportPointer(Vector2 position, bool down)
    {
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

    public void ReportKey(Key key, bool down) => _held[(int)key] = down;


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
            _pressed[i] = _held[i] && !_previousHeld[i];
            _released[i] = !_held[i] && _previousHeld[i];
            _previousHeld[i] = _held[i];
        }

        PointerOverUi = false;
    }
}
