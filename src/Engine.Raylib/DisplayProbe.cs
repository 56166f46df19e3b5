using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. Without a display raylib does not fail cleanly: GLFW's
/// initialisation fails, raylib carries on and crashes inside InitWindow, which .NET cannot catch.
/// So the host asks first: an X11 display named by DISPLAY that libX11 can really open (the window
/// library only speaks X11; a Wayland session needs XWayland, which sets DISPLAY).
/// <para>
/// The test connection is held open until the window exists (<see cref="Connect"/>): an X server
/// with no clients left may reset itself (a virtual display does by default), and a window opened
/// while it resets fails to connect — so the probe must not be the last client to leave. A server
/// that is resetting just then is given a moment and asked again.
/// </para>
/// </summary>
public static partial class DisplayProbe
{
    private const int Attempts = 5;

    /// <summary>Null when a window can be opened, else why not, as one line.</summary>
    public static string? FindProblem()
    {
        var problem = Connect(out var connection);
        connection?.Dispose();
        return problem;
    }

    /// <summary>
    /// Opens a connection to the display and keeps it in <paramref name="connection"/> (dispose it
    /// once the window is open); returns null on success, else why not, as one line.
    /// </summary>
    public static string? Connect(out IDisposable? connection)
    {
        connection = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set (run on a desktop, under xvfb-run, or with --headless)"
                : "no X11 display: DISPLAY is not set and only Wayland is running (XWayland is needed, or use --headless)";
        }

        try
        {
            for (var attempt = 1; ; attempt++)
            {
                var handle = XOpenDisplay(IntPtr.Zero);
                if (handle != IntPtr.Zero)
                {
                    connection = new Connection(handle);
                    return null;
                }

                if (attempt == Attempts)
                {
                    return $"no display: the X11 display \"{display}\" cannot be opened (is the X server running?)";
                }

                Thread.Sleep(100 * attempt);
            }
        }
        catch (DllNotFoundException)
        {
            return "no display: libX11.so.6 is not installed (apt-get install libx11-6)";
        }
        catch (EntryPointNotFoundException)
        {
            return "no display: libX11.so.6 is unusable";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    private sealed class Connection(IntPtr handle) : IDisposable
    {
        private IntPtr _handle = handle;

        public void Dispose()
        {
            var h = Interlocked.Exchange(ref _handle, IntPtr.Zero);
            if (h != IntPtr.Zero)
            {
                _ = XCloseDisplay(h);
            }
        }
    }
}
