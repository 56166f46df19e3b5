using Engine.Input;

namespace Cairnix;

/// <summary>
/// Turns keys and the gamepad into board commands, once a frame: Up/W and Down/S (or the d-pad or
/// the left stick up and down) move the selection, repeating while held; Left/A and Right/D (or the
/// d-pad or the stick to the side) throw, once per press; the gamepad's left, upper and right face
/// buttons are the power-ups 1, 2 and 3 (the keys 1, 2 and 3 are the run flow's). The stick counts
/// as pushed beyond <see cref="stickPress"/> and as let go below <see cref="stickRelease"/>, so a
/// stick resting near the threshold does not flicker. Plain state, main thread only.
/// </summary>
public sealed class BoardControls
{
    /// <summary>How a held move repeats.</summary>
    public readonly HeldRepeat repeat = new();

    public float stickPress = 0.6f;
    public float stickRelease = 0.35f;

    private int _stickY;
    private int _stickX;

    /// <summary>Reads this frame's commands; <paramref name="seconds"/> is the frame's unscaled time, for the repeat.</summary>
    public BoardCommands Read(InputState input, float seconds)
    {
        ArgumentNullException.ThrowIfNull(input);
        var stickY = StickDirection(input.LeftStick.Y, ref _stickY, out var stickYPushed);
        var stickX = StickDirection(input.LeftStick.X, ref _stickX, out var stickXPushed);

        var move = repeat.ReadVertical(input, stickY, stickYPushed, seconds);

        var left = input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) || input.GetButtonDown(GamepadButton.DPadLeft) || (stickXPushed && stickX < 0);
        var right = input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || input.GetButtonDown(GamepadButton.DPadRight) || (stickXPushed && stickX > 0);
        var throwTo = left && !right ? Direction.Left : right && !left ? Direction.Right : Direction.None;

        var powerUp = input.GetButtonDown(GamepadButton.West) ? 1
            : input.GetButtonDown(GamepadButton.North) ? 2
            : input.GetButtonDown(GamepadButton.East) ? 3
            : 0;
        return new BoardCommands(move, throwTo, powerUp);
    }

    private int StickDirection(float value, ref int state, out bool pushed) => StickAxis.Direction(value, stickPress, stickRelease, ref state, out pushed);
}
