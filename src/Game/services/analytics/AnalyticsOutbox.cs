using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Qorv;

/// <summary>
/// The disk side of the analytics upload: reads the next batch of whole lines the server has not
/// accepted yet, oldest file first, and keeps on disk how far the server has accepted
/// ("NAME.sent" beside the analytics file, replaced whole on each acceptance). A file is known by
/// its first line (its time is written to the 100 ns), so the mark follows a file through its
/// renames by rotation: every file older than the marked one was accepted whole, and when the
/// marked file has been rotated out, every file left is newer. The analytics files themselves are
/// only read, never changed. Reading and accepting run on a pool thread, one call at a time; the
/// constructor reads the mark on the caller's thread.
/// </summary>
public sealed class AnalyticsOutbox
{
    private const byte NewLine = (byte)'\n';
    private const int IdentityBytes = 64 * 1024;

    private readonly AnalyticsLog _log;

    /// <param name="log">The analytics file whose lines go out.</param>
    /// <param name="problem">Set when a mark was on disk but could not be read (every line left is sent again).</param>
    public AnalyticsOutbox(AnalyticsLog log, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        MarkPath = Path.Combine(Path.GetDirectoryName(log.FilePath)!, Path.GetFileNameWithoutExtension(log.FilePath) + ".sent");
        Accepted = ReadMark(out problem);
    }

    /// <summary>Where the accepted position is kept.</summary>
    public string MarkPath { get; }

    /// <summary>How far the server has accepted.</summary>
    public AnalyticsMark Accepted { get; private set; }

    /// <summary>
    /// The next lines after <see cref="Accepted"/>, at most <paramref name="maxLines"/>, in the order
    /// they were written; none when everything written so far was accepted.
    /// </summary>
    public AnalyticsBatch Read(int maxLines)
    {
        var files = OpenFiles();
        try
        {
            var index = files.FindIndex(f => f.Id == Accepted.File);
            var offset = index >= 0 ? Accepted.Offset : 0;
            index = Math.Max(index, 0);
            var text = new MemoryStream();
            var line = new MemoryStream();
            var count = 0;
            string? firstId = null;
            var end = Accepted;
            while (count < maxLines && index < files.Count)
            {
                var file = files[index];
                var last = index == files.Count - 1;
                var stream = file.Stream;
                stream.Position = Math.Min(offset, stream.Length);
                while (count < maxLines && ReadLine(stream, line))
                {
                    firstId ??= $"{file.Id}:{stream.Position - line.Length - 1}";
                    if (count > 0)
                    {
                        text.WriteByte(NewLine);
                    }

                    line.WriteTo(text);
                    count++;
                    end = new AnalyticsMark(file.Id, stream.Position);
                }

                if (count == maxLines || last)
                {
                    break;
                }

                // A rotated file is never written again: a line its writer left unfinished is passed over.
                index++;
                offset = 0;
                end = new AnalyticsMark(files[index].Id, 0);
            }

            return new AnalyticsBatch(firstId ?? "", Encoding.UTF8.GetString(text.GetBuffer(), 0, (int)text.Length), count, end, count == maxLines);
        }
        finally
        {
            foreach (var file in files)
            {
                file.Stream.Dispose();
            }
        }
    }

    /// <summary>Records that the server took <paramref name="batch"/>: its lines are never read again.</summary>
    public void Accept(AnalyticsBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        var temporary = MarkPath + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(temporary, options))
        {
            using (var json = new Utf8JsonWriter(stream))
            {
                json.WriteStartObject();
                json.WriteString("file", batch.End.File);
                json.WriteNumber("offset", batch.End.Offset);
                json.WriteEndObject();
            }

            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, MarkPath, overwrite: true);
        Accepted = batch.End;
    }

    /// <summary>Reads one line without its line feed into <paramref name="line"/>; false at the end (an unfinished last line is not a line).</summary>
    private static bool ReadLine(FileStream stream, MemoryStream line)
    {
        line.SetLength(0);
        var start = stream.Position;
        int b;
        while ((b = stream.ReadByte()) >= 0)
        {
            if (b == NewLine)
            {
                return true;
            }

            line.WriteByte((byte)b);
        }

        stream.Position = start;
        return false;
    }

    private static string? Identity(FileStream stream)
    {
        var first = new MemoryStream();
        int b;
        while (first.Length < IdentityBytes && (b = stream.ReadByte()) >= 0)
        {
            if (b == NewLine)
            {
                return Convert.ToHexString(SHA256.HashData(first.GetBuffer().AsSpan(0, (int)first.Length)), 0, 16);
            }

            first.WriteByte((byte)b);
        }

        // No whole first line yet: the file cannot be told apart from the next one, so it waits.
        return first.Length == IdentityBytes ? Convert.ToHexString(SHA256.HashData(first.GetBuffer().AsSpan(0, (int)first.Length)), 0, 16) : null;
    }

    /// <summary>The analytics files that hold a whole line, oldest first, each opened once for this read.</summary>
    private List<(string Id, FileStream Stream)> OpenFiles()
    {
        var files = new List<(string, FileStream)>();
        for (var i = _log.KeepFiles; i >= 0; i--)
        {
            var path = i == 0 ? _log.FilePath : _log.RotatedPath(i);
            FileStream stream;
            try
            {
                stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 16 * 1024);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                continue;
            }

            if (Identity(stream) is { } id)
            {
                files.Add((id, stream));
            }
            else
            {
                stream.Dispose();
            }
        }

        return files;
    }

    private AnalyticsMark ReadMark(out string? problem)
    {
        problem = null;
        if (!File.Exists(MarkPath))
        {
            return AnalyticsMark.None;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(MarkPath));
            var root = doc.RootElement;
            var file = root.GetProperty("file").GetString();
            var offset = root.GetProperty("offset").GetInt64();
            if (!string.IsNullOrEmpty(file) && offset >= 0)
            {
                return new AnalyticsMark(file, offset);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            problem = e.Message;
            return AnalyticsMark.None;
        }

        problem = "not a position";
        return AnalyticsMark.None;
    }
}

/// <summary>A position in the analytics files: the file (by its first line) and the byte after the last accepted line.</summary>
public readonly record struct AnalyticsMark(string File, long Offset)
{
    public static readonly AnalyticsMark None = new("", 0);
}

/// <summary>
/// Lines read for one post: their text joined by line feeds, how many, where they end, and an id
/// naming where they start (the same for every retry of the same lines, so a server can drop a
/// batch it took once already).
/// </summary>
public sealed record AnalyticsBatch(string Id, string Lines, int Count, AnalyticsMark End, bool Full);
