using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// Whether the game's window fills its monitor, and the game's wish to change that: a settings
/// screen asks with <see cref="RequestFullscreen"/>, and the window host, which watches this once a
/// frame, carries the wish out before the next frame and reports how the window is. Without a
/// window that can switch (headless runs, tests) <see cref="CanSwitch"/> stays false and a wish
/// is kept but never carried out. One per runtime (a service); main thread only.
/// </summary>
public sealed class WindowMode
{
    private bool _reported;
    private bool? _requested;

    /// <summary>A window host reports here: fullscreen can be switched.</summary>
    public bool CanSwitch { get; private set; }

    /// <summary>Fullscreen now, or as asked for if the host has not carried the wish out yet.</summary>
    public bool IsFullscreen => _requested ?? _reported;

    public static WindowMode Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service<WindowMode>();
    }

    /// <summary>Asks the window host to fill the monitor (or to go back to the window) before the next frame.</summary>
    public void RequestFullscreen(bool on) => _requested = on;

    /// <summary>Host side: the wish the game made since the last frame, if any; it is handed over once.</summary>
    public bool TakeRequest(out bool fullscreen)
    {
        fullscreen = _requested ?? false;
        var asked = _requested.HasValue;
        _requested = null;
        return asked;
    }

    /// <summary>Host side, once a frame: how the window is now.</summary>
    public void Report(bool fullscreen)
    {
        CanSwitch = true;
        _reported = fullscreen;
    }
}
