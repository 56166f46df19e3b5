namespace Engine.Input;

/// <summary>
/// The buttons of a gamepad in the engine's terms. Face buttons are named by where they sit, since
/// their labels differ between makes: <see cref="South"/> is the lower one (confirm), and so on.
/// </summary>
public enum GamepadButton
{
    DPadUp = 0,
    DPadDown,
    DPadLeft,
    DPadRight,
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Select,
    Start,
}
