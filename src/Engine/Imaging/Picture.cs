using Engine.UI;

namespace Engine.Imaging;

/// <summary>
/// A picture made at run time rather than loaded from the assets: RGBA pixels, 8 bits a channel,
/// straight alpha, rows from the top. The window backend uploads it the first time it is drawn
/// (through <see cref="Sprite"/>, which UI images take like any other sprite) and releases the
/// upload once the picture is destroyed. The pixels never change after construction.
/// Main thread only.
/// </summary>
public sealed class Picture
{
    private byte[] _pixels;
    private Sprite? _sprite;

    /// <summary>A picture of <paramref name="pixels"/>: width × height × 4 bytes, kept, not copied.</summary>
    public Picture(int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.LongLength != (long)width * height * 4)
        {
            throw new ArgumentException($"A {width}x{height} picture needs {(long)width * height * 4} bytes, not {pixels.LongLength}.", nameof(pixels));
        }

        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels; empty once destroyed.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public bool IsDestroyed { get; private set; }

    /// <summary>The sprite that draws the whole picture.</summary>
    public Sprite Sprite => _sprite ??= new Sprite(this);

    /// <summary>Frees the pixels; images that still show the picture draw nothing for it from now on.</summary>
    public void Destroy()
    {
        IsDestroyed = true;
        _pixels = [];
    }

    public override string ToString() => $"picture {Width}x{Height}{(IsDestroyed ? " (destroyed)" : string.Empty)}";
}
