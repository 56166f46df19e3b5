namespace Engine.Audio;

/// <summary>
/// One play of a clip on an <see cref="IAudioDevice"/>: the device's channel and the play's
/// generation on it, so a handle kept after its channel was reused addresses nothing.
/// <see cref="None"/> is no play.
/// </summary>
public readonly record struct AudioVoice(int Channel, int Generation)
{
    public static readonly AudioVoice None;

    public bool IsValid => Generation > 0;
}
