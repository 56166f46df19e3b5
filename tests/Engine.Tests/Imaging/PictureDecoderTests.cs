/*
 * Feeds the decoder pictures encoded in memory by TestPictures and checks the pixels, the refusals
 * and the release of memory. Bad input is expected to come back as false with a message and no
 * picture, not as an exception.
 */
using Engine.Imaging;
using SkiaSharp;

namespace Engine.Tests.Imaging;

public class PictureDecoderTests
{
    [Theory]
    [InlineData(SKEncodedImageFormat.Png)]
    [InlineData(SKEncodedImageFormat.Jpeg)]
    public void Decodes_png_and_jpeg_to_rgba_rows_from_the_top(SKEncodedImageFormat format)
    {
        Assert.True(PictureDecoder.TryDecode(TestPictures.Encode(16, 8, format), out var picture, out var error), error);

        Assert.Equal((16, 8), (picture!.Width, picture.Height));
        Assert.Equal(16 * 8 * 4, picture.Pixels.Length);
        var px = picture.Pixels;

        // JPEG is lossy; the colours only need to be near.
        Assert.InRange(px[0], 200, 255);
        // The first pixel belongs to the red upper half, so byte 0 is high and byte 2, blue, is
        // low; the last pixel shows the reverse.
        Assert.InRange(px[2], 0, 80);
        var last = px[^4..];
        Assert.InRange(last[2], 200, 255);
        Assert.Equal(255, last[3]);
    }

    public static TheoryData<string, byte[]> Refused()
    {
        // A PNG starts with an 8-byte signature and a 25-byte IHDR chunk, so its first 33 bytes
        // state a size but hold no pixel data. The WebP entry is a whole picture, refused for its
        // format alone.
        var png = TestPictures.Encode(64, 64);
        return new()
        {
            { "empty", [] },
            { "noise", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10] },
            { "truncated", png[..(png.Length / 2)] },
            { "header only", png[..33] },
            { "webp", TestPictures.Encode(4, 4, SKEncodedImageFormat.Webp) },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Refuses_what_is_not_a_whole_png_or_jpeg_without_throwing(string name, byte[] data)
    {
        Assert.False(PictureDecoder.TryDecode(data, out var picture, out var error), name);
        Assert.Null(picture);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void A_picture_over_the_limit_is_refused_from_its_header()
    {
        var data = TestPictures.Encode(300, 200);

        // The limit is inclusive: 60000 pixels pass a limit of 60000 and fail one of 59999.
        Assert.False(PictureDecoder.TryDecode(data, out _, out var error, maxPixels: 300 * 200 - 1));
        Assert.Contains("300x200", error, StringComparison.Ordinal);
        Assert.True(PictureDecoder.TryDecode(data, out _, out _, maxPixels: 300 * 200));
    }

    [Fact]
    public void A_destroyed_picture_lets_go_of_its_pixels()
    {
        Assert.True(PictureDecoder.TryDecode(TestPictures.Encode(4, 4), out var picture, out _));
        // Fetched before the destroy, to show that a sprite still held afterwards keeps its link
        // to the picture.
        var sprite = picture!.Sprite;

        picture.Destroy();

        Assert.True(picture.IsDestroyed);
        Assert.Equal(0, picture.Pixels.Length);
        Assert.Same(picture, sprite.Picture);
    }
}
