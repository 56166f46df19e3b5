using SkiaSharp;

namespace Engine.Imaging;

/// <summary>
/// Turns PNG and JPEG bytes into a <see cref="Picture"/>. The header is read first and a picture
/// larger than the limit is refused before any pixel memory is taken, so bytes from outside (a
/// web answer, a damaged file) cannot make the game allocate more than the limit allows. Any other
/// format, a truncated file or a damaged one is an error, never an exception. Safe on any thread.
/// </summary>
public static class PictureDecoder
{
    /// <summary>The default limit: 16 million pixels (64 MB decoded), and no side over 8192.</summary>
    public const long DefaultMaxPixels = 4096L * 4096L;

    public const int MaxSide = 8192;

    /// <summary>Decodes <paramref name="data"/>; on failure <paramref name="picture"/> is null and <paramref name="error"/> says why.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out Picture? picture, out string error, long maxPixels = DefaultMaxPixels)
    {
        picture = null;
        if (data.IsEmpty)
        {
            error = "no picture data";
            return false;
        }

        using var bytes = SKData.CreateCopy(data);

        // The codec owns the stream from here on and disposes of it with itself.
        using var codec = SKCodec.Create(new SKMemoryStream(bytes), out var opened);
        if (codec is null)
        {
            error = $"not a picture ({opened})";
            return false;
        }

        if (codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg))
        {
            error = $"{codec.EncodedFormat} pictures are not read, only PNG and JPEG";
            return false;
        }

        var (width, height) = (codec.Info.Width, codec.Info.Height);
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || (long)width * height > maxPixels)
        {
            error = $"a {width}x{height} picture is larger than allowed";
            return false;
        }

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var result = codec.GetPixels(info, out var pixels);
        if (result != SKCodecResult.Success)
        {
            error = $"the picture is damaged ({result})";
            return false;
        }

        picture = new Picture(width, height, pixels);
        error = string.Empty;
        return true;
    }
}
