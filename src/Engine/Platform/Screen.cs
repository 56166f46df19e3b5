namespace Engine.Platform;

/// <summary>
/// Size of the drawing surface in pixels and the density of the monitor it is on; the backend
/// keeps them current, headless runs set them.
/// </summary>
public sealed class Screen
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>Dots per inch of the monitor; a common desktop monitor's unless the backend knows better.</summary>
    public float Dpi { get; set; } = 96f;

    public float Aspect => Height == 0 ? 1f : Width / (float)Height;
}
