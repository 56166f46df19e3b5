/*
 * Works out a sound file's channels, sample rate and length in frames without decoding audio. Read
 * looks at the first four bytes and hands the open stream, rewound to its start, to the WAV or Ogg
 * reader. The WAV reader walks the chunks from the front and divides the data size by the frame
 * size; the Ogg reader takes the format from the first page and the length from a page near the
 * end. Content that fails a check in either reader becomes an InvalidDataException built by Bad,
 * while a missing file gives FileNotFoundException.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Channels, rate and length of a WAV or Ogg Vorbis file from its headers alone, so clip lengths are
/// known without a sound device. Errors are one line naming the file.
/// </summary>
internal readonly record struct AudioFileInfo(int Channels, int SampleRate, long FrameCount)
{
    /// <summary>
    /// An Ogg page is at most 27 + 255 + 255 * 255 = 65307 bytes, so a tail of 65536 holds the
    /// whole last page of a file that ends with one.
    /// </summary>
    private const int OggTailBytes = 64 * 1024;

    public static AudioFileInfo Read(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"Audio file \"{path}\" does not exist.", path);
        }

        using var stream = File.OpenRead(path);
        Span<byte> magic = stackalloc byte[4];
        if (stream.ReadAtLeast(magic, 4, throwOnEndOfStream: false) < 4)
        {
            throw Bad(path, "it is too short");
        }

        // Both readers count offsets from the start of the file, so the four bytes just read must
        // be given back.
        stream.Position = 0;
        if (magic.SequenceEqual("RIFF"u8))
        {
            return ReadWav(stream, path);
        }

        if (magic.SequenceEqual("OggS"u8))
        {
            return ReadOgg(stream, path);
        }

        throw Bad(path, "it is not a WAV or Ogg Vorbis file");
    }

    private static AudioFileInfo ReadWav(Stream stream, string path)
    {
        Span<byte> head = stackalloc byte[12];
        stream.ReadExactly(head);
        if (!head[8..12].SequenceEqual("WAVE"u8))
        {
            throw Bad(path, "its RIFF form is not WAVE");
        }

        int channels = 0, rate = 0, blockAlign = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var bodyStart = stream.Position;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || stream.ReadAtLeast(fmt, 16, throwOnEndOfStream: false) < 16)
                {
                    throw Bad(path, "its format chunk is cut short");
                }

                var format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                if (format is not (1 or 3 or 0xFFFE))
                {
                    throw Bad(path, $"its sample format {format} is neither PCM nor float");
                }
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0 || blockAlign <= 0)
                {
                    throw Bad(path, "its data comes before a valid format chunk");
                }

                // Streamed files may leave the size at its maximum; what is on disk counts.
                var available = Math.Min(size, stream.Length - bodyStart);
                // Whole frames only: with a block of 4 bytes (16-bit stereo), 1003 bytes give 250
                // frames and the last 3 bytes are dropped.
                return new AudioFileInfo(channels, rate, available / blockAlign);
            }

            // Chunks are padded to an even length that the size leaves out: a body at 20 with size
            // 5 puts the next chunk at 26. Counting from bodyStart also skips format bytes beyond
            // the 16 read.
            stream.Position = bodyStart + size + (size & 1);
        }

        throw Bad(path, "it has no sample data");
    }

    private static AudioFileInfo ReadOgg(Stream stream, string path)
    {
        // First page: 27-byte header, segment table, then the Vorbis identification packet.
        Span<byte> page = stackalloc byte[27 + 255 + 16];
        var read = stream.ReadAtLeast(page, page.Length, throwOnEndOfStream: false);
        if (read < 28)
        {
            throw Bad(path, "its first Ogg page is cut short");
        }

        // Byte 26 counts the segment table's entries, one byte each. With one entry the packet
        // starts at 28, its channel count is at 39 and its rate at 40..43, which the length check
        // below covers.
        var packet = 27 + page[26];
        if (read < packet + 16 || page[packet] != 1 || !page.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            throw Bad(path, "it is an Ogg file without a Vorbis stream");
        }

        int channels = page[packet + 11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(page[(packet + 12)..]);
        if (channels <= 0 || rate <= 0)
        {
            throw Bad(path, "its Vorbis header gives no channels or rate");
        }

        // The granule position of the last page is the stream's length in frames.
        var tailLength = (int)Math.Min(OggTailBytes, stream.Length);
        var tail = new byte[tailLength];
        stream.Position = stream.Length - tailLength;
        stream.ReadExactly(tail);
        // Searches backwards so the last usable page wins; starting 27 bytes before the end keeps
        // every header read inside the array.
        for (var i = tailLength - 27; i >= 0; i--)
        {
            if (tail[i] == (byte)'O' && tail.AsSpan(i, 4).SequenceEqual("OggS"u8) && tail[i + 4] == 0)
            {
                var granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6));
                // A page on which no packet ends carries -1, so the search goes on to an earlier
                // page.
                if (granule > 0)
                {
                    return new AudioFileInfo(channels, rate, granule);
                }
            }
        }

        throw Bad(path, "no Ogg page gives its length (the file may be cut short)");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so the compiler sees each caller's throw end
    /// that path.
    /// </summary>
    private static InvalidDataException Bad(string path, string why) =>
        new($"Audio file \"{path}\" cannot be read: {why}.");
}
