/*
 * Plays clips through one table of channels, where a channel is either a sound voice or a music
 * stream. Load gives a clip its handle and its block of sound channels; Play picks a channel,
 * raises its generation and returns a voice made of channel index and generation. Stop, SetVolume,
 * SetPitch and IsPlaying first check that generation through Owns, so a voice whose channel has
 * been reused has no effect. Update must run regularly while loops play, and Dispose releases the
 * native objects before closing the device.
 */
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib.Audio;

/// <summary>
/// Plays through raylib's audio device, which <see cref="RaylibAudio.CreateDevice"/> has opened.
/// Each clip is loaded once into a sound with <see cref="VoicesPerClip"/> channels (the sound and
/// its aliases, sharing one sample buffer), so a clip can overlap itself that many times; a further
/// play takes over the channel that started longest ago. Looping plays stream the clip as raylib
/// music, which loops without a gap and is refilled in <see cref="Update"/>; one stream is made per
/// looping play that overlaps another of the same clip. A clip the device cannot load is logged
/// once and stays silent. Main thread only; dispose (through <see cref="RaylibAudio.Shutdown"/>)
/// before the process ends to close the device.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    public const int VoicesPerClip = 4;

    /// <summary>
    /// Keyed by object identity, so two clips with equal content are loaded separately. The value
    /// is the handle id, which is the position in _clips plus one.
    /// </summary>
    private readonly Dictionary<AudioClip, int> _clipIds = new(ReferenceEqualityComparer.Instance);
    private readonly List<ClipEntry> _clips = [];
    /// <summary>
    /// An array rather than a list, so that methods can change an element in place by ref. Channels
    /// are not removed before Dispose, which keeps the indices held by voices and clip entries
    /// good.
    /// </summary>
    private Channel[] _channels = new Channel[64];
    private int _channelCount;
    private long _playOrder;
    private float _masterVolume = 1f;
    private bool _muted;
    private bool _disposed;

    internal RaylibAudioDevice()
    {
    }

    public bool IsReal => true;

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            // While muted the new volume is only remembered: ApplyMaster keeps sending 0 until
            // IsMuted is cleared.
            _masterVolume = Math.Clamp(value, 0f, 1f);
            ApplyMaster();
        }
    }

    public bool IsMuted
    {
        get => _muted;
        set
        {
            _muted = value;
            ApplyMaster();
        }
    }

    public AudioClipHandle Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_clipIds.TryGetValue(clip, out var known))
        {
            return new AudioClipHandle(known);
        }

        var entry = new ClipEntry(clip);
        var sound = clip.HasSamples ? SoundFromSamples(clip) : Rl.LoadSound(clip.FilePath!);
        if (Rl.IsSoundValid(sound))
        {
            entry.Valid = true;
            // The clip's four channels must sit side by side, as AcquireSoundChannel walks them
            // from FirstChannel. If 4 channels exist already, this clip gets 4 to 7.
            entry.FirstChannel = _channelCount;
            AddChannel(new Channel { sound = sound });
            for (var i = 1; i < VoicesPerClip; i++)
            {
                AddChannel(new Channel { sound = Rl.LoadSoundAlias(sound), isAlias = true });
            }
        }
        else
        {
            Log.Error($"Audio clip \"{clip.Name}\" could not be loaded by the sound device{(clip.FilePath is null ? "" : $" from \"{clip.FilePath}\"")}; it stays silent.");
        }

        // A clip that failed is recorded too, so a second Load finds it and neither retries nor
        // logs again; Play sees Valid unset and returns no voice.
        _clips.Add(entry);
        _clipIds.Add(clip, _clips.Count);
        return new AudioClipHandle(_clips.Count);
    }

    public AudioVoice Play(AudioClipHandle clip, float volume, float pitch, bool loop)
    {
        if (_disposed || !clip.IsValid || clip.Id > _clips.Count || !_clips[clip.Id - 1].Valid)
        {
            return AudioVoice.None;
        }

        var entry = _clips[clip.Id - 1];
        // Acquiring may grow and replace _channels, so the ref below is taken only afterwards. A
        // loop can also be given a sound channel when streaming fails, which is why the code then
        // tests isMusic and not loop.
        var index = loop ? AcquireMusicChannel(entry) : AcquireSoundChannel(entry);
        ref var c = ref _channels[index];
        // This makes earlier voices on the channel stale: a voice holding generation 1 no longer
        // matches once the channel is at 2.
        c.generation++;
        c.order = ++_playOrder;
        volume = Math.Clamp(volume, 0f, 1f);
        if (c.isMusic)
        {
            c.music.Looping = true;
            // Stopping rewinds a reused stream so the loop starts at its beginning. Volume and
            // pitch are set on each play because the channel still has those of the last one.
            Rl.StopMusicStream(c.music);
            Rl.SetMusicVolume(c.music, volume);
            Rl.SetMusicPitch(c.music, pitch);
            Rl.PlayMusicStream(c.music);
        }
        else
        {
            Rl.SetSoundVolume(c.sound, volume);
            Rl.SetSoundPitch(c.sound, pitch);
            Rl.PlaySound(c.sound);
        }

        return new AudioVoice(index, c.generation);
    }

    public void Stop(AudioVoice voice)
    {
        if (!Owns(voice))
        {
            return;
        }

        ref var c = ref _channels[voice.Channel];
        if (c.isMusic)
        {
            Rl.StopMusicStream(c.music);
        }
        else
        {
            Rl.StopSound(c.sound);
        }
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (!Owns(voice))
        {
            return;
        }

        ref var c = ref _channels[voice.Channel];
        volume = Math.Clamp(volume, 0f, 1f);
        if (c.isMusic)
        {
            Rl.SetMusicVolume(c.music, volume);
        }
        else
        {
            Rl.SetSoundVolume(c.sound, volume);
        }
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (!Owns(voice))
        {
            return;
        }

        ref var c = ref _channels[voice.Channel];
        if (c.isMusic)
        {
            Rl.SetMusicPitch(c.music, pitch);
        }
        else
        {
            Rl.SetSoundPitch(c.sound, pitch);
        }
    }

    /// <summary>
    /// False for a sound that has ended and also for a voice whose channel another play has taken.
    /// </summary>
    public bool IsPlaying(AudioVoice voice) => Owns(voice) && IsChannelPlaying(in _channels[voice.Channel]);

    public void Update()
    {
        if (_disposed)
        {
            return;
        }

        for (var i = 0; i < _channelCount; i++)
        {
            ref var c = ref _channels[i];
            // Only streams need refilling; a sound's samples are already fully loaded.
            if (c.isMusic && Rl.IsMusicStreamPlaying(c.music))
            {
                Rl.UpdateMusicStream(c.music);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Set before the release, so later calls to Play, Stop and the like return early, while
        // Load throws.
        _disposed = true;

        // Aliases share their sound's buffer: they go first, then the sounds, then the streams.
        for (var pass = 0; pass < 3; pass++)
        {
            for (var i = 0; i < _channelCount; i++)
            {
                ref var c = ref _channels[i];
                if (pass == 0 && !c.isMusic && c.isAlias)
                {
                    Rl.UnloadSoundAlias(c.sound);
                }
                else if (pass == 1 && !c.isMusic && !c.isAlias)
                {
                    Rl.UnloadSound(c.sound);
                }
                else if (pass == 2 && c.isMusic)
                {
                    Rl.StopMusicStream(c.music);
                    Rl.UnloadMusicStream(c.music);
                }
            }
        }

        // The WAV memory can go only now that the streams reading from it are unloaded. It belongs
        // to the clip, not to a channel, as several streams may share it.
        foreach (var e in _clips)
        {
            if (e.WavData is not null)
            {
                NativeMemory.Free(e.WavData);
                e.WavData = null;
            }
        }

        _channelCount = 0;
        Rl.CloseAudioDevice();
    }

    private static Sound SoundFromSamples(AudioClip clip)
    {
        fixed (float* data = clip.Samples)
        {
            // The samples are 32-bit floats. The length is given in frames, with the channel count
            // apart, and the pointer is pinned only until this method returns.
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };

            // The sound gets its own converted copy of the samples.
            return Rl.LoadSoundFromWave(wave);
        }
    }

    private static bool IsChannelPlaying(in Channel c) =>
        c.isMusic ? Rl.IsMusicStreamPlaying(c.music) : Rl.IsSoundPlaying(c.sound);

    /// <summary>
    /// The cast to uint rejects negative channels with the same comparison, as -1 becomes
    /// 4294967295. The range test must come before the array is read.
    /// </summary>
    private bool Owns(AudioVoice voice) =>
        !_disposed && voice.IsValid && (uint)voice.Channel < (uint)_channelCount && _channels[voice.Channel].generation == voice.Generation;

    /// <summary>
    /// Returns the first idle channel, or stops and returns the one with the lowest order: with all
    /// four busy at orders 9, 6, 7 and 8, the second is taken. The entry must be Valid, since
    /// otherwise FirstChannel is still 0 and would point at another clip's channels.
    /// </summary>
    private int AcquireSoundChannel(ClipEntry entry)
    {
        var oldest = entry.FirstChannel;
        for (var i = entry.FirstChannel; i < entry.FirstChannel + VoicesPerClip; i++)
        {
            if (!Rl.IsSoundPlaying(_channels[i].sound))
            {
                return i;
            }

            if (_channels[i].order < _channels[oldest].order)
            {
                oldest = i;
            }
        }

        Rl.StopSound(_channels[oldest].sound);
        return oldest;
    }

    /// <summary>
    /// Reuses an idle stream of the clip before making another, so the number of streams grows only
    /// to the most loops that overlapped. After one failed load no further stream is tried, though
    /// existing ones can still be reused.
    /// </summary>
    private int AcquireMusicChannel(ClipEntry entry)
    {
        foreach (var i in entry.MusicChannels)
        {
            if (!Rl.IsMusicStreamPlaying(_channels[i].music))
            {
                return i;
            }
        }

        if (!entry.MusicFailed)
        {
            var music = entry.Clip.HasSamples ? MusicFromSamples(entry) : Rl.LoadMusicStream(entry.Clip.FilePath!);
            if (Rl.IsMusicValid(music))
            {
                // The count before the add is the index the new channel will get, the same value
                // as the count minus one returned below.
                entry.MusicChannels.Add(_channelCount);
                AddChannel(new Channel { isMusic = true, music = music });
                return _channelCount - 1;
            }

            entry.MusicFailed = true;
            Log.Error($"Audio clip \"{entry.Clip.Name}\" cannot be streamed for looping; it plays once instead.");
        }

        return AcquireSoundChannel(entry);
    }

    private static Music MusicFromSamples(ClipEntry entry)
    {
        // The stream decodes from this memory for as long as it lives; it is freed on dispose.
        if (entry.WavData is null)
        {
            // Encoded once per clip and shared by its streams. Native memory is used because the
            // garbage collector may move or free a managed array while a stream still reads it.
            var bytes = WavEncoder.Encode(entry.Clip);
            entry.WavData = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            entry.WavLength = bytes.Length;
            bytes.CopyTo(new Span<byte>(entry.WavData, bytes.Length));
        }

        fixed (byte* type = ".wav\0"u8)
        {
            return Rl.LoadMusicStreamFromMemory((sbyte*)type, entry.WavData, entry.WavLength);
        }
    }

    private void AddChannel(Channel channel)
    {
        // Growing copies the channels to a new array, so a ref taken before this call would change
        // the old copy; hold an index across it instead.
        if (_channelCount == _channels.Length)
        {
            Array.Resize(ref _channels, _channels.Length * 2);
        }

        _channels[_channelCount++] = channel;
    }

    private void ApplyMaster()
    {
        // After Dispose the setters still store their values but no longer touch the closed
        // device.
        if (!_disposed)
        {
            Rl.SetMasterVolume(_muted ? 0f : _masterVolume);
        }
    }

    /// <summary>
    /// isMusic tells which of sound and music is in use. Being a struct, it must be changed through
    /// a ref into _channels, or the change is lost with the copy.
    /// </summary>
    private struct Channel
    {
        public bool isMusic;
        public bool isAlias;
        public Sound sound;
        public Music music;
        public int generation;
        public long order;
    }

    private sealed class ClipEntry(AudioClip clip)
    {
        public AudioClip Clip { get; } = clip;

        public bool Valid { get; set; }

        /// <summary>
        /// Meaningful only when Valid is set.
        /// </summary>
        public int FirstChannel { get; set; }

        public List<int> MusicChannels { get; } = [];

        public bool MusicFailed { get; set; }

        public byte* WavData { get; set; }

        public int WavLength { get; set; }
    }
}
