using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Engine.Platform;

namespace Qorv;

/// <summary>
/// Puts save blocks on the disk so that a crash, a kill or a full disk at any moment leaves the
/// last whole file: each block goes to a temporary file created fresh (owner-only), is flushed to
/// the disk, renamed over the save file, and the directory is flushed so the rename itself
/// survives a power cut. <see cref="Write"/> writes on the calling thread and waits;
/// <see cref="WriteInBackground"/> hands the block to a pool thread and returns at once, so a save
/// in play costs the frame nothing but the hand-over. Writes never overlap and never go back: a
/// block older than one already on the disk is not written. Each block written is one info line
/// in the log, a failure one error line (not repeated while saves keep failing the same way, and
/// recorded in the <see cref="SaveStatus"/> at once); lines
/// of background writes wait for <see cref="ReportOutcomes"/> on the main thread, so the log says
/// them where the game is. Thread-safe.
/// </summary>
internal sealed class SaveWriter
{
    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly Lock _disk = new();
    private readonly Lock _queue = new();
    private readonly string _directory;
    private readonly string _path;
    private readonly string _temporary;
    private readonly SaveStatus _status;
    private readonly ConcurrentQueue<(LogLevel Level, string Line)> _outcomes = new();
    private (long Sequence, byte[] Block)? _pending;
    private Task _drain = Task.CompletedTask;
    private bool _draining;
    private long _handedIn;
    private long _onDisk;
    private volatile bool _lastWriteFailed;
    private string? _failureTold;

    public SaveWriter(string directory, string path, SaveStatus status)
    {
        _directory = directory;
        _path = path;
        _temporary = path + ".tmp";
        _status = status;
    }

    /// <summary>Test seam: runs after the temporary file is on disk, before the rename.</summary>
    public Action<string>? AfterTemporaryWritten { get; set; }

    /// <summary>False once a write has failed, until one works again.</summary>
    public bool LastWriteSucceeded => !_lastWriteFailed;

    /// <summary>How long the last block took to reach the disk, on the thread that wrote it.</summary>
    public TimeSpan LastWriteTime { get; private set; }

    /// <summary>Writes <paramref name="block"/> now and waits; false when the disk refused it.</summary>
    public bool Write(byte[] block)
    {
        var sequence = Interlocked.Increment(ref _handedIn);
        bool written;
        lock (_disk)
        {
            written = WriteLocked(sequence, block, rethrowSeam: true);
        }

        ReportOutcomes();
        return written;
    }

    /// <summary>Writes <paramref name="block"/> on a pool thread; a newer block handed in before it is written replaces it.</summary>
    public void WriteInBackground(byte[] block)
    {
        lock (_queue)
        {
            _pending = (Interlocked.Increment(ref _handedIn), block);
            if (_draining)
            {
                return;
            }

            _draining = true;
            _drain = Task.Run(Drain);
        }
    }

    /// <summary>Waits until every block handed in so far is on the disk (or failed).</summary>
    public void Flush()
    {
        Task drain;
        lock (_queue)
        {
            drain = _drain;
        }

        drain.Wait();
        ReportOutcomes();
    }

    /// <summary>Logs what the writes since the last call came to; main thread.</summary>
    public void ReportOutcomes()
    {
        while (_outcomes.TryDequeue(out var outcome))
        {
            switch (outcome.Level)
            {
                case LogLevel.Info:
                    Log.Info(outcome.Line);
                    break;
                case LogLevel.Warning:
                    Log.Warning(outcome.Line);
                    break;
                default:
                    Log.Error(outcome.Line);
                    break;
            }
        }
    }

    private void Drain()
    {
        while (true)
        {
            (long Sequence, byte[] Block) job;
            lock (_queue)
            {
                if (_pending is not { } next)
                {
                    _draining = false;
                    return;
                }

                job = next;
                _pending = null;
            }

            lock (_disk)
            {
                WriteLocked(job.Sequence, job.Block, rethrowSeam: false);
            }
        }
    }

    private bool WriteLocked(long sequence, byte[] block, bool rethrowSeam)
    {
        if (sequence <= _onDisk)
        {
            return true;
        }

        var started = Stopwatch.GetTimestamp();
        try
        {
            AppPaths.EnsurePrivateDirectory(_directory);
            WriteTemporary(block);
            AfterTemporaryWritten?.Invoke(_temporary);
            File.Move(_temporary, _path, overwrite: true);
            AppPaths.FlushDirectory(_directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Failed(e.Message);
            TryDelete(_temporary);
            return false;
        }
        catch (Exception e) when (!rethrowSeam)
        {
            Failed(e.ToString());
            return false;
        }

        _onDisk = sequence;
        _lastWriteFailed = false;
        _failureTold = null;
        LastWriteTime = Stopwatch.GetElapsedTime(started);
        _outcomes.Enqueue((LogLevel.Info, string.Create(CultureInfo.InvariantCulture, $"Progress saved: {block.Length} bytes in {LastWriteTime.TotalMilliseconds:F1} ms.")));
        return true;
    }

    /// <summary>A failure is told once, not again on every save that fails the same way after it.</summary>
    private void Failed(string reason)
    {
        _lastWriteFailed = true;
        _status.Failed(reason);
        if (reason != _failureTold)
        {
            _failureTold = reason;
            _outcomes.Enqueue((LogLevel.Error, "Error while saving data: " + reason));
        }
    }

    /// <summary>A stale temporary file keeps its old owner and mode when opened again, so it goes first.</summary>
    private void WriteTemporary(byte[] block)
    {
        TryDelete(_temporary);
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerReadWrite;
        }

        using var stream = new FileStream(_temporary, options);
        stream.Write(block);
        stream.Flush(flushToDisk: true);
    }

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _outcomes.Enqueue((LogLevel.Warning, $"Could not remove {path}: {e.Message}"));
        }
    }
}
