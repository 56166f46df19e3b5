using Engine.Core;
using Engine.Platform;

namespace Engine.Audio;

/// <summary>
/// Plays clips on the runtime's <see cref="Runtime.Audio"/> device: its own <see cref="clip"/>
/// (<see cref="Play"/>, one at a time, restarted by each call) and any number of overlapping
/// one-shots (<see cref="PlayOneShot"/>, up to <see cref="MaxOneShots"/>; a further one replaces the
/// oldest).
/// <para>
/// Playback time is kept here, in real (unscaled) seconds, so <see cref="IsPlaying"/> is the same
/// with a silent device as with a sound card: a play lasts the clip's length divided by its pitch,
/// starts counting in the frame after the one it was started in, and a looping own clip plays until
/// stopped. The fields are read once a frame in LateUpdate (after updates, routines and tweens) and
/// passed to the device: <see cref="volume"/> and <see cref="mute"/> reach every voice of the source,
/// <see cref="pitch"/> reaches the own clip (a one-shot keeps the pitch it started with, so a
/// sequence of plays at rising pitches each sound at their own); <see cref="loop"/> and a change of
/// <see cref="clip"/> take effect at the next <see cref="Play"/>. Muting keeps time running.
/// </para>
/// <para>
/// Only an active and enabled source plays; asking an inactive one logs a warning and does nothing.
/// Deactivating, disabling or destroying the source stops all its sound. With
/// <see cref="playOnAwake"/> the own clip starts each time the source becomes active and enabled.
/// A copy of a source starts silent. Main thread only.
/// </para>
/// </summary>
public sealed class AudioSource : Component
{
    public const int MaxOneShots = 16;
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 4f;

    // Plays ending within this much of the clip's end count as ended (float frame times).
    private const double EndTolerance = 1e-5;

    public AudioClip? clip;

    /// <summary>0..1.</summary>
    public float volume = 1f;

    /// <summary>Playback speed and pitch, <see cref="MinPitch"/>..<see cref="MaxPitch"/>; 2 is an octave up and half as long.</summary>
    public float pitch = 1f;
    public bool mute;
    public bool loop;
    public bool playOnAwake = true;

    private Voice _main;
    private Voice[] _oneShots = new Voice[MaxOneShots];
    private int _oneShotCount;

    /// <summary>True while the own clip or any one-shot of this source is sounding.</summary>
    public bool IsPlaying => _main.active || _oneShotCount > 0;

    /// <summary>Seconds into the own clip (of the clip's own time line), 0 when it is not playing.</summary>
    public float Time => _main.active ? (float)_main.position : 0f;

    /// <summary>One-shots of this source still sounding.</summary>
    public int OneShotCount => _oneShotCount;

    /// <summary>Starts <see cref="clip"/> from its beginning, replacing an earlier play of it; one-shots go on.</summary>
    public void Play()
    {
        if (!CanPlay(clip))
        {
            return;
        }

        StopVoice(ref _main);
        _main = StartVoice(clip!, 1f, ClampPitch(pitch), loop);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever else this source plays, at <paramref name="volumeScale"/> times its volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay(oneShot))
        {
            return;
        }

        if (_oneShotCount == MaxOneShots)
        {
            StopVoice(ref _oneShots[0]);
            RemoveOneShotAt(0);
        }

        _oneShots[_oneShotCount++] = StartVoice(oneShot!, Math.Max(0f, volumeScale), ClampPitch(pitch), looping: false);
    }

    /// <summary>Stops the own clip and every one-shot.</summary>
    public void Stop()
    {
        StopVoice(ref _main);
        for (var i = 0; i < _oneShotCount; i++)
        {
            StopVoice(ref _oneShots[i]);
        }

        _oneShotCount = 0;
    }

    protected internal override void Awake() => AudioPump.Attach(Runtime);

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void LateUpdate()
    {
        var frame = Runtime.Clock.FrameCount;
        var dt = Runtime.Clock.UnscaledDeltaTime;
        var device = Runtime.Audio;
        var level = mute ? 0f : Math.Clamp(volume, 0f, 1f);
        if (_main.active)
        {
            _main.pitch = ClampPitch(pitch);
            if (Advance(ref _main, frame, dt))
            {
                Sync(device, ref _main, level);
            }
        }

        for (var i = 0; i < _oneShotCount; i++)
        {
            if (Advance(ref _oneShots[i], frame, dt))
            {
                Sync(device, ref _oneShots[i], level);
            }
            else
            {
                RemoveOneShotAt(i);
                i--;
            }
        }
    }

    protected internal override void OnCloned(CloneMap map)
    {
        _main = default;
        _oneShots = new Voice[MaxOneShots];
        _oneShotCount = 0;
    }

    private static float ClampPitch(float p) => float.IsFinite(p) ? Math.Clamp(p, MinPitch, MaxPitch) : 1f;

    // Moves a voice along by this frame's time; false once it has ended (the device lets it ring out).
    private static bool Advance(ref Voice v, int frame, float dt)
    {
        if (v.startFrame == frame)
        {
            return true;
        }

        v.position += (double)dt * v.pitch;
        if (v.position + EndTolerance < v.length)
        {
            return true;
        }

        if (v.loop)
        {
            v.position %= v.length;
            return true;
        }

        v = default;
        return false;
    }

    private static void Sync(IAudioDevice device, ref Voice v, float level)
    {
        var target = level * v.volumeScale;
        if (target != v.sentVolume)
        {
            v.sentVolume = target;
            device.SetVolume(v.handle, Math.Min(target, 1f));
        }

        if (v.pitch != v.sentPitch)
        {
            v.sentPitch = v.pitch;
            device.SetPitch(v.handle, v.pitch);
        }
    }

    private bool CanPlay(AudioClip? c)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio source \"{Name}\" cannot play while it is inactive or disabled.");
            return false;
        }

        if (c is null)
        {
            Log.Warning($"Audio source \"{Name}\" has no clip to play.");
            return false;
        }

        return c.FrameCount > 0;
    }

    private Voice StartVoice(AudioClip c, float volumeScale, float p, bool looping)
    {
        var device = Runtime.Audio;
        var level = (mute ? 0f : Math.Clamp(volume, 0f, 1f)) * volumeScale;
        var handle = device.Play(device.Load(c), Math.Min(level, 1f), p, looping);
        return new Voice
        {
            handle = handle,
            active = true,
            length = c.Length,
            pitch = p,
            sentPitch = p,
            volumeScale = volumeScale,
            sentVolume = level,
            loop = looping,
            startFrame = Runtime.Clock.FrameCount,
        };
    }

    private void StopVoice(ref Voice v)
    {
        if (v.active)
        {
            Runtime.Audio.Stop(v.handle);
        }

        v = default;
    }

    private void RemoveOneShotAt(int index)
    {
        _oneShotCount--;
        Array.Copy(_oneShots, index + 1, _oneShots, index, _oneShotCount - index);
        _oneShots[_oneShotCount] = default;
    }

    private struct Voice
    {
        public AudioVoice handle;
        public bool active;
        public bool loop;
        public double position;
        public double length;
        public float pitch;
        public float sentPitch;
        public float volumeScale;
        public float sentVolume;
        public int startFrame;
    }
}
