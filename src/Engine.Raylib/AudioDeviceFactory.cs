using Engine.Audio;
using Engine.Raylib.Audio;

namespace Engine.Raylib;

/// <summary>
/// Where the window host gets its sound from: the sound card through <see cref="RaylibAudio"/> (which
/// falls back to <see cref="SilentAudioDevice"/> by itself on a machine without one), or silence when
/// sound is switched off. The host's log level is handed over so opening the card does not leave
/// raylib chattier than the host keeps it.
/// </summary>
public static class AudioDeviceFactory
{
    public static IAudioDevice Create(bool enabled) =>
        enabled ? RaylibAudio.CreateDevice(RaylibHost.TraceLevel) : new SilentAudioDevice();

    /// <summary>Closes what <see cref="Create"/> opened.</summary>
    public static void Release(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (ReferenceEquals(device, RaylibAudio.Device))
        {
            RaylibAudio.Shutdown();
        }
        else
        {
            device.Dispose();
        }
    }
}
