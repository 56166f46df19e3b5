using Engine.Core;
using Engine.Platform;
using Tesk;

namespace Qorv;

/// <summary>
/// Posts the analytics file's lines to the configured endpoint, in batches, through
/// <see cref="WebRequest"/> (form fields "batch", the batch's id; "count"; "lines", the JSON lines
/// joined by line feeds). A line stays on disk, and is sent again, until the server has accepted
/// it with a 2xx answer; then the position is marked on disk (<see cref="AnalyticsOutbox"/>) and it
/// is never sent again, across restarts and crashes. A refused post, a failed one or one given up
/// after the web helper's time limit is tried again <see cref="AnalyticsSettings.uploadInterval"/>
/// later with the same lines; one warning line tells the first failure of a run of them.
/// <para>
/// One try every interval of real time, sooner when a whole batch has been written since the last
/// read; nothing while recording is off (the player's switch). One batch at a time: reading the
/// files and marking the position run on a pool thread, the post on the web helper's client, so a
/// frame only checks where things stand. Made by <see cref="AnalyticsService.StartUpload"/> when an
/// endpoint is set; checks once per frame at the frame's end until disposed. Main thread only.
/// </para>
/// </summary>
public sealed class AnalyticsUploader : IAnalyticsUpload, IDisposable
{
    private readonly Runtime _runtime;
    private readonly AnalyticsRecorder _recorder;
    private readonly AnalyticsLog _log;
    private readonly AnalyticsOutbox _outbox;
    private readonly string _endpoint;
    private readonly int _batchLines;
    private readonly float _interval;
    private readonly Action _onFrameEnded;
    private readonly Action<WebRequest.Result> _onAnswer;
    private Phase _phase;
    private double _nextTry;
    private int _newLines;
    private int _rotations;
    private int _rotationsAtRead;
    private Task<AnalyticsBatch>? _reading;
    private Task? _accepting;
    private AnalyticsBatch? _batch;
    private bool _failing;
    private bool _disposed;

    /// <param name="runtime">The running game (current on this thread).</param>
    /// <param name="recorder">The configured recorder whose file is uploaded.</param>
    /// <param name="settings">The endpoint (an absolute http or https address), batch size and interval.</param>
    public AnalyticsUploader(Runtime runtime, AnalyticsRecorder recorder, AnalyticsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(recorder);
        ArgumentNullException.ThrowIfNull(settings);
        _runtime = runtime;
        _recorder = recorder;
        _log = recorder.Log ?? throw new InvalidOperationException("The analytics recorder has no file to upload; configure it first.");
        if (!IsWebAddress(settings.uploadEndpoint))
        {
            throw new ArgumentException($"The analytics upload endpoint \"{settings.uploadEndpoint}\" is not an http or https address.", nameof(settings));
        }

        _endpoint = settings.uploadEndpoint;
        _batchLines = Math.Max(1, settings.uploadBatchLines);
        _interval = Math.Max(0f, settings.uploadInterval);
        _outbox = new AnalyticsOutbox(_log, out var problem);
        if (problem is not null)
        {
            Log.Warning($"Analytics upload: {_outbox.MarkPath} cannot be read ({problem}); the lines on disk are sent again.");
        }

        _onFrameEnded = OnFrameEnded;
        _onAnswer = OnAnswer;
        _log.Upload = this;

        // Lines left from an earlier run go out at once.
        _nextTry = runtime.Clock.UnscaledTimeAsDouble;
        runtime.frameEnded += _onFrameEnded;
    }

    private enum Phase
    {
        Waiting,
        Reading,
        Sending,
        Accepting,
    }

    /// <summary>The outbox: how far the server has accepted.</summary>
    public AnalyticsOutbox Outbox => _outbox;

    /// <summary>Batches the server has accepted in this run.</summary>
    public int AcceptedBatches { get; private set; }

    /// <summary>Whether <paramref name="endpoint"/> is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? endpoint) =>
        Uri.TryCreate(endpoint, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public void LinesWritten(string path) => _newLines++;

    public void Rotated(string rotatedPath) => _rotations++;

    /// <summary>Stops; a position being marked is waited for (briefly), a post under way is left to the web helper and ignored.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _runtime.frameEnded -= _onFrameEnded;
        if (_log.Upload == this)
        {
            _log.Upload = null;
        }

        try
        {
            _accepting?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // Told in the frame that would have seen it; the lines are sent again next time.
        }
    }

    private double Now => _runtime.Clock.UnscaledTimeAsDouble;

    private void OnFrameEnded()
    {
        switch (_phase)
        {
            case Phase.Waiting:
                if (_recorder.IsRecording && (Now >= _nextTry || (!_failing && _newLines >= _batchLines)))
                {
                    StartReading();
                }

                break;
            case Phase.Reading:
                if (_reading!.IsCompleted)
                {
                    OnRead(_reading);
                }

                break;
            case Phase.Sending:
                // An abort of every request drops the callback: the lines go next time.
                if (!WebRequest.HasInstance || !WebRequest.Instance.IsRunning(_endpoint))
                {
                    Fail($"the post to {_endpoint} was aborted");
                }

                break;
            case Phase.Accepting:
                if (_accepting!.IsCompleted)
                {
                    OnAccepted(_accepting);
                }

                break;
        }
    }

    private void StartReading()
    {
        _newLines = 0;
        _rotationsAtRead = _rotations;
        var outbox = _outbox;
        var lines = _batchLines;
        _reading = Task.Run(() => outbox.Read(lines));
        _phase = Phase.Reading;
    }

    private void OnRead(Task<AnalyticsBatch> reading)
    {
        _reading = null;
        if (reading.IsFaulted)
        {
            Fail($"{_log.FilePath} cannot be read ({reading.Exception!.InnerException!.Message})");
            return;
        }

        // A rotation while the files were read may have moved lines past the reader: read again.
        if (_rotations != _rotationsAtRead)
        {
            StartReading();
            return;
        }

        var batch = reading.Result;
        if (batch.Count == 0)
        {
            if (batch.End != _outbox.Accepted)
            {
                // Only an unfinished line of a rotated file was passed over: mark it, nothing to send.
                StartAccepting(batch);
            }
            else
            {
                Wait();
            }

            return;
        }

        _batch = batch;
        var form = new WebForm();
        form.AddField("batch", batch.Id);
        form.AddField("count", batch.Count);
        form.AddField("lines", batch.Lines);
        _phase = Phase.Sending;
        WebRequest.Send(_endpoint, form, _onAnswer);
    }

    private void OnAnswer(WebRequest.Result result)
    {
        if (_disposed || _phase != Phase.Sending)
        {
            return;
        }

        if (!result.IsSuccess)
        {
            Fail($"{_endpoint} did not take {_batch!.Count} lines ({result.Error})");
            return;
        }

        AcceptedBatches++;
        if (_failing)
        {
            _failing = false;
            Log.Info($"Analytics upload to {_endpoint} works again.");
        }

        StartAccepting(_batch!);
    }

    private void StartAccepting(AnalyticsBatch batch)
    {
        var outbox = _outbox;
        _accepting = Task.Run(() => outbox.Accept(batch));
        _phase = Phase.Accepting;
    }

    private void OnAccepted(Task accepting)
    {
        _accepting = null;
        var full = _batch?.Full ?? false;
        _batch = null;
        if (accepting.IsFaulted)
        {
            Fail($"{_outbox.MarkPath} cannot be written ({accepting.Exception!.InnerException!.Message})");
            return;
        }

        if (full)
        {
            StartReading();
        }
        else
        {
            Wait();
        }
    }

    private void Wait()
    {
        _phase = Phase.Waiting;
        _nextTry = Now + _interval;
    }

    private void Fail(string what)
    {
        _batch = null;
        if (!_failing)
        {
            _failing = true;
            Log.Warning($"Analytics upload: {what}; the lines stay on disk and are sent later.");
        }

        Wait();
    }
}
