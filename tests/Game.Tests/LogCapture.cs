using Engine.Platform;

namespace Game.Tests;

/// <summary>Collects the engine log's lines while alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly IDisposable _sink;

    public LogCapture()
    {
        _sink = Log.AddSink((level, message) => Lines.Add((level, message)));
    }

    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Dispose() => _sink.Dispose();
}
