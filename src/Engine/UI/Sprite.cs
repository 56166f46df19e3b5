using Engine.Imaging;

namespace Engine.UI;

/// <summary>
/// A picture for an <see cref="Image"/>: which texture to draw (the backend loads it by
/// <see cref="Name"/>, a path or asset name), its size in pixels and the part of the texture it
/// covers. A sprite of a <see cref="Imaging.Picture"/> (made at run time) is drawn from the picture's
/// pixels instead. Immutable; one sprite may be shared by any number of images.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, UiRect? uv = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Name = name;
        Width = width;
        Height = height;
        Uv = uv ?? new UiRect(0f, 0f, 1f, 1f);
    }

    /// <summary>The whole of a picture made at run time; see <see cref="Picture.Sprite"/>.</summary>
    internal Sprite(Picture picture)
    {
        Picture = picture;
        Name = "picture";
        Width = picture.Width;
        Height = picture.Height;
        Uv = new UiRect(0f, 0f, 1f, 1f);
    }

    public string Name { get; }

    /// <summary>The run-time picture this sprite draws, or null for a picture from the assets.</summary>
    public Picture? Picture { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Texture coordinates of the sprite, 0..1, with v = 0 at the bottom of the texture.</summary>
    public UiRect Uv { get; }

    /// <summary>Width over height; 1 for an empty sprite.</summary>
    public float Aspect => Width > 0 && Height > 0 ? Width / (float)Height : 1f;

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
