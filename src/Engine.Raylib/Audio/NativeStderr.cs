using System.Runtime.InteropServices;

namespace Engine.Raylib.Audio;

/// <summary>
/// Catches what native code writes to the process's stderr (file descriptor 2) for a moment, so
/// the sound libraries' complaints on machines without a sound card do not flood the console.
/// Dispose restores stderr; <see cref="Captured"/> then holds what was written. Where the C library
/// is not reachable this does nothing. Main thread only, for short stretches of native calls.
/// </summary>
internal sealed partial class NativeStderr : IDisposable
{
    private const int StderrFd = 2;

    private readonly string? _path;
    private readonly FileStream? _sink;
    private int _saved = -1;
    private bool _done;

    private NativeStderr()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            return;
        }

        try
        {
            _path = Path.Combine(Path.GetTempPath(), $"audio-init-{Environment.ProcessId}-{Guid.NewGuid():N}.log");
            _sink = new FileStream(_path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite, 1, FileOptions.DeleteOnClose);
            _saved = Dup(StderrFd);
            if (_saved < 0 || Dup2((int)_sink.SafeFileHandle.DangerousGetHandle(), StderrFd) < 0)
            {
                Restore();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            Restore();
        }
    }

    /// <summary>The captured text, once disposed.</summary>
    public string Captured { get; private set; } = "";

    public static NativeStderr Capture() => new();

    public void Dispose()
    {
        Restore();
        if (_sink is null || _done)
        {
            return;
        }

        _done = true;
        try
        {
            _sink.Position = 0;
            using var reader = new StreamReader(_sink, leaveOpen: true);
            Captured = reader.ReadToEnd();
        }
        catch (IOException)
        {
            Captured = "";
        }

        _sink.Dispose();
    }

    private void Restore()
    {
        if (_saved >= 0)
        {
            _ = Dup2(_saved, StderrFd);
            _ = Close(_saved);
            _saved = -1;
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
