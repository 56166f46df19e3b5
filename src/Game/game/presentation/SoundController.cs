using Engine.Audio;
using Qorv;
using Tesk;

namespace Cairnix;

/// <summary>
/// The game's sound effects: one switch and one clip per sound, a merge pitch that climbs with the
/// combo, and contact plops at most one per <see cref="PlopInterval"/>. The merge and plop sounds
/// play on their own sources (their pitch changes per play); the rest go through the app's
/// <see cref="AudioManager"/>, each by its row of one table. The scene hands in the sources and the
/// board whose combo sets the merge pitch, checked when the scene starts. One per game scene; main
/// thread only.
/// </summary>
public sealed class SoundController : SceneSingleton<SoundController>
{
    /// <summary>Seconds within which a second contact sound is dropped.</summary>
    public const float PlopInterval = 0.1f;

    public const float MaxMergePitch = 2f;
    public const float SwipeVolumeScale = 1.5f;

    /// <summary>The sounds played through the app's audio manager, by switch and clip; a volume scale where the sound has one.</summary>
    private static readonly Effect[] Effects =
    [
        new(static s => s.playLose, static s => s.audioLose),
        new(static s => s.playLevelUp, static s => s.audioLevelUp),
        new(static s => s.playHighNumber, static s => s.audioHighNumber),
        new(static s => s.playExplode, static s => s.audioExplode),
        new(static s => s.playSwipe, static s => s.audioSwipe, SwipeVolumeScale),
    ];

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

    /// <summary>Scene wiring: the board whose combo raises the merge pitch.</summary>
    public LevelController? board;

    /// <summary>Game time of the last contact sound played (or dropped for being muted).</summary>
    public float elapsedTimePlop;

    private readonly float _mergePitchIncreasedBy = 0.2f;

    private enum Sound
    {
        Lose,
        LevelUp,
        HighNumber,
        Explode,
        Swipe,
    }

    public void PlayLose() => Play(Sound.Lose);

    public void PlayLevelUp() => Play(Sound.LevelUp);

    public void PlayHighNumber() => Play(Sound.HighNumber);

    public void PlayExplode() => Play(Sound.Explode);

    public void PlaySwipe() => Play(Sound.Swipe);

    public void PlayMerge()
    {
        if (playMerge)
        {
            var combo = (board ?? throw SceneWiring.Missing(this, nameof(board))).Combo;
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
        ArgumentNullException.ThrowIfNull(source);
        if (QorvController.IsSFXMuted)
        {
            return;
        }

        source.pitch = pitch;
        source.PlayOneShot(source.clip);
    }

    protected override void Start()
    {
        SceneWiring.Require(this, [(sourceMerge, nameof(sourceMerge)), (sourcePlop, nameof(sourcePlop)), (board, nameof(board))]);
        if (!playBgm)
        {
            return;
        }

        sourceMerge!.clip = audioMerge;
        sourcePlop!.clip = audioPlop;
        AudioManager.Instance.PlayMusic(audioBgm);
    }

    private void Play(Sound sound)
    {
        var effect = Effects[(int)sound];
        if (!effect.On(this))
        {
            return;
        }

        if (effect.VolumeScale is { } scale)
        {
            AudioManager.Instance.Play(effect.Clip(this), volumeScale: scale);
        }
        else
        {
            AudioManager.Instance.Play(effect.Clip(this), uninterruptible: false);
        }
    }

    private readonly record struct Effect(Func<SoundController, bool> On, Func<SoundController, AudioClip?> Clip, float? VolumeScale = null);
}
