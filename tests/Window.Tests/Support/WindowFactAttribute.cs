namespace Window.Tests.Support;

/// <summary>
/// A test that opens a real window: skipped, with the reason, where no X display is set (or, for
/// tests that drive the mouse and keyboard, where xdotool is not installed).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no X display (DISPLAY is unset); run the tests under xvfb-run to include the window";
        }
    }

    /// <summary>The test moves the pointer and presses keys with xdotool.</summary>
    public bool NeedsXdotool
    {
        get => false;
        set
        {
            if (value && Skip is null && XdotoolPath is null)
            {
                Skip = "xdotool is not installed (apt-get install xdotool)";
            }
        }
    }

    public static string? XdotoolPath =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin")
            .Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "xdotool"))
            .FirstOrDefault(File.Exists);
}
