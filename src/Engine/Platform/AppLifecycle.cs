namespace Engine.Platform;

/// <summary>
/// What the operating system says about the app: focus, minimising, and requests to quit (window
/// close, SIGINT, SIGTERM). Backends and signal handlers report into it from any thread; the
/// runtime delivers the changes on the main thread at the start of the next frame, first to the
/// events here and then to components (OnApplicationFocus, OnApplicationPause, OnApplicationQuit).
/// After a quit request has been delivered, <see cref="QuitRequested"/> stays true and the host
/// ends its loop after that frame.
/// </summary>
public sealed class AppLifecycle
{
    private volatile int _reportedFocus = -1;
    private volatile int _reportedMinimised = -1;
    private volatile bool _quitAsked;

    public event Action<bool>? focusChanged;

    public event Action<bool>? pauseChanged;

    public event Action? quitting;

    public bool HasFocus { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public bool QuitRequested { get; private set; }

    public void ReportFocus(bool hasFocus) => _reportedFocus = hasFocus ? 1 : 0;

    public void ReportMinimised(bool minimised) => _reportedMinimised = minimised ? 1 : 0;

    /// <summary>Asks the app to quit; callable from a signal handler.</summary>
    public void RequestQuit() => _quitAsked = true;

    /// <summary>Main thread: turns reports into changes; returns what changed for the runtime to pass on.</summary>
    internal (bool? Focus, bool? Pause, bool Quit) Drain()
    {
        bool? focus = null;
        bool? pause = null;
        var f = _reportedFocus;
        if (f >= 0 && (f == 1) != HasFocus)
        {
            HasFocus = f == 1;
            focus = HasFocus;
            focusChanged?.Invoke(HasFocus);
        }

        var m = _reportedMinimised;
        if (m >= 0 && (m == 1) != IsPaused)
        {
            IsPaused = m == 1;
            pause = IsPaused;
            pauseChanged?.Invoke(IsPaused);
        }

        var quit = false;
        if (_quitAsked && !QuitRequested)
        {
            QuitRequested = true;
            quit = true;
            quitting?.Invoke();
        }

        return (focus, pause, quit);
    }
}
