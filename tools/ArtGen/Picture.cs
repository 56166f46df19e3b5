using ArtGen.Raster;

namespace ArtGen;

/// <summary>
/// One picture of the set: where it goes under the asset folder, its size in pixels, its group
/// and what the screens use it for, and how it is painted.
/// </summary>
internal sealed record Picture(string File, int Width, int Height, string Group, string Use, Action<Canvas, Palette> Paint)
{
    /// <summary>The name the game loads it by: the file name without folder or ".png".</summary>
    public string Name => Path.GetFileNameWithoutExtension(File);

    public static Picture Sprite(string name, int width, int height, string group, string use, Action<Canvas, Palette> paint) =>
        new($"sprites/{name}.png", width, height, group, use, paint);
}
