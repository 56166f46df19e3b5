/*
 * Checks how AudioClip measures WAV and Ogg Vorbis files, which input it refuses, and that it
 * copies the samples handed to it. Tests that need a file write it into a temporary directory
 * owned by the test object; xUnit builds a new object for each case, so cases share no files, and
 * Dispose removes the directory. The Ogg input is assembled by OggPage around a packet, which
 * VorbisIdentification supplies where a valid stream start is wanted. Bad files are tried on two
 * paths: FromFile throws, while Load returns null.
 */
using System.Buffers.Binary;
using Engine.Audio;
using Engine.Platform;

namespace Engine.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("audio-clip-tests-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_wav_file_written_from_samples_reads_back_with_its_rate_channels_and_length()
    {
        // Samples are interleaved, so 2 × 11025 floats are 11025 stereo frames, which last 0.5 s
        // at 22050 Hz.
        var samples = new float[2 * 11025];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Sin(i * 0.05f) * 0.5f;
        }

        var path = Path.Combine(_dir, "stereo-half-second.wav");
        WavEncoder.Write(AudioClip.FromSamples("s", samples, 2, 22050), path);

        var clip = AudioClip.FromFile(path);
        Assert.Equal("stereo-half-second", clip.Name);
        Assert.Equal(Path.GetFullPath(path), clip.FilePath);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(11025, clip.FrameCount);
        Assert.Equal(0.5f, clip.Length, 5);
        // A clip opened from a file reports its format and length without holding samples in
        // memory.
        Assert.False(clip.HasSamples);
    }

    [Fact]
    public void An_ogg_vorbis_file_is_measured_from_its_first_and_last_pages()
    {
        var path = Path.Combine(_dir, "music.ogg");
        // The length comes from the last page's granule: 3 × 44100 frames at 44100 Hz is 3 s. The
        // 5000 zero bytes keep the two pages apart, so the last one has to be searched for.
        File.WriteAllBytes(path, [.. OggPage(granule: 0, VorbisIdentification(channels: 2, rate: 44100)), .. new byte[5000], .. OggPage(granule: 3 * 44100, [1, 2, 3])]);

        var clip = AudioClip.FromFile(path, "bgm");
        Assert.Equal("bgm", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(3f, clip.Length, 5);
    }

    /// <summary>
    /// Each row is a file name, its bytes and a fragment the error must contain. In "cut.wav" the
    /// fmt chunk declares 16 bytes but only 2 follow; "unfinished.ogg" has a lone page at granule
    /// 0, so nothing tells its length.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "empty.wav", [], "too short" },
        { "mp3.mp3", [0x49, 0x44, 0x33, 0x04, 0, 0, 0, 0], "not a WAV or Ogg Vorbis" },
        { "cut.wav", [.. "RIFF"u8, 36, 0, 0, 0, .. "WAVE"u8, .. "fmt "u8, 16, 0, 0, 0, 1, 0], "cut short" },
        { "nodata.wav", [.. "RIFF"u8, 4, 0, 0, 0, .. "WAVE"u8], "no sample data" },
        { "opus.ogg", OggPage(0, [.. "OpusHead"u8, 1, 2, 0, 0, 0x80, 0xBB, 0, 0]), "without a Vorbis stream" },
        { "unfinished.ogg", OggPage(0, VorbisIdentification(1, 22050)), "gives its length" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_file_gives_one_clear_line_and_load_logs_it_and_returns_null(string name, byte[] bytes, string why)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);

        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromFile(path));
        Assert.Contains(why, e.Message, StringComparison.Ordinal);
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);

        var errors = new List<string>();
        // The sink is not tied to one clip, so only errors naming this case's path are collected.
        using (Log.AddSink((level, message) =>
        {
            if (level == LogLevel.Error && message.Contains(path, StringComparison.Ordinal))
            {
                errors.Add(message);
            }
        }))
        {
            Assert.Null(AudioClip.Load(path));
        }

        Assert.Single(errors);
    }

    [Fact]
    public void A_missing_file_is_named_in_the_error()
    {
        var path = Path.Combine(_dir, "nowhere.wav");
        var e = Assert.Throws<FileNotFoundException>(() => AudioClip.FromFile(path));
        Assert.Contains("nowhere.wav", e.Message, StringComparison.Ordinal);
        Assert.Null(AudioClip.Load(path));
    }

    /// <summary>
    /// Each row breaks one rule: three channels, even though 3 samples make a whole frame; a rate
    /// of 1000 Hz; and 3 samples over 2 channels, which leaves half a frame. ThrowsAny also accepts
    /// subclasses of ArgumentException.
    /// </summary>
    [Theory]
    [InlineData(3, 44100, 3)]
    [InlineData(1, 1000, 2)]
    [InlineData(2, 44100, 3)]
    public void Samples_that_cannot_make_a_clip_are_refused(int channels, int rate, int sampleCount) =>
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.FromSamples("x", new float[sampleCount], channels, rate));

    [Fact]
    public void A_clip_keeps_its_own_copy_of_the_samples()
    {
        var samples = new float[] { 0f, 0.5f, 0f };
        var clip = AudioClip.FromSamples("x", samples, 1, 8000);
        samples[1] = 1f;
        Assert.Equal(0.5f, clip.Samples[1]);
        Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("x", [0f, float.NaN], 1, 8000));
    }

    private static byte[] VorbisIdentification(byte channels, int rate)
    {
        // Only the packet type, the "vorbis" mark, the channel count and the little-endian rate
        // are filled in; the remaining bytes stay zero.
        var p = new byte[30];
        p[0] = 1;
        "vorbis"u8.CopyTo(p.AsSpan(1));
        p[11] = channels;
        BinaryPrimitives.WriteInt32LittleEndian(p.AsSpan(12), rate);
        return p;
    }

    private static byte[] OggPage(long granule, byte[] packet)
    {
        // A 27-byte header, a segment table of one entry, then the packet from offset 28.
        var page = new byte[27 + 1 + packet.Length];
        "OggS"u8.CopyTo(page);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        page[26] = 1;
        // A single table entry holds the packet's length, so a packet must stay below 255 bytes;
        // the cast would wrap a length above that.
        page[27] = (byte)packet.Length;
        packet.CopyTo(page, 28);
        return page;
    }
}
