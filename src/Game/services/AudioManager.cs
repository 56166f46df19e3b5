using Engine.Audio;
using Tesk;

namespace Qorv;

/// <summary>
/// The app-wide player: one source for music, one for sound effects. Effects are either one-shots
/// that overlap whatever plays, or (uninterruptible) the effect source's own clip, which a later
/// uninterruptible play replaces. Music plays looped; asking for the track already playing does
/// nothing. Survives scene loads. Main thread only.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    private AudioSource _music = null!;
    private AudioSource _sfx = null!;
    private AudioClip? _currentMusic;

    public AudioSource MusicSource => _music;

    public AudioSource SfxSource => _sfx;

    public AudioClip? CurrentMusic => _currentMusic;

    public void PlayMusic(AudioClip? music)
    {
        if (music is null || music == _currentMusic)
        {
            return;
        }

        _currentMusic = music;
        _music.clip = music;
        _music.loop = true;
        _music.Play();
    }

    public void StopMusic()
    {
        _music.Stop();
        _currentMusic = null;
    }

    /// <summary>A sound effect: with <paramref name="uninterruptible"/> it becomes the effect source's own clip, else a one-shot.</summary>
    public void Play(AudioClip? clip, bool uninterruptible)
    {
        if (clip is null)
        {
            return;
        }

        if (uninterruptible)
        {
            _sfx.clip = clip;
            _sfx.Play();
        }
        else
        {
            _sfx.PlayOneShot(clip);
        }
    }

    /// <summary>A one-shot on the effect source at <paramref name="volumeScale"/> times its volume.</summary>
    public void Play(AudioClip? clip, float volumeScale)
    {
        if (clip is not null)
        {
            _sfx.PlayOneShot(clip, volumeScale);
        }
    }

    public void MuteMusic() => _music.mute = true;

    public void UnmuteMusic() => _music.mute = false;

    public bool IsMusicMuted() => _music.mute;

    public void MuteSFX() => _sfx.mute = true;

    public void UnmuteSFX() => _sfx.mute = false;

    public bool IsSFXMuted() => _sfx.mute;

    protected override void Awake()
    {
        _music = GameObject.AddComponent<AudioSource>();
        _music.playOnAwake = false;
        _music.volume = 0.5f;
        _sfx = GameObject.AddComponent<AudioSource>();
        _sfx.playOnAwake = false;
        base.Awake();
    }
}
