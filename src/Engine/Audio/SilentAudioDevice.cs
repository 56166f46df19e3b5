namespace Engine.Audio;

/// <summary>
/// An audio device that plays nothing, for headless runs and machines without sound. It accepts
/// every call and remembers what it was asked to play: the last <see cref="RecordCapacity"/> plays
/// with their current volume and pitch (later <see cref="IAudioDevice.SetVolume"/>,
/// <see cref="IAudioDevice.SetPitch"/> and <see cref="IAudioDevice.Stop"/> calls update the record),
/// and a count per clip name over the whole run. The records live in fixed arrays, so a long
/// headless run does not grow. Main thread only.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public const int RecordCapacity = 1024;

    private readonly SilentAudioPlay[] _records = new SilentAudioPlay[RecordCapacity];
    private readonly Dictionary<AudioClip, int> _clipIds = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioClip> _clips = [];
    private readonly Dictionary<string, int> _playsByName = new(StringComparer.Ordinal);
    private float _masterVolume = 1f;

    public bool IsReal => false;

    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(value, 0f, 1f);
    }

    public bool IsMuted { get; set; }

    /// <summary>Plays asked for since the device was made (or <see cref="ClearRecords"/>).</summary>
    public int PlayCount { get; private set; }

    public int StopCount { get; private set; }

    /// <summary>How many of the last plays are still held, at most <see cref="RecordCapacity"/>.</summary>
    public int RecordCount => Math.Min(PlayCount, RecordCapacity);

    /// <summary>The <paramref name="index"/>-th held play, oldest first.</summary>
    public SilentAudioPlay GetRecord(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, RecordCount);
        var first = PlayCount - RecordCount;
        return _records[(first + index) % RecordCapacity];
    }

    /// <summary>The most recent play, or null before the first.</summary>
    public SilentAudioPlay? LastPlay => PlayCount == 0 ? null : _records[(PlayCount - 1) % RecordCapacity];

    /// <summary>The most recent play of a clip with this name among the held records, or null.</summary>
    public SilentAudioPlay? LastPlayOf(string clipName)
    {
        for (var i = RecordCount - 1; i >= 0; i--)
        {
            var r = GetRecord(i);
            if (r.Clip.Name == clipName)
            {
                return r;
            }
        }

        return null;
    }

    /// <summary>Plays of clips with this name over the whole run.</summary>
    public int CountPlays(string clipName) => _playsByName.TryGetValue(clipName, out var n) ? n : 0;

    public void ClearRecords()
    {
        Array.Clear(_records);
        _playsByName.Clear();
        PlayCount = 0;
        StopCount = 0;
    }

    public AudioClipHandle Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_clipIds.TryGetValue(clip, out var id))
        {
            _clips.Add(clip);
            id = _clips.Count;
            _clipIds.Add(clip, id);
        }

        return new AudioClipHandle(id);
    }

    public AudioVoice Play(AudioClipHandle clip, float volume, float pitch, bool loop)
    {
        if (!clip.IsValid || clip.Id > _clips.Count)
        {
            return AudioVoice.None;
        }

        var c = _clips[clip.Id - 1];
        PlayCount++;
        var voice = new AudioVoice((PlayCount - 1) % RecordCapacity, PlayCount);
        _records[voice.Channel] = new SilentAudioPlay(voice, c, volume, pitch, loop, Stopped: false);
        _playsByName[c.Name] = CountPlays(c.Name) + 1;
        return voice;
    }

    public void Stop(AudioVoice voice)
    {
        if (TryFind(voice, out var r) && !r.Stopped)
        {
            _records[voice.Channel] = r with { Stopped = true };
            StopCount++;
        }
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (TryFind(voice, out var r))
        {
            _records[voice.Channel] = r with { Volume = volume };
        }
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (TryFind(voice, out var r))
        {
            _records[voice.Channel] = r with { Pitch = pitch };
        }
    }

    public bool IsPlaying(AudioVoice voice) => false;

    public void Update()
    {
    }

    public void Dispose()
    {
    }

    private bool TryFind(AudioVoice voice, out SilentAudioPlay record)
    {
        record = default;
        if (!voice.IsValid || (uint)voice.Channel >= RecordCapacity)
        {
            return false;
        }

        record = _records[voice.Channel];
        return record.Voice == voice;
    }
}
