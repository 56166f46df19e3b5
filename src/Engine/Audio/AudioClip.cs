using Engine.Platform;

namespace Engine.Audio;

/// <summary>
/// A named, immutable piece of sound: either a WAV or Ogg Vorbis file that the device decodes, or
/// samples built in code (interleaved floats in -1..1, mono or stereo). The engine knows every
/// clip's length without decoding it, so playback time is kept the same with or without a sound
/// card. Clips carry no device state and may be shared between runtimes and threads.
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? _samples;

    private AudioClip(string name, string? filePath, float[]? samples, int channels, int sampleRate, long frameCount)
    {
        Name = name;
        FilePath = filePath;
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = frameCount;
    }

    public string Name { get; }

    /// <summary>The file the device loads, or null for a clip built from samples.</summary>
    public string? FilePath { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public long FrameCount { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)((double)FrameCount / SampleRate);

    public bool HasSamples => _samples is not null;

    /// <summary>The interleaved samples of a built clip; empty for a file clip.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>A clip from samples; the samples are copied.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono or stereo.");
        }

        if (sampleRate is < 8000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be 8000..192000 Hz.");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels.", nameof(samples));
        }

        foreach (var s in samples)
        {
            if (!float.IsFinite(s))
            {
                throw new ArgumentException($"Clip \"{name}\" has a sample that is not a finite number.", nameof(samples));
            }
        }

        return new AudioClip(name, null, samples.ToArray(), channels, sampleRate, samples.Length / channels);
    }

    /// <summary>
    /// A clip from a WAV or Ogg Vorbis file, named after the file unless <paramref name="name"/> is
    /// given. Only the header is read here. A missing file throws <see cref="FileNotFoundException"/>,
    /// one that is not a readable WAV or Ogg Vorbis file <see cref="InvalidDataException"/>.
    /// </summary>
    public static AudioClip FromFile(string path, string? name = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var info = AudioFileInfo.Read(full);
        return new AudioClip(name ?? Path.GetFileNameWithoutExtension(full), full, null, info.Channels, info.SampleRate, info.FrameCount);
    }

    /// <summary>Like <see cref="FromFile"/>, but a missing or unreadable file is logged as one error line and gives null.</summary>
    public static AudioClip? Load(string path, string? name = null)
    {
        try
        {
            return FromFile(path, name);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Audio clip not loaded: {e.Message}");
            return null;
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
