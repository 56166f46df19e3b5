using Engine.Audio;
using Engine.Core;
using Tesk;

namespace Qorv;

/// <summary>
/// The app-wide player: one source for music, one for sound effects; survives scene loads, so the
/// music plays on across a reload of the game scene.
/// <para>
/// Music requests queue up and play one after another. A change fades the current track out and the
/// new one in, stepped per frame (not per second): the fade level v falls by a quarter of itself
/// each frame until it is 0.1 or less (9 frames from full), then the new track starts and v rises
/// by a quarter of what is left to 1 until it is 0.9 or more, then it is exactly 1. The first track
/// of a run skips the fade-out and rises from <see cref="startFade"/>. The music source's volume is
/// v × <see cref="musicVolume"/>, the music's level in the mix. Asking for the track that is current
/// does nothing; a track asked for while it is still fading in waits its turn and then ends at once.
/// </para>
/// <para>
/// Effects are one-shots that overlap whatever plays, or (uninterruptible) the effect source's own
/// clip, which the next uninterruptible play replaces. Mutes live on the two sources; the hub
/// applies the player's settings. Sources left unset by the scene are made with defaults.
/// Main thread only.
/// </para>
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    /// <summary>Kept from the original mix; music fades to a full level of 1, and the mix is <see cref="musicVolume"/>.</summary>
    public const float MaxVolume = 0.5f;

    public AudioSource audioSource = null!;
    public AudioSource sfxAudioSource = null!;

    /// <summary>The music's level in the mix at full fade, 0..1.</summary>
    public float musicVolume = 0.35f;

    /// <summary>The fade level the first track of a run starts from.</summary>
    public float startFade;

    private readonly List<AudioClip> _musicQueue = new(4);
    private AudioClip? _currentMusic;
    private bool _isMusicTransitioning;
    private float _fade;
    private float _appliedMusicVolume = -1f;

    /// <summary>The music source.</summary>
    public AudioSource MusicSource => audioSource;

    public AudioSource SfxSource => sfxAudioSource;

    /// <summary>The track that finished fading in last, or null.</summary>
    public AudioClip? CurrentMusic => _currentMusic;

    /// <summary>A music change (fade out, switch, fade in) is running.</summary>
    public bool IsMusicTransitioning => _isMusicTransitioning;

    /// <summary>The music's fade level v, 0..1.</summary>
    public float MusicFade
    {
        get => _fade;
        private set
        {
            _fade = value;
            ApplyMusicVolume();
        }
    }

    /// <summary>Requests waiting for their change, oldest first.</summary>
    public int QueuedMusicCount => _musicQueue.Count;

    /// <summary>Queues <paramref name="music"/> unless it is the current track.</summary>
    public void PlayMusic(AudioClip? music)
    {
        if (music is null || music == _currentMusic)
        {
            return;
        }

        _musicQueue.Add(music);
    }

    public void StopMusic()
    {
        audioSource.Stop();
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
            sfxAudioSource.clip = clip;
            sfxAudioSource.Play();
        }
        else
        {
            sfxAudioSource.PlayOneShot(clip);
        }
    }

    /// <summary>A one-shot on the effect source at <paramref name="volumeScale"/> times its volume.</summary>
    public void Play(AudioClip? clip, float volumeScale)
    {
        if (clip is not null)
        {
            sfxAudioSource.PlayOneShot(clip, volumeScale);
        }
    }

    public void MuteMusic() => audioSource.mute = true;

    public void UnmuteMusic() => audioSource.mute = false;

    public bool IsMusicMuted() => audioSource.mute;

    public void MuteSFX() => sfxAudioSource.mute = true;

    public void UnmuteSFX() => sfxAudioSource.mute = false;

    public bool IsSFXMuted() => sfxAudioSource.mute;

    protected override void Awake()
    {
        base.Awake();
        if (GameObject.MarkedForDestroy)
        {
            return;
        }

        audioSource ??= NewSource();
        sfxAudioSource ??= NewSource();
        audioSource.loop = true;
        MusicFade = startFade;
    }

    protected override void Update()
    {
        if (_musicQueue.Count > 0 && !_isMusicTransitioning)
        {
            var next = _musicQueue[0];
            _musicQueue.RemoveAt(0);
            StartRoutine(ChangeMusic(next));
        }

        // The mix level may be set by scene data at any time; the source follows without a jump in the fade.
        if (musicVolume != _appliedMusicVolume)
        {
            ApplyMusicVolume();
        }
    }

    private IEnumerator<object?> ChangeMusic(AudioClip music)
    {
        if (_isMusicTransitioning || music == _currentMusic)
        {
            yield break;
        }

        _isMusicTransitioning = true;
        if (_currentMusic is not null)
        {
            while (MusicFade > 0.1f)
            {
                MusicFade -= 0.25f * MusicFade;
                yield return null;
            }

            MusicFade = 0f;
        }

        audioSource.clip = music;
        audioSource.Play();
        while (MusicFade < 0.9f)
        {
            MusicFade += 0.25f * (1f - MusicFade);
            yield return null;
        }

        MusicFade = 1f;
        _currentMusic = music;
        _isMusicTransitioning = false;
    }

    private void ApplyMusicVolume()
    {
        _appliedMusicVolume = musicVolume;
        if (audioSource is not null)
        {
            audioSource.volume = _fade * Math.Clamp(musicVolume, 0f, 1f);
        }
    }

    private AudioSource NewSource()
    {
        var source = GameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        return source;
    }
}
