using System.Globalization;
using Engine.Platform;

namespace Qorv;

/// <summary>
/// The analytics file: whole lines appended to "analytics.jsonl" in the data directory, each
/// handed to the operating system at once (a crash loses no finished line). The file is opened on
/// the first line and rotated before it would pass the size limit: the current file becomes
/// ".1", ".1" becomes ".2", and so on up to the number of files kept; the oldest is deleted. A
/// file that cannot be written (read-only or full disk, a directory in the way) is reported once
/// in the log and recording stops for the run; nothing else is affected. A line cut short by a
/// crash is closed when the file is opened again, so the next run's first line stays whole.
/// Owner-only permissions. Main thread only; appending a line does not allocate.
/// </summary>
public sealed class AnalyticsLog : IDisposable
{
    private const byte NewLine = (byte)'\n';

    private readonly string _directory;
    private readonly long _rotateBytes;
    private readonly int _keepFiles;
    private FileStream? _stream;
    private long _length;

    public AnalyticsLog(string directory, AnalyticsSettings settings)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        ArgumentNullException.ThrowIfNull(settings);
        _directory = Path.GetFullPath(directory);
        FilePath = Path.Combine(_directory, settings.fileName);
        _rotateBytes = Math.Max(1024, settings.rotateBytes);
        _keepFiles = Math.Max(0, settings.keepFiles);
    }

    public string FilePath { get; }

    /// <summary>How many rotated files are kept beside the current one.</summary>
    public int KeepFiles => _keepFiles;

    /// <summary>Recording stopped after the file could not be written.</summary>
    public bool IsBroken { get; private set; }

    public IAnalyticsUpload? Upload { get; set; }

    /// <summary>The name of the rotated file number <paramref name="index"/> (1 = the newest).</summary>
    public string RotatedPath(int index) =>
        Path.Combine(_directory, string.Create(CultureInfo.InvariantCulture, $"{Path.GetFileNameWithoutExtension(FilePath)}.{index}{Path.GetExtension(FilePath)}"));

    /// <summary>Appends <paramref name="line"/> (without its line end) as one line.</summary>
    public void Append(ReadOnlySpan<byte> line)
    {
        if (IsBroken)
        {
            return;
        }

        try
        {
            if (_stream is null)
            {
                Open();
            }
            else if (_length > 0 && _length + line.Length + 1 > _rotateBytes)
            {
                Rotate();
            }

            _stream!.Write(line);
            _stream.WriteByte(NewLine);
            _stream.Flush();
            _length += line.Length + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(e);
            return;
        }

        Upload?.LinesWritten(FilePath);
    }

    public void Dispose()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
            // The last line was flushed already; a failing close loses nothing.
        }

        _stream = null;
    }

    private void Open()
    {
        AppPaths.EnsureDirectory(_directory);
        var options = new FileStreamOptions
        {
            Mode = FileMode.Append,
            Access = FileAccess.Write,
            Share = FileShare.ReadWrite | FileShare.Delete,
            BufferSize = 4096,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        _stream = new FileStream(FilePath, options);
        _length = _stream.Length;
        if (_length > 0 && !EndsWithNewLine())
        {
            _stream.WriteByte(NewLine);
            _stream.Flush();
            _length++;
        }
    }

    private bool EndsWithNewLine()
    {
        using var read = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        read.Seek(-1, SeekOrigin.End);
        return read.ReadByte() == NewLine;
    }

    private void Rotate()
    {
        _stream!.Dispose();
        _stream = null;
        if (_keepFiles == 0)
        {
            File.Delete(FilePath);
        }
        else
        {
            File.Delete(RotatedPath(_keepFiles));
            for (var i = _keepFiles - 1; i >= 1; i--)
            {
                var from = RotatedPath(i);
                if (File.Exists(from))
                {
                    File.Move(from, RotatedPath(i + 1));
                }
            }

            var newest = RotatedPath(1);
            File.Move(FilePath, newest);
            Upload?.Rotated(newest);
        }

        Open();
    }

    private void Fail(Exception e)
    {
        IsBroken = true;
        Dispose();
        Log.Error($"Analytics: {FilePath} cannot be written ({e.Message.ReplaceLineEndings(" ")}); analytics recording is off for this run.");
    }
}
