using Engine.Platform;

namespace Game.Tests;

/// <summary>
/// Collects the engine log's lines written on the creating thread while alive; lines of tests
/// running meanwhile on other threads are not seen.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly IDisposable _sink;

    public LogCapture()
    {
        var thread = Environment.CurrentManagedThreadId;
        _sink = Log.AddSink((level, message) =>
        {
            if (Environment.CurrentManagedThreadId == thread)
            {
                Lines.Add((level, message));
            }
        });
    }

    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Dispose() => _sink.Dispose();
}
