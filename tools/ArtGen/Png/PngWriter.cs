/*
 * Builds a complete PNG in memory from rows of RGBA bytes, top row first. Encode checks the size,
 * writes the signature and header, then sends the pixels through Filter, Compress and WriteChunk.
 * The order matters: deflate must see the filtered rows with their filter numbers, and the chunk's
 * length and checksum describe the compressed bytes. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace ArtGen.Png;

/// <summary>
/// Writes 8-bit RGBA pictures as PNG: one IHDR, one IDAT, one IEND and nothing else (no time or
/// text chunks), each row filtered with whichever of the five filters leaves the smallest sum, so
/// the same pixels always give the same bytes.
/// </summary>
internal static class PngWriter
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes is not {width}×{height} RGBA pixels.", nameof(rgba));
        }

        using var png = new MemoryStream();
        png.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // truecolour with alpha
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // not interlaced
        WriteChunk(png, "IHDR", header);

        WriteChunk(png, "IDAT", Compress(Filter(width, height, rgba)));
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static byte[] Filter(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var stride = width * 4;
        // One extra byte per row holds the filter number: a 2×3 picture has a stride of 8 and
        // needs 9 × 3 = 27 bytes.
        var output = new byte[(stride + 1) * height];
        var candidate = new byte[5][];
        for (var f = 0; f < 5; f++)
        {
            candidate[f] = new byte[stride];
        }

        for (var y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * stride, stride);
            var above = y > 0 ? rgba.Slice((y - 1) * stride, stride) : default;
            var best = 0;
            var bestCost = long.MaxValue;
            for (var f = 0; f < 5; f++)
            {
                var cost = 0L;
                var dst = candidate[f];
                for (var i = 0; i < stride; i++)
                {
                    // Neighbours are raw bytes of the same channel, four back being the previous
                    // pixel; those outside the picture count as zero, as a PNG decoder assumes.
                    int a = i >= 4 ? row[i - 4] : 0;
                    int b = y > 0 ? above[i] : 0;
                    int c = i >= 4 && y > 0 ? above[i - 4] : 0;
                    var predicted = f switch
                    {
                        0 => 0,
                        1 => a,
                        2 => b,
                        3 => (a + b) >> 1,
                        _ => Paeth(a, b, c),
                    };
                    // The cast wraps modulo 256 and the decoder's addition wraps back: 3 - 5 gives
                    // 254, which costs 2 below because it stands for -2.
                    var v = (byte)(row[i] - predicted);
                    dst[i] = v;
                    cost += v < 128 ? v : 256 - v;
                }

                // Strictly less, so a tie keeps the lower filter number and the output stays
                // repeatable.
                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = f;
                }
            }

            var at = y * (stride + 1);
            output[at] = (byte)best;
            candidate[best].CopyTo(output, at + 1);
        }

        return output;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. With a = 10, b = 20, c = 12 the estimate is 18,
    /// the distances are 8, 2 and 6, and b wins. Ties must go to a, then b, then c, or decoders
    /// would rebuild other bytes.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Compress(byte[] data)
    {
        using var buffer = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so this block must end
        // before ToArray; leaveOpen keeps the buffer usable.
        using (var z = new ZLibStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            z.Write(data);
        }

        return buffer.ToArray();
    }

    private static void WriteChunk(Stream png, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        Encoding.ASCII.GetBytes(type, typeBytes);
        png.Write(typeBytes);
        png.Write(data);
        // The checksum covers type and data but not the length, chained through one register that
        // is inverted only at the end.
        var crc = Crc32.Append(Crc32.Append(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        png.Write(word);
    }
}
