using System.Diagnostics;

namespace Window.Tests.Support;

/// <summary>Real pointer and key events for the window under test, sent by xdotool (the test is a <see cref="WindowFactAttribute"/> that needs it).</summary>
internal static class Xdotool
{
    /// <summary>Starts xdotool with <paramref name="script"/> (e.g. "mousemove --sync 300 500 key Escape") and goes on without waiting for it.</summary>
    public static void Send(string script) =>
        Process.Start(new ProcessStartInfo(WindowFactAttribute.XdotoolPath ?? throw new InvalidOperationException("xdotool is not installed."), script) { UseShellExecute = false })?.Dispose();
}
