using System.Runtime.InteropServices;
using Engine.Platform;

namespace App;

/// <summary>
/// SIGINT and SIGTERM become a quit request, so the frame loop delivers the quit to the game (which
/// saves) and ends cleanly instead of the process being killed mid-frame. A second signal after the
/// request is not held back: the process then ends the usual way. Before <see cref="Attach"/> the
/// signals keep their default effect.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile AppLifecycle? _lifecycle;
    private int _count;

    public QuitSignals()
    {
        _registrations = OperatingSystem.IsWindows()
            ? []
            : [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];
    }

    public void Attach(AppLifecycle lifecycle) => _lifecycle = lifecycle;

    public void Dispose()
    {
        foreach (var r in _registrations)
        {
            r.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        var lifecycle = _lifecycle;
        if (lifecycle is null || Interlocked.Increment(ref _count) > 1)
        {
            return;
        }

        context.Cancel = true;
        Log.Info($"{context.Signal} received: quitting after this frame.");
        lifecycle.RequestQuit();
    }
}
