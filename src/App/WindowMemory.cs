using Engine.Platform;
using Engine.Raylib;

namespace App;

/// <summary>
/// The window's place, size and fullscreen kept between runs, in the plain preferences file of the
/// data directory. Runs that measure, take pictures or replay (--bench-window, --screenshot,
/// --replay) open the window as the command line says and leave the saved state alone.
/// </summary>
internal sealed class WindowMemory
{
    public const string FileName = "prefs.json";

    private readonly PlainPrefs? _prefs;

    public WindowMemory(AppOptions options, string dataDir)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.BenchWindow || options.Screenshot is not null || options.Replay is not null)
        {
            return;
        }

        _prefs = new PlainPrefs(Path.Combine(dataDir, FileName));
        if (WindowState.Read(_prefs) is { } saved)
        {
            Placement = options.SizeGiven ? saved with { Width = options.Width, Height = options.Height } : saved;
        }
    }

    /// <summary>Where to open the window; null for the default place.</summary>
    public WindowState? Placement { get; }

    /// <summary>Saves the window's state for the next run; a failure to write costs one log line.</summary>
    public void Remember(WindowState state)
    {
        if (_prefs is null)
        {
            return;
        }

        state.Write(_prefs);
        try
        {
            _prefs.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The window placement could not be saved to {_prefs.Path}: {e.Message}");
        }
    }
}
