using Engine.Imaging;
using Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Pictures made at run time: uploaded the first time they are drawn, released once destroyed.
/// Destroyed pictures are looked for whenever a new one is uploaded, so the uploads never outnumber
/// the live pictures by more than the ones destroyed since the last upload, with no work per frame.
/// </summary>
internal sealed partial class TextureCache
{
    private readonly Dictionary<Picture, Texture2D> _pictures = [];
    private readonly List<Picture> _released = [];

    /// <summary>The texture of a sprite, whether a picture from the assets or one made at run time.</summary>
    public Texture2D? Get(Sprite sprite)
    {
        if (sprite.Picture is not { } picture)
        {
            return Get(sprite.Name);
        }

        if (picture.IsDestroyed)
        {
            return null;
        }

        if (_pictures.TryGetValue(picture, out var texture))
        {
            return texture;
        }

        ReleaseDestroyedPictures();
        texture = Upload(picture);
        _pictures[picture] = texture;
        return texture;
    }

    private static unsafe Texture2D Upload(Picture picture)
    {
        fixed (byte* pixels = picture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Rl.LoadTextureFromImage(image);
            Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    private void ReleaseDestroyedPictures()
    {
        foreach (var (picture, texture) in _pictures)
        {
            if (picture.IsDestroyed)
            {
                Rl.UnloadTexture(texture);
                _released.Add(picture);
            }
        }

        foreach (var picture in _released)
        {
            _pictures.Remove(picture);
        }

        _released.Clear();
    }

    private void DisposePictures()
    {
        foreach (var texture in _pictures.Values)
        {
            Rl.UnloadTexture(texture);
        }

        _pictures.Clear();
    }
}
