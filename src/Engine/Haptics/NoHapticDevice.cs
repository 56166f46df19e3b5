namespace Engine.Haptics;

/// <summary>No vibration anywhere: every pulse is refused, silently.</summary>
public sealed class NoHapticDevice : IHapticDevice
{
    public static readonly NoHapticDevice Instance = new();

    private NoHapticDevice()
    {
    }

    public bool IsConnected => false;

    public bool Pulse(float strength, float seconds) => false;
}
