using Engine.Input;

namespace Cairnix;

/// <summary>
/// A held direction that repeats, as a keyboard does: the press counts at once, then again after
/// <see cref="repeatDelay"/> and every <see cref="repeatInterval"/> while the same direction alone
/// stays held; letting go, or holding the other way too, ends it. Plain state, main thread only.
/// </summary>
public sealed class HeldRepeat
{
    /// <summary>Seconds a direction is held before it repeats.</summary>
    public float repeatDelay = 0.4f;

    /// <summary>Seconds between repeats while held.</summary>
    public float repeatInterval = 0.12f;

    private int _held;
    private float _heldFor;
    private float _nextRepeat;

    /// <summary>
    /// This frame's step of Up/W and Down/S, the d-pad or the left stick (<paramref name="stickY"/> its
    /// direction after hysteresis, <paramref name="stickYPushed"/> whether it was pushed this frame):
    /// +1 up, −1 down, 0 none; <paramref name="seconds"/> the frame's unscaled time.
    /// </summary>
    public int ReadVertical(InputState input, int stickY, bool stickYPushed, float seconds)
    {
        ArgumentNullException.ThrowIfNull(input);
        var upPressed = input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W) || input.GetButtonDown(GamepadButton.DPadUp) || (stickYPushed && stickY > 0);
        var downPressed = input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S) || input.GetButtonDown(GamepadButton.DPadDown) || (stickYPushed && stickY < 0);
        var upHeld = input.GetKey(Key.Up) || input.GetKey(Key.W) || input.GetButton(GamepadButton.DPadUp) || stickY > 0;
        var downHeld = input.GetKey(Key.Down) || input.GetKey(Key.S) || input.GetButton(GamepadButton.DPadDown) || stickY < 0;
        return Read(Axis(upPressed, downPressed), Axis(upHeld, downHeld), seconds);
    }

    /// <summary>+1 for the first direction alone, −1 for the second alone, 0 for neither or both.</summary>
    public static int Axis(bool first, bool second) => first == second ? 0 : first ? 1 : -1;

    /// <summary>
    /// This frame's step (−1, 0 or +1): <paramref name="pressed"/> is the direction pressed this frame
    /// (0 for none or both), <paramref name="held"/> the direction held alone (0 for none or both),
    /// <paramref name="seconds"/> the frame's unscaled time.
    /// </summary>
    public int Read(int pressed, int held, float seconds)
    {
        if (pressed != 0)
        {
            _held = pressed;
            _heldFor = 0f;
            _nextRepeat = repeatDelay;
            return pressed;
        }

        if (_held == 0 || held != _held)
        {
            _held = 0;
            return 0;
        }

        _heldFor += seconds;
        if (_heldFor < _nextRepeat)
        {
            return 0;
        }

        _nextRepeat += repeatInterval;
        return _held;
    }
}
