using Engine.Haptics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Haptic pulses on the rumble motors of the first connected gamepad (both motors at the same
/// strength). Without a gamepad every pulse is refused, silently. raylib warns on every call where
/// its platform layer has no rumble, so the call runs with its log quietened. Needs the open
/// window (raylib polls gamepads with it); main thread only.
/// </summary>
public sealed class GamepadRumble : IHapticDevice
{
    private const int MaxGamepads = 4;

    public bool IsConnected => FirstGamepad() >= 0;

    public bool Pulse(float strength, float seconds)
    {
        var pad = FirstGamepad();
        if (pad < 0 || !(strength > 0f) || !(seconds > 0f))
        {
            return false;
        }

        var s = Math.Clamp(strength, 0f, 1f);
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            Rl.SetGamepadVibration(pad, s, s, seconds);
        }
        finally
        {
            Rl.SetTraceLogLevel(RaylibHost.TraceLevel);
        }

        return true;
    }

    private static int FirstGamepad()
    {
        for (var i = 0; i < MaxGamepads; i++)
        {
            if (Rl.IsGamepadAvailable(i))
            {
                return i;
            }
        }

        return -1;
    }
}
