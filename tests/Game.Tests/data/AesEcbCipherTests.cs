/*
 * Checks AesEcbCipher from three sides: fixed key and block pairs, agreement with the platform's
 * Aes on PKCS7-padded texts, and the inputs it must refuse. Each test builds its own cipher and
 * buffers, so they share nothing. The first two also decrypt what they encrypted, which covers
 * both directions for 16, 24 and 32-byte keys.
 */
using System.Security.Cryptography;
using Tesk;

namespace Game.Tests.Data;

/// <summary>The save's cipher against the published AES examples and the system's own AES.</summary>
public sealed class AesEcbCipherTests
{
    [Theory]
    [InlineData("000102030405060708090a0b0c0d0e0f", "691f40f880bf48bf793a4bd923d220f5")]
    [InlineData("000102030405060708090a0b0c0d0e0f1011121314151617", "dd27950c3f53647dd30b3af6b202a354")]
    [InlineData("000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f", "8e5643e4b6d455e6e406498aa8c135b1")]
    public void A_block_enciphers_as_the_standard_shows_and_back(string key, string expected)
    {
        var cipher = new AesEcbCipher(Convert.FromHexString(key));
        var plain = Convert.FromHexString("00112233445566778899aabbccddeeff");
        var enciphered = new byte[32];

        // A text that fills its block still gains a whole block of padding, so 16 bytes become 32;
        // only the first 16 are compared with the expected block.
        Assert.Equal(32, cipher.Encrypt(plain, enciphered));

        Assert.Equal(expected, Convert.ToHexStringLower(enciphered, 0, 16));
        Assert.Equal(plain, cipher.DecryptWithoutPadding(enciphered)[..16]);
    }

    /// <summary>
    /// Lengths sit around the block edge: 0 and 16 gain a full padding block, 15 gains one byte,
    /// and 1000 grows to 1008.
    /// </summary>
    [Theory]
    [InlineData(16, 0)]
    [InlineData(16, 1)]
    [InlineData(24, 15)]
    [InlineData(32, 16)]
    [InlineData(32, 1000)]
    public void Texts_encipher_as_the_system_aes_does_and_back(int keyBytes, int length)
    {
        // Seeding from the case's own numbers gives the same key and text on each run.
        var random = new Random(keyBytes * 7919 + length);
        var key = new byte[keyBytes];
        var plain = new byte[length];
        random.NextBytes(key);
        random.NextBytes(plain);
        using var system = Aes.Create();
        system.Key = key;
        var cipher = new AesEcbCipher(key);
        var enciphered = new byte[AesEcbCipher.CipherLength(length)];
        var back = new byte[length];

        cipher.Encrypt(plain, enciphered);

        Assert.Equal(system.EncryptEcb(plain, PaddingMode.PKCS7), enciphered);
        Assert.Equal(length, cipher.Decrypt(enciphered, back));
        Assert.Equal(plain, back);
    }

    [Fact]
    public void What_is_not_a_padded_text_under_the_key_is_refused()
    {
        var cipher = new AesEcbCipher(new byte[16]);
        var other = new AesEcbCipher(Enumerable.Range(1, 16).Select(i => (byte)i).ToArray());
        var enciphered = new byte[16];
        cipher.Encrypt("abc"u8, enciphered);
        var destination = new byte[32];

        // Fifteen bytes are not whole blocks, and an empty input has no block to hold padding.
        Assert.Throws<CryptographicException>(() => cipher.Decrypt(enciphered.AsSpan(0, 15), destination));
        Assert.Throws<CryptographicException>(() => cipher.Decrypt([], destination));
        Assert.Throws<CryptographicException>(() => other.Decrypt(enciphered, destination));
        Assert.Throws<ArgumentException>(() => new AesEcbCipher(new byte[20]));
    }
}
