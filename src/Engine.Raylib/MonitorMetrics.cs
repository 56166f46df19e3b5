using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// What the window's monitor says about itself. Virtual displays and some drivers report no
/// physical size (or a nonsensical one); the density then falls back to a common desktop value.
/// Needs the open window; main thread only.
/// </summary>
public static class MonitorMetrics
{
    public const float FallbackDpi = 96f;

    /// <summary>Dots per inch of the monitor the window is on, from its height in pixels and millimetres.</summary>
    public static float Dpi()
    {
        var monitor = Rl.GetCurrentMonitor();
        var pixels = Rl.GetMonitorHeight(monitor);
        var millimetres = Rl.GetMonitorPhysicalHeight(monitor);
        if (pixels <= 0 || millimetres <= 0)
        {
            return FallbackDpi;
        }

        var dpi = pixels / (millimetres / 25.4f);
        return dpi is >= 50f and <= 1000f ? dpi : FallbackDpi;
    }
}
