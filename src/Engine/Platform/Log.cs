/*
 * Funnels each message through Write, which stamps it with local time and a one-letter level tag,
 * then passes it to stderr, the open file and the sinks in turn. Gate guards the writer and the
 * sink list, so opening, closing, subscribing and writing exclude one another. Nothing is
 * buffered: messages logged while no file is open never reach one.
 */
using System.Globalization;
using System.Text;

namespace Engine.Platform;

/// <summary>
/// The engine's log: information, warnings and errors go to stderr and, once
/// <see cref="OpenFile"/> has been called, to a file. Safe to call from any thread (signal
/// handlers log too); lines are written whole. Tests may capture lines with <see cref="AddSink"/>.
/// </summary>
public static class Log
{
    private static readonly Lock Gate = new();
    private static readonly List<Action<LogLevel, string>> Sinks = [];
    private static StreamWriter? s_file;

    /// <summary>Lowest level written to stderr (the file gets everything).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static string? FilePath { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Error, context is null ? exception.ToString() : $"{context}: {exception}");
    }

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            s_file?.Dispose();
            // GetFullPath comes first so that a bare name such as "game.log" yields the current
            // directory instead of an empty string, which CreateDirectory rejects.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            s_file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
            FilePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            s_file?.Dispose();
            s_file = null;
            FilePath = null;
        }
    }

    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
        }

        return new SinkHandle(sink);
    }

    private static void Write(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Info => "I", LogLevel.Warning => "W", _ => "E" };
        lock (Gate)
        {
            // Stamped inside the lock, so lines are written in the order their times were read.
            var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:HH:mm:ss.fff} {tag} {message}");
            if (level >= ConsoleLevel)
            {
                Console.Error.WriteLine(line);
            }

            s_file?.WriteLine(line);
            // Sinks get the bare message whatever ConsoleLevel is. They run on the logging thread
            // under Gate, and must not add or remove sinks, since changing the list breaks this
            // loop.
            foreach (var sink in Sinks)
            {
                sink(level, message);
            }
        }
    }

    private sealed class SinkHandle(Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate)
            {
                // Removes one matching entry, so a delegate added twice stays subscribed until
                // both handles are disposed.
                Sinks.Remove(sink);
            }
        }
    }
}

/// <summary>
/// Values must rise with severity, because Write compares them: ConsoleLevel Warning (1) keeps Info
/// (0) off stderr.
/// </summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
