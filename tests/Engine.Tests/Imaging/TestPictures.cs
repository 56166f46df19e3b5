using SkiaSharp;

namespace Engine.Tests.Imaging;

/// <summary>Small pictures encoded on the spot: the upper half red, the lower half blue.</summary>
public static class TestPictures
{
    public static byte[] Encode(int width, int height, SKEncodedImageFormat format = SKEncodedImageFormat.Png)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(new SKColor(0, 0, 255));
        using (var canvas = new SKCanvas(bitmap))
        using (var red = new SKPaint { Color = new SKColor(255, 0, 0) })
        {
            canvas.DrawRect(0, 0, width, height / 2, red);
        }

        using var data = bitmap.Encode(format, 95);
        return data.ToArray();
    }
}
