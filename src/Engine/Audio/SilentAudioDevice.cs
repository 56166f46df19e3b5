namespace Engine.Audio;

/// <summary>An audio device that plays nothing, for headless runs and machines without sound.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsReal => false;
}
