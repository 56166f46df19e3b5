using System.Numerics;
using Engine.Input;
using Engine.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The window's place on the desktop: puts the window where it was last time (when that is still
/// on a monitor), toggles borderless fullscreen on the monitor the window is on (F11, or Alt+Enter)
/// and back to the window as it was, and remembers the windowed place and size meanwhile so the
/// state can be saved at the end. The keys it uses are kept from the game. Main thread only,
/// between InitWindow and CloseWindow; the host calls <see cref="Update"/> once a frame, after
/// capturing input.
/// </summary>
internal sealed class WindowPlacement
{
    /// <summary>How much of the window must lie on some monitor for a saved position to be used.</summary>
    private const int MinVisible = 64;

    /// <summary>Frames a switch may take to reach the window's size (raylib learns it from the window system, which may be slow under load).</summary>
    private const int SettleFrames = 120;

    private WindowState _windowed;
    private int _settling;
    private readonly FullscreenKeys _keys = new();

    public WindowPlacement(WindowState? saved)
    {
        _windowed = Measure(false);
        if (saved is { } s)
        {
            Restore(s);
        }
    }

    public bool IsFullscreen => Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The windowed place and size (the last seen while not fullscreen), and whether it is fullscreen now.</summary>
    public WindowState State => _windowed with { Fullscreen = IsFullscreen };

    public void Update(RaylibInput input)
    {
        var fullscreen = IsFullscreen;
        if (_settling > 0)
        {
            // Until the way back has arrived, the window still has the monitor's size: not one to keep.
            _settling = fullscreen || (Rl.GetScreenWidth() == _windowed.Width && Rl.GetScreenHeight() == _windowed.Height) ? 0 : _settling - 1;
        }
        else if (!fullscreen && !Rl.IsWindowMinimized())
        {
            _windowed = Measure(false);
        }

        var alt = input.IsHeld(Key.LeftAlt) || input.IsHeld(Key.RightAlt) || input.WasPressed(Key.LeftAlt) || input.WasPressed(Key.RightAlt);
        if (_keys.Pressed(input.WasPressed(Key.F11), input.WasPressed(Key.Enter), alt))
        {
            input.Consume(Key.F11);
            input.Consume(Key.Enter);
            SetFullscreen(!fullscreen);
        }
    }

    /// <summary>Leaves fullscreen at once, before the window closes: raylib keeps its window flags for the next window of the process.</summary>
    public void Leave()
    {
        if (IsFullscreen)
        {
            Rl.ToggleBorderlessWindowed();
        }
    }

    public void SetFullscreen(bool on)
    {
        if (on == IsFullscreen)
        {
            return;
        }

        // raylib fills the monitor the window is on and puts the window back where it was on the way out.
        Rl.ToggleBorderlessWindowed();
        _settling = SettleFrames;
        var monitor = Rl.GetCurrentMonitor();
        Log.Info(on ? $"Fullscreen on monitor {monitor} ({Rl.GetMonitorWidth(monitor)}x{Rl.GetMonitorHeight(monitor)})." : "Back to the window.");
    }

    private void Restore(WindowState s)
    {
        var (x, y, w, h) = (s.X, s.Y, s.Width, s.Height);
        var monitor = MonitorShowing(x, y, w, h);
        if (monitor >= 0)
        {
            // Never larger than that monitor.
            w = Math.Min(w, Math.Max(WindowState.MinWidth, Rl.GetMonitorWidth(monitor)));
            h = Math.Min(h, Math.Max(WindowState.MinHeight, Rl.GetMonitorHeight(monitor)));
            Rl.SetWindowSize(w, h);
            Rl.SetWindowPosition(x, y);
            _windowed = new WindowState(x, y, w, h, false);
        }
        else
        {
            Log.Info($"The saved window place ({x}, {y}) is on no monitor now; the window opens at its default place.");
        }

        if (s.Fullscreen)
        {
            SetFullscreen(true);
        }
    }

    /// <summary>The first monitor that shows at least a corner of the window, or −1.</summary>
    private static int MonitorShowing(int x, int y, int w, int h)
    {
        var count = Rl.GetMonitorCount();
        for (var i = 0; i < count; i++)
        {
            var p = Rl.GetMonitorPosition(i);
            var (mx, my, mw, mh) = ((int)p.X, (int)p.Y, Rl.GetMonitorWidth(i), Rl.GetMonitorHeight(i));
            var overlapX = Math.Min(x + w, mx + mw) - Math.Max(x, mx);
            var overlapY = Math.Min(y + h, my + mh) - Math.Max(y, my);
            if (overlapX >= MinVisible && overlapY >= MinVisible)
            {
                return i;
            }
        }

        return -1;
    }

    private static WindowState Measure(bool fullscreen)
    {
        Vector2 p = Rl.GetWindowPosition();
        return new WindowState((int)p.X, (int)p.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight(), fullscreen);
    }
}
