using Engine.Platform;
using Tesk;

namespace Qorv;

/// <summary>
/// Saves at the moments a desktop app "goes to the background": the window loses focus, the
/// window is minimised, the window is closed or the process is asked to quit (SIGINT, SIGTERM).
/// Regaining focus or being restored does not save. The lifecycle delivers these on the main
/// thread at the start of a frame; a save runs only while the store is initialised. Dispose to
/// stop listening.
/// </summary>
public sealed class BackgroundSaver : IDisposable
{
    private readonly AppLifecycle _lifecycle;
    private readonly Action _save;
    private readonly Action<bool> _onFocus;
    private readonly Action<bool> _onPause;
    private readonly Action _onQuit;

    /// <param name="lifecycle">The running app's lifecycle (<c>Runtime.Lifecycle</c>).</param>
    /// <param name="save">The hub's save (it raises its own before-save event, then writes the file).</param>
    public BackgroundSaver(AppLifecycle lifecycle, Action save)
    {
        ArgumentNullException.ThrowIfNull(lifecycle);
        ArgumentNullException.ThrowIfNull(save);
        _lifecycle = lifecycle;
        _save = save;
        _onFocus = hasFocus =>
        {
            if (!hasFocus)
            {
                SaveNow();
            }
        };
        _onPause = paused =>
        {
            if (paused)
            {
                SaveNow();
            }
        };
        _onQuit = SaveNow;
        lifecycle.focusChanged += _onFocus;
        lifecycle.pauseChanged += _onPause;
        lifecycle.quitting += _onQuit;
    }

    public int SaveCount { get; private set; }

    public void Dispose()
    {
        _lifecycle.focusChanged -= _onFocus;
        _lifecycle.pauseChanged -= _onPause;
        _lifecycle.quitting -= _onQuit;
    }

    private void SaveNow()
    {
        if (!SecurePrefs.IsInitialized)
        {
            return;
        }

        SaveCount++;
        _save();
    }
}
