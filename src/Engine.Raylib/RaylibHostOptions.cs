namespace Engine.Raylib;

/// <summary>How the window is opened.</summary>
public sealed class RaylibHostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public string Title { get; init; } = "Cairnix";

    /// <summary>4× multisampling: smoother edges, about half the frame rate on a software renderer.</summary>
    public bool Msaa { get; init; }

    /// <summary>No frame cap and no vertical sync (benchmarks); otherwise 60 frames a second with vsync.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Where the window was last time: its place, its size (instead of <see cref="Width"/> and <see cref="Height"/>) and fullscreen; null for the default.</summary>
    public WindowState? Placement { get; init; }

    /// <summary>The read-only asset folder (fonts, pictures); null for none.</summary>
    public string? AssetDirectory { get; init; }
}
