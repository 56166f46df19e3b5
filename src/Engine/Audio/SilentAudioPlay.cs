namespace Engine.Audio;

/// <summary>What a <see cref="SilentAudioDevice"/> was asked to play, with the volume and pitch it holds now.</summary>
public readonly record struct SilentAudioPlay(
    AudioVoice Voice,
    AudioClip Clip,
    float Volume,
    float Pitch,
    bool Loop,
    bool Stopped)
{
    public string ClipName => Clip.Name;
}
