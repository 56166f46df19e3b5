namespace Engine.Audio;

/// <summary>
/// Where sound goes. The window backend plays through the sound card; headless runs and machines
/// without one use <see cref="SilentAudioDevice"/>, which accepts everything and plays nothing.
/// <para>
/// Main thread only. Clips are loaded once per device (<see cref="Load"/> is idempotent and cheap
/// for a clip it already knows) and stay loaded until the device is disposed. Voices are handles to
/// one play of a clip; a handle whose play has ended, or whose channel was reused for a later play,
/// is stale, and every call with a stale or empty handle does nothing. The engine keeps its own
/// account of what is playing (<see cref="AudioSource.IsPlaying"/>); the device only makes noise.
/// </para>
/// <see cref="Update"/> runs once per frame after the frame's work (the engine arranges it for
/// every runtime that has audio sources); devices that stream audio refill their buffers there.
/// Give a runtime its device before anything plays: voices are not moved from one device to another.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when sound really reaches a speaker.</summary>
    bool IsReal { get; }

    /// <summary>Volume of everything the device plays, 0..1 (the player's master volume).</summary>
    float MasterVolume { get; set; }

    /// <summary>Silences the whole device without stopping anything (the player's sound toggle).</summary>
    bool IsMuted { get; set; }

    /// <summary>Makes <paramref name="clip"/> playable; a clip that cannot be loaded is logged once and plays nothing.</summary>
    AudioClipHandle Load(AudioClip clip);

    /// <summary>Starts one play of a loaded clip; <paramref name="volume"/> 0..1, <paramref name="pitch"/> &gt; 0 (2 = an octave up, twice as fast).</summary>
    AudioVoice Play(AudioClipHandle clip, float volume, float pitch, bool loop);

    void Stop(AudioVoice voice);

    void SetVolume(AudioVoice voice, float volume);

    void SetPitch(AudioVoice voice, float pitch);

    /// <summary>Whether the device is still sounding the voice (always false on a silent device).</summary>
    bool IsPlaying(AudioVoice voice);

    void Update();
}
