using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;

namespace Tesk;

/// <summary>
/// AES (the block cipher of FIPS 197) in ECB mode with PKCS#7 padding, as the save format uses it,
/// worked out here rather than by the system's cryptography library: loading that library and its
/// providers costs every start about 6 MB of memory and 15 ms, for a few kilobytes a session.
/// Word-wise through lookup tables made from the S-boxes (about as fast as a software AES gets; a
/// byte-wise one read the largest save the game accepts in seconds); the save's keys are built
/// into the game, so it guards nothing a timing could leak. Immutable after construction; safe on any thread.
/// </summary>
public sealed class AesEcbCipher
{
    private const int BlockSize = 16;

    private readonly uint[] _encryptKeys;
    private readonly uint[] _decryptKeys;
    private readonly int _rounds;

    /// <param name="key">16, 24 or 32 bytes.</param>
    /// <exception cref="ArgumentException">The key is not 16, 24 or 32 bytes.</exception>
    public AesEcbCipher(ReadOnlySpan<byte> key)
    {
        if (key.Length is not (16 or 24 or 32))
        {
            throw new ArgumentException($"An AES key is 16, 24 or 32 bytes, not {key.Length}.", nameof(key));
        }

        var words = key.Length / 4;
        _rounds = words + 6;
        Span<byte> roundKeys = stackalloc byte[BlockSize * (_rounds + 1)];
        key.CopyTo(roundKeys);
        byte rcon = 1;
        Span<byte> t = stackalloc byte[4];
        for (var i = words; i < 4 * (_rounds + 1); i++)
        {
            roundKeys.Slice((i - 1) * 4, 4).CopyTo(t);
            if (i % words == 0)
            {
                (t[0], t[1], t[2], t[3]) = ((byte)(SBox[t[1]] ^ rcon), SBox[t[2]], SBox[t[3]], SBox[t[0]]);
                rcon = Times2(rcon);
            }
            else if (words > 6 && i % words == 4)
            {
                for (var k = 0; k < 4; k++)
                {
                    t[k] = SBox[t[k]];
                }
            }

            for (var k = 0; k < 4; k++)
            {
                roundKeys[(i * 4) + k] = (byte)(roundKeys[((i - words) * 4) + k] ^ t[k]);
            }
        }

        (_encryptKeys, _decryptKeys) = KeyWords(roundKeys, _rounds);
    }

    /// <summary>The length <see cref="Encrypt"/> writes for <paramref name="plainLength"/> bytes: the next whole block (a full one of padding after a whole number).</summary>
    public static int CipherLength(int plainLength) => BlockSize * ((plainLength / BlockSize) + 1);

    /// <summary>Enciphers <paramref name="plain"/> with PKCS#7 padding into <paramref name="destination"/>; returns the bytes written (<see cref="CipherLength"/>).</summary>
    public int Encrypt(ReadOnlySpan<byte> plain, Span<byte> destination)
    {
        var length = CipherLength(plain.Length);
        if (destination.Length < length)
        {
            throw new ArgumentException("The destination is shorter than the enciphered text.", nameof(destination));
        }

        var whole = plain.Length - (plain.Length % BlockSize);
        Span<byte> last = stackalloc byte[BlockSize];
        last.Fill((byte)(length - plain.Length));
        plain[whole..].CopyTo(last);
        plain[..whole].CopyTo(destination);
        last.CopyTo(destination[whole..]);
        for (var at = 0; at < length; at += BlockSize)
        {
            EncryptBlock(destination.Slice(at, BlockSize));
        }

        return length;
    }

    /// <summary>Deciphers whole blocks and strips their PKCS#7 padding into <paramref name="destination"/>; returns the plain bytes written.</summary>
    /// <exception cref="CryptographicException">Not whole blocks, or the padding is not PKCS#7 (another key, or damage).</exception>
    public int Decrypt(ReadOnlySpan<byte> enciphered, Span<byte> destination)
    {
        if (enciphered.Length == 0 || enciphered.Length % BlockSize != 0)
        {
            throw new CryptographicException("An enciphered text is a whole number of 16-byte blocks.");
        }

        Span<byte> block = stackalloc byte[BlockSize];
        var lastAt = enciphered.Length - BlockSize;
        enciphered[lastAt..].CopyTo(block);
        DecryptBlock(block);
        var pad = block[^1];
        if (pad is < 1 or > BlockSize || block[^pad..].IndexOfAnyExcept(pad) >= 0)
        {
            throw new CryptographicException("The padding is invalid.");
        }

        var length = enciphered.Length - pad;
        if (destination.Length < length)
        {
            throw new ArgumentException("The destination is shorter than the plain text.", nameof(destination));
        }

        DecryptWhole(enciphered[..lastAt], destination);
        block[..(BlockSize - pad)].CopyTo(destination[lastAt..]);
        return length;
    }

    /// <summary>Deciphers whole blocks as they are, padding and all.</summary>
    /// <exception cref="CryptographicException">Not whole blocks.</exception>
    public byte[] DecryptWithoutPadding(ReadOnlySpan<byte> enciphered)
    {
        if (enciphered.Length % BlockSize != 0)
        {
            throw new CryptographicException("An enciphered text is a whole number of 16-byte blocks.");
        }

        var plain = new byte[enciphered.Length];
        DecryptWhole(enciphered, plain);
        return plain;
    }

    private static byte Times2(byte a) => (byte)((a << 1) ^ ((a & 0x80) != 0 ? 0x1B : 0));

    private void DecryptWhole(ReadOnlySpan<byte> enciphered, Span<byte> destination)
    {
        enciphered.CopyTo(destination);
        for (var at = 0; at < enciphered.Length; at += BlockSize)
        {
            DecryptBlock(destination.Slice(at, BlockSize));
        }
    }

    /// <summary>One block in place. The state is four big-endian column words; a round is sixteen table look-ups.</summary>
    private void EncryptBlock(Span<byte> block)
    {
        var k = _encryptKeys;
        var (te0, te1, te2, te3) = (Tables.Te0, Tables.Te1, Tables.Te2, Tables.Te3);
        var s0 = BinaryPrimitives.ReadUInt32BigEndian(block) ^ k[0];
        var s1 = BinaryPrimitives.ReadUInt32BigEndian(block[4..]) ^ k[1];
        var s2 = BinaryPrimitives.ReadUInt32BigEndian(block[8..]) ^ k[2];
        var s3 = BinaryPrimitives.ReadUInt32BigEndian(block[12..]) ^ k[3];
        for (var round = 1; round < _rounds; round++)
        {
            var at = round * 4;
            var t0 = te0[s0 >> 24] ^ te1[(s1 >> 16) & 0xFF] ^ te2[(s2 >> 8) & 0xFF] ^ te3[s3 & 0xFF] ^ k[at];
            var t1 = te0[s1 >> 24] ^ te1[(s2 >> 16) & 0xFF] ^ te2[(s3 >> 8) & 0xFF] ^ te3[s0 & 0xFF] ^ k[at + 1];
            var t2 = te0[s2 >> 24] ^ te1[(s3 >> 16) & 0xFF] ^ te2[(s0 >> 8) & 0xFF] ^ te3[s1 & 0xFF] ^ k[at + 2];
            var t3 = te0[s3 >> 24] ^ te1[(s0 >> 16) & 0xFF] ^ te2[(s1 >> 8) & 0xFF] ^ te3[s2 & 0xFF] ^ k[at + 3];
            (s0, s1, s2, s3) = (t0, t1, t2, t3);
        }

        var last = _rounds * 4;
        var box = SBox;
        BinaryPrimitives.WriteUInt32BigEndian(block, Substitute(box, s0, s1, s2, s3) ^ k[last]);
        BinaryPrimitives.WriteUInt32BigEndian(block[4..], Substitute(box, s1, s2, s3, s0) ^ k[last + 1]);
        BinaryPrimitives.WriteUInt32BigEndian(block[8..], Substitute(box, s2, s3, s0, s1) ^ k[last + 2]);
        BinaryPrimitives.WriteUInt32BigEndian(block[12..], Substitute(box, s3, s0, s1, s2) ^ k[last + 3]);
    }

    /// <summary>The inverse of <see cref="EncryptBlock"/>, with the decryption key schedule (its inner round keys unmixed).</summary>
    private void DecryptBlock(Span<byte> block)
    {
        var k = _decryptKeys;
        var (td0, td1, td2, td3) = (Tables.Td0, Tables.Td1, Tables.Td2, Tables.Td3);
        var s0 = BinaryPrimitives.ReadUInt32BigEndian(block) ^ k[0];
        var s1 = BinaryPrimitives.ReadUInt32BigEndian(block[4..]) ^ k[1];
        var s2 = BinaryPrimitives.ReadUInt32BigEndian(block[8..]) ^ k[2];
        var s3 = BinaryPrimitives.ReadUInt32BigEndian(block[12..]) ^ k[3];
        for (var round = 1; round < _rounds; round++)
        {
            var at = round * 4;
            var t0 = td0[s0 >> 24] ^ td1[(s3 >> 16) & 0xFF] ^ td2[(s2 >> 8) & 0xFF] ^ td3[s1 & 0xFF] ^ k[at];
            var t1 = td0[s1 >> 24] ^ td1[(s0 >> 16) & 0xFF] ^ td2[(s3 >> 8) & 0xFF] ^ td3[s2 & 0xFF] ^ k[at + 1];
            var t2 = td0[s2 >> 24] ^ td1[(s1 >> 16) & 0xFF] ^ td2[(s0 >> 8) & 0xFF] ^ td3[s3 & 0xFF] ^ k[at + 2];
            var t3 = td0[s3 >> 24] ^ td1[(s2 >> 16) & 0xFF] ^ td2[(s1 >> 8) & 0xFF] ^ td3[s0 & 0xFF] ^ k[at + 3];
            (s0, s1, s2, s3) = (t0, t1, t2, t3);
        }

        var last = _rounds * 4;
        var box = InverseSBox;
        BinaryPrimitives.WriteUInt32BigEndian(block, Substitute(box, s0, s3, s2, s1) ^ k[last]);
        BinaryPrimitives.WriteUInt32BigEndian(block[4..], Substitute(box, s1, s0, s3, s2) ^ k[last + 1]);
        BinaryPrimitives.WriteUInt32BigEndian(block[8..], Substitute(box, s2, s1, s0, s3) ^ k[last + 2]);
        BinaryPrimitives.WriteUInt32BigEndian(block[12..], Substitute(box, s3, s2, s1, s0) ^ k[last + 3]);
    }

    /// <summary>The last round's column: byte i taken from word i's row i, through <paramref name="box"/>.</summary>
    private static uint Substitute(ReadOnlySpan<byte> box, uint w0, uint w1, uint w2, uint w3) =>
        ((uint)box[(int)(w0 >> 24)] << 24) | ((uint)box[(int)((w1 >> 16) & 0xFF)] << 16) | ((uint)box[(int)((w2 >> 8) & 0xFF)] << 8) | box[(int)(w3 & 0xFF)];

    /// <summary>
    /// The round keys as column words, in order for enciphering and in reverse for deciphering, where
    /// the inner ones go through the inverse mixing so that a deciphering round has the same shape.
    /// </summary>
    private static (uint[] Encrypt, uint[] Decrypt) KeyWords(ReadOnlySpan<byte> roundKeys, int rounds)
    {
        var encrypt = new uint[roundKeys.Length / 4];
        for (var i = 0; i < encrypt.Length; i++)
        {
            encrypt[i] = BinaryPrimitives.ReadUInt32BigEndian(roundKeys[(i * 4)..]);
        }

        var decrypt = new uint[encrypt.Length];
        var box = SBox;
        for (var round = 0; round <= rounds; round++)
        {
            for (var c = 0; c < 4; c++)
            {
                var w = encrypt[((rounds - round) * 4) + c];
                decrypt[(round * 4) + c] = round == 0 || round == rounds
                    ? w
                    : Tables.Td0[box[(int)(w >> 24)]] ^ Tables.Td1[box[(int)((w >> 16) & 0xFF)]] ^ Tables.Td2[box[(int)((w >> 8) & 0xFF)]] ^ Tables.Td3[box[(int)(w & 0xFF)]];
            }
        }

        return (encrypt, decrypt);
    }

    /// <summary>
    /// A round's substitution, row shift and column mixing folded into four tables per direction,
    /// each word the mixed column one byte contributes; made from the S-boxes once.
    /// </summary>
    private static class Tables
    {
        public static readonly uint[] Te0 = new uint[256];
        public static readonly uint[] Te1 = new uint[256];
        public static readonly uint[] Te2 = new uint[256];
        public static readonly uint[] Te3 = new uint[256];
        public static readonly uint[] Td0 = new uint[256];
        public static readonly uint[] Td1 = new uint[256];
        public static readonly uint[] Td2 = new uint[256];
        public static readonly uint[] Td3 = new uint[256];

#pragma warning disable CA1810 // The tables are made together in one pass.
        static Tables()
#pragma warning restore CA1810
        {
            for (var x = 0; x < 256; x++)
            {
                var a = SBox[x];
                var a2 = Times2(a);
                var e = ((uint)a2 << 24) | ((uint)a << 16) | ((uint)a << 8) | (uint)(a2 ^ a);
                (Te0[x], Te1[x], Te2[x], Te3[x]) = (e, BitOperations.RotateRight(e, 8), BitOperations.RotateRight(e, 16), BitOperations.RotateRight(e, 24));

                var b = InverseSBox[x];
                var b2 = Times2(b);
                var b4 = Times2(b2);
                var b8 = Times2(b4);
                var d = ((uint)(b8 ^ b4 ^ b2) << 24) | ((uint)(b8 ^ b) << 16) | ((uint)(b8 ^ b4 ^ b) << 8) | (uint)(b8 ^ b2 ^ b);
                (Td0[x], Td1[x], Td2[x], Td3[x]) = (d, BitOperations.RotateRight(d, 8), BitOperations.RotateRight(d, 16), BitOperations.RotateRight(d, 24));
            }
        }
    }

    private static ReadOnlySpan<byte> SBox =>
    [
        0x63, 0x7c, 0x77, 0x7b, 0xf2, 0x6b, 0x6f, 0xc5, 0x30, 0x01, 0x67, 0x2b, 0xfe, 0xd7, 0xab, 0x76,
        0xca, 0x82, 0xc9, 0x7d, 0xfa, 0x59, 0x47, 0xf0, 0xad, 0xd4, 0xa2, 0xaf, 0x9c, 0xa4, 0x72, 0xc0,
        0xb7, 0xfd, 0x93, 0x26, 0x36, 0x3f, 0xf7, 0xcc, 0x34, 0xa5, 0xe5, 0xf1, 0x71, 0xd8, 0x31, 0x15,
        0x04, 0xc7, 0x23, 0xc3, 0x18, 0x96, 0x05, 0x9a, 0x07, 0x12, 0x80, 0xe2, 0xeb, 0x27, 0xb2, 0x75,
        0x09, 0x83, 0x2c, 0x1a, 0x1b, 0x6e, 0x5a, 0xa0, 0x52, 0x3b, 0xd6, 0xb3, 0x29, 0xe3, 0x2f, 0x84,
        0x53, 0xd1, 0x00, 0xed, 0x20, 0xfc, 0xb1, 0x5b, 0x6a, 0xcb, 0xbe, 0x39, 0x4a, 0x4c, 0x58, 0xcf,
        0xd0, 0xef, 0xaa, 0xfb, 0x43, 0x4d, 0x33, 0x85, 0x45, 0xf9, 0x02, 0x7f, 0x50, 0x3c, 0x9f, 0xa8,
        0x51, 0xa3, 0x40, 0x8f, 0x92, 0x9d, 0x38, 0xf5, 0xbc, 0xb6, 0xda, 0x21, 0x10, 0xff, 0xf3, 0xd2,
        0xcd, 0x0c, 0x13, 0xec, 0x5f, 0x97, 0x44, 0x17, 0xc4, 0xa7, 0x7e, 0x3d, 0x64, 0x5d, 0x19, 0x73,
        0x60, 0x81, 0x4f, 0xdc, 0x22, 0x2a, 0x90, 0x88, 0x46, 0xee, 0xb8, 0x14, 0xde, 0x5e, 0x0b, 0xdb,
        0xe0, 0x32, 0x3a, 0x0a, 0x49, 0x06, 0x24, 0x5c, 0xc2, 0xd3, 0xac, 0x62, 0x91, 0x95, 0xe4, 0x79,
        0xe7, 0xc8, 0x37, 0x6d, 0x8d, 0xd5, 0x4e, 0xa9, 0x6c, 0x56, 0xf4, 0xea, 0x65, 0x7a, 0xae, 0x08,
        0xba, 0x78, 0x25, 0x2e, 0x1c, 0xa6, 0xb4, 0xc6, 0xe8, 0xdd, 0x74, 0x1f, 0x4b, 0xbd, 0x8b, 0x8a,
        0x70, 0x3e, 0xb5, 0x66, 0x48, 0x03, 0xf6, 0x0e, 0x61, 0x35, 0x57, 0xb9, 0x86, 0xc1, 0x1d, 0x9e,
        0xe1, 0xf8, 0x98, 0x11, 0x69, 0xd9, 0x8e, 0x94, 0x9b, 0x1e, 0x87, 0xe9, 0xce, 0x55, 0x28, 0xdf,
        0x8c, 0xa1, 0x89, 0x0d, 0xbf, 0xe6, 0x42, 0x68, 0x41, 0x99, 0x2d, 0x0f, 0xb0, 0x54, 0xbb, 0x16,
    ];

    private static ReadOnlySpan<byte> InverseSBox =>
    [
        0x52, 0x09, 0x6a, 0xd5, 0x30, 0x36, 0xa5, 0x38, 0xbf, 0x40, 0xa3, 0x9e, 0x81, 0xf3, 0xd7, 0xfb,
        0x7c, 0xe3, 0x39, 0x82, 0x9b, 0x2f, 0xff, 0x87, 0x34, 0x8e, 0x43, 0x44, 0xc4, 0xde, 0xe9, 0xcb,
        0x54, 0x7b, 0x94, 0x32, 0xa6, 0xc2, 0x23, 0x3d, 0xee, 0x4c, 0x95, 0x0b, 0x42, 0xfa, 0xc3, 0x4e,
        0x08, 0x2e, 0xa1, 0x66, 0x28, 0xd9, 0x24, 0xb2, 0x76, 0x5b, 0xa2, 0x49, 0x6d, 0x8b, 0xd1, 0x25,
        0x72, 0xf8, 0xf6, 0x64, 0x86, 0x68, 0x98, 0x16, 0xd4, 0xa4, 0x5c, 0xcc, 0x5d, 0x65, 0xb6, 0x92,
        0x6c, 0x70, 0x48, 0x50, 0xfd, 0xed, 0xb9, 0xda, 0x5e, 0x15, 0x46, 0x57, 0xa7, 0x8d, 0x9d, 0x84,
        0x90, 0xd8, 0xab, 0x00, 0x8c, 0xbc, 0xd3, 0x0a, 0xf7, 0xe4, 0x58, 0x05, 0xb8, 0xb3, 0x45, 0x06,
        0xd0, 0x2c, 0x1e, 0x8f, 0xca, 0x3f, 0x0f, 0x02, 0xc1, 0xaf, 0xbd, 0x03, 0x01, 0x13, 0x8a, 0x6b,
        0x3a, 0x91, 0x11, 0x41, 0x4f, 0x67, 0xdc, 0xea, 0x97, 0xf2, 0xcf, 0xce, 0xf0, 0xb4, 0xe6, 0x73,
        0x96, 0xac, 0x74, 0x22, 0xe7, 0xad, 0x35, 0x85, 0xe2, 0xf9, 0x37, 0xe8, 0x1c, 0x75, 0xdf, 0x6e,
        0x47, 0xf1, 0x1a, 0x71, 0x1d, 0x29, 0xc5, 0x89, 0x6f, 0xb7, 0x62, 0x0e, 0xaa, 0x18, 0xbe, 0x1b,
        0xfc, 0x56, 0x3e, 0x4b, 0xc6, 0xd2, 0x79, 0x20, 0x9a, 0xdb, 0xc0, 0xfe, 0x78, 0xcd, 0x5a, 0xf4,
        0x1f, 0xdd, 0xa8, 0x33, 0x88, 0x07, 0xc7, 0x31, 0xb1, 0x12, 0x10, 0x59, 0x27, 0x80, 0xec, 0x5f,
        0x60, 0x51, 0x7f, 0xa9, 0x19, 0xb5, 0x4a, 0x0d, 0x2d, 0xe5, 0x7a, 0x9f, 0x93, 0xc9, 0x9c, 0xef,
        0xa0, 0xe0, 0x3b, 0x4d, 0xae, 0x2a, 0xf5, 0xb0, 0xc8, 0xeb, 0xbb, 0x3c, 0x83, 0x53, 0x99, 0x61,
        0x17, 0x2b, 0x04, 0x7e, 0xba, 0x77, 0xd6, 0x26, 0xe1, 0x69, 0x14, 0x63, 0x55, 0x21, 0x0c, 0x7d,
    ];
}
