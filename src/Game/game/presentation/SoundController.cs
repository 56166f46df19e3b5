using Engine.Audio;
using Qorv;
using Tesk;

namespace Cairnix;

/// <summary>
/// The game's sound effects: one switch and one clip per sound, a merge pitch that climbs with the
/// combo, and contact plops at most one per <see cref="PlopInterval"/>. The merge and plop sounds
/// play on their own sources (their pitch changes per play); the rest go through the app's
/// <see cref="AudioManager"/>. One per game scene; main thread only.
/// </summary>
public sealed class SoundController : SceneSingleton<SoundController>
{
    /// <summary>Seconds within which a second contact sound is dropped.</summary>
    public const float PlopInterval = 0.1f;

    public const float MaxMergePitch = 2f;
    public const float SwipeVolumeScale = 1.5f;

    public bool playBgm = true;
    public bool playLose = true;
    public bool playMerge = true;
    public bool playSwipe = true;
    public bool playHighNumber = true;
    public bool playPlop = true;
    public bool playLevelUp = true;
    public bool playExplode = true;

    public AudioClip? audioBgm;
    public AudioClip? audioLose;
    public AudioClip? audioMerge;
    public AudioClip? audioSwipe;
    public AudioClip? audioHighNumber;
    public AudioClip? audioPlop;
    public AudioClip? audioLevelUp;
    public AudioClip? audioExplode;

    public AudioSource? sourceMerge;
    public AudioSource? sourcePlop;

    /// <summary>Game time of the last contact sound played (or dropped for being muted).</summary>
    public float elapsedTimePlop;

    private readonly float _mergePitchIncreasedBy = 0.2f;

    public void PlayLose()
    {
        if (playLose)
        {
            AudioManager.Instance.Play(audioLose, uninterruptible: false);
        }
    }

    public void PlayLevelUp()
    {
        if (playLevelUp)
        {
            AudioManager.Instance.Play(audioLevelUp, uninterruptible: false);
        }
    }

    public void PlayHighNumber()
    {
        if (playHighNumber)
        {
            AudioManager.Instance.Play(audioHighNumber, uninterruptible: false);
        }
    }

    public void PlayExplode()
    {
        if (playExplode)
        {
            AudioManager.Instance.Play(audioExplode, uninterruptible: false);
        }
    }

    public void PlaySwipe()
    {
        if (playSwipe)
        {
            AudioManager.Instance.Play(audioSwipe, volumeScale: SwipeVolumeScale);
        }
    }

    public void PlayMerge()
    {
        if (playMerge)
        {
            var combo = LevelController.Instance?.Combo ?? 0;
            Play(sourceMerge, MathF.Min((_mergePitchIncreasedBy * combo) + 1f, MaxMergePitch));
        }
    }

    public void PlayPlop()
    {
        if (!playPlop)
        {
            return;
        }

        var now = Runtime.Clock.Time;
        if (now - elapsedTimePlop <= PlopInterval)
        {
            return;
        }

        elapsedTimePlop = now;
        Play(sourcePlop, Runtime.Random.Range(0.5f, 1.5f));
    }

    /// <summary>Plays the source's own clip once at <paramref name="pitch"/>, over what it already plays; silent while effects are muted.</summary>
    public void Play(AudioSource? source, float pitch)
    {
        if (source is null || QorvController.IsSFXMuted)
        {
            return;
        }

        source.pitch = pitch;
        source.PlayOneShot(source.clip);
    }

    protected override void Start()
    {
        if (!playBgm)
        {
            return;
        }

        if (sourceMerge is not null)
        {
            sourceMerge.clip = audioMerge;
        }

        if (sourcePlop is not null)
        {
            sourcePlop.clip = audioPlop;
        }

        AudioManager.Instance.PlayMusic(audioBgm);
    }
}
