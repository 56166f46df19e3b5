namespace Engine.Audio;

/// <summary>
/// Where sound goes. The window backend plays through the sound card; headless runs and machines
/// without one use <see cref="SilentAudioDevice"/>, which accepts everything and plays nothing.
/// </summary>
public interface IAudioDevice
{
    bool IsReal { get; }
}
