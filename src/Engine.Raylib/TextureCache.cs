using Engine.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Pictures by name for materials and UI sprites, loaded once. A name is looked up as a path
/// (absolute, or inside the asset folder) and then as <c>textures/NAME.png</c>,
/// <c>sprites/NAME.png</c> and <c>NAME.png</c> in the asset folder. A picture that cannot be found
/// is reported once and drawn as plain colour. Needs an open window; main thread only.
/// </summary>
internal sealed partial class TextureCache : IDisposable
{
    private readonly string? _assetDirectory;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public TextureCache(string? assetDirectory) => _assetDirectory = assetDirectory;

    /// <summary>The texture for <paramref name="name"/>, or null when there is none.</summary>
    public Texture2D? Get(string name)
    {
        if (_textures.TryGetValue(name, out var t))
        {
            return t;
        }

        t = Load(name);
        _textures[name] = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            if (t is { } tex)
            {
                Rl.UnloadTexture(tex);
            }
        }

        _textures.Clear();
        DisposePictures();
    }

    private Texture2D? Load(string name)
    {
        var path = Find(name);
        if (path is null)
        {
            Log.Warning($"Picture \"{name}\" not found in the assets; drawing plain colour instead.");
            return null;
        }

        var image = Rl.LoadImage(path);
        if (!Rl.IsImageValid(image))
        {
            Log.Warning($"Picture \"{path}\" could not be read; drawing plain colour instead.");
            return null;
        }

        var tex = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        Rl.GenTextureMipmaps(ref tex);
        Rl.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    /// <summary>The file a picture's name stands for, or null.</summary>
    internal string? Find(string name)
    {
        if (Path.IsPathRooted(name))
        {
            return File.Exists(name) ? name : null;
        }

        if (_assetDirectory is null)
        {
            return File.Exists(name) ? Path.GetFullPath(name) : null;
        }

        string[] candidates =
        [
            Path.Combine(_assetDirectory, name),
            Path.Combine(_assetDirectory, "textures", name + ".png"),
            Path.Combine(_assetDirectory, "sprites", name + ".png"),
            Path.Combine(_assetDirectory, name + ".png"),
        ];
        return Array.Find(candidates, File.Exists);
    }
}
