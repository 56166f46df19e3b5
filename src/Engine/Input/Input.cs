/*
 * Forwards each query to the current runtime's InputState, which works out presses and releases
 * once per frame in BeginFrame, so repeated calls within a frame agree.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>Static view of the current runtime's input for game code. Button 0 is the primary pointer.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on every call, so nothing here outlives a change of runtime.
    /// </summary>
    private static InputState S => Runtime.Current.Input;

    public static Vector2 MousePosition => S.PointerPosition;

    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerPressed;

    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;

    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerReleased;

    public static bool GetKey(Key key) => S.GetKey(key);

    /// <summary>
    /// True again without a GetKeyUp between when a queued press arrives for a key still held.
    /// </summary>
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);

    public static bool GamepadConnected => S.GamepadConnected;

    public static Vector2 GamepadLeftStick => S.LeftStick;

    public static bool GetGamepadButton(GamepadButton button) => S.GetButton(button);

    public static bool GetGamepadButtonDown(GamepadButton button) => S.GetButtonDown(button);

    /// <summary>
    /// Also true for held buttons in the frame that sees the gamepad unplugged.
    /// </summary>
    public static bool GetGamepadButtonUp(GamepadButton button) => S.GetButtonUp(button);
}
