namespace Engine.Haptics;

/// <summary>
/// Where a haptic pulse goes. The window backend sends it to a connected gamepad's rumble motors;
/// headless runs and machines without a gamepad use <see cref="NoHapticDevice"/>, which takes
/// nothing. Main thread only; a pulse never blocks.
/// </summary>
public interface IHapticDevice
{
    /// <summary>True while a device that can vibrate is connected.</summary>
    bool IsConnected { get; }

    /// <summary>
    /// Vibrates at <paramref name="strength"/> (0..1) for <paramref name="seconds"/>, replacing a
    /// pulse still running. False when nothing took it (no device connected).
    /// </summary>
    bool Pulse(float strength, float seconds);
}
