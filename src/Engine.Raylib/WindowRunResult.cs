namespace Engine.Raylib;

/// <summary>What a window run did.</summary>
public sealed class WindowRunResult
{
    public int Frames { get; init; }

    /// <summary>Seconds from the start of the run to the end of its first drawn frame.</summary>
    public double FirstFrameSeconds { get; init; }

    /// <summary>The picture saved at the end, or null.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Width and height of the saved picture.</summary>
    public (int Width, int Height) ScreenshotSize { get; init; }

    /// <summary>Bytes allocated on the main thread per frame after the first 60 frames, up to the frame that delivers the quit (NaN for shorter runs).</summary>
    public double SteadyAllocatedBytesPerFrame { get; init; }

    /// <summary>Processor seconds the whole process used per second of steady frames (after the first 60, before the last); NaN for shorter runs.</summary>
    public double SteadyCpuPerSecond { get; init; }

    /// <summary>Why the picture could not be saved, or null.</summary>
    public string? ScreenshotError { get; init; }
}
