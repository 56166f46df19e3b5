namespace Engine.Audio;

/// <summary>A clip as one <see cref="IAudioDevice"/> knows it; <see cref="None"/> (0) is no clip.</summary>
public readonly record struct AudioClipHandle(int Id)
{
    public static readonly AudioClipHandle None;

    public bool IsValid => Id > 0;
}
