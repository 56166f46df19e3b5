using Engine.Core;

namespace Engine.Haptics;

/// <summary>
/// The haptic device of each runtime (a service of the runtime): <see cref="NoHapticDevice"/>
/// until the host hands in a real one with <see cref="Use"/>, before the game starts.
/// </summary>
public static class HapticDevices
{
    public static IHapticDevice Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.TryGetService<IHapticDevice>(out var device) ? device : NoHapticDevice.Instance;
    }

    /// <exception cref="InvalidOperationException">The runtime has a haptic device already.</exception>
    public static void Use(Runtime runtime, IHapticDevice device)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.SetService(device);
    }
}
