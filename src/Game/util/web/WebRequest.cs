using System.Net;
using Engine.Platform;
using Engine.Routines;

namespace Tesk;

/// <summary>
/// The app's HTTP helper: GET and form POST, relative to <see cref="host"/> unless the address
/// starts with "http", with <see cref="customHeaders"/> on every request, all on one HTTP client.
/// <para>
/// Threading: the exchanges run on the thread pool, but each request is watched by a routine of
/// this component, once per frame, and its callback runs in that routine, so callbacks always run
/// on the main thread in the frame loop. A request that has not finished after <see cref="timeout"/>
/// seconds of game time is given up: its callback gets the error "timeout". A request lives from
/// <see cref="Send(string, Action{Result}?)"/> until its callback has run or it was aborted; an
/// aborted request's callback never runs. Destroying the component cancels everything running.
/// </para>
/// </summary>
public sealed partial class WebRequest : Singleton<WebRequest>
{
    /// <summary>Seconds of game time before a request is given up.</summary>
    public float timeout = 10f;

    /// <summary>Prefix of every address that does not start with "http".</summary>
    public string host = string.Empty;

    /// <summary>Headers sent with every request.</summary>
    public Dictionary<string, string> customHeaders = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Largest body read (and largest un-gzipped text); a larger answer is an error.</summary>
    public long maxBodyBytes = 16L * 1024 * 1024;

    private readonly Dictionary<string, Request> _requestRoutines = new(StringComparer.Ordinal);
    private HttpClient? _client;

    /// <summary>How many requests are running.</summary>
    public int RunningCount => _requestRoutines.Count;

    /// <summary>Sends a GET for <paramref name="url"/>.</summary>
    public static void Send(string url, Action<Result>? callback) => Instance.Start(url, null, callback);

    /// <summary>Sends <paramref name="form"/> as a POST to <paramref name="url"/>.</summary>
    public static void Send(string url, WebForm form, Action<Result>? callback)
    {
        ArgumentNullException.ThrowIfNull(form);
        Instance.Start(url, form, callback);
    }

    /// <summary>Stops the request sent for <paramref name="url"/>, if one is running; its callback never runs.</summary>
    public static void Abort(string url)
    {
        if (HasInstance)
        {
            Instance.AbortRequest(url);
        }
    }

    public static void AbortAllRequests()
    {
        if (HasInstance)
        {
            Instance.StopAll();
        }
    }

    /// <summary>Whether a request for <paramref name="url"/> is running.</summary>
    public bool IsRunning(string url) => _requestRoutines.ContainsKey(url);

    protected override void OnDestroy()
    {
        StopAll();
        _client?.Dispose();
        _client = null;
        base.OnDestroy();
    }

    private HttpClient Client => _client ??= new HttpClient(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        ConnectTimeout = Timeout.InfiniteTimeSpan,
    })
    {
        // The give-up is counted in game time by the routine, not by the client.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private void Start(string url, WebForm? form, Action<Result>? callback)
    {
        ArgumentNullException.ThrowIfNull(url);
        var full = url.StartsWith("http", StringComparison.Ordinal) ? url : host + url;
        var message = new HttpRequestMessage(form is null ? HttpMethod.Get : HttpMethod.Post, full);
        if (form is not null)
        {
            message.Content = new FormUrlEncodedContent(form.Fields);
        }

        foreach (var (name, value) in customHeaders)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                message.Content?.Headers.TryAddWithoutValidation(name, value);
            }
        }

        WebTransfer transfer;
        try
        {
            transfer = new WebTransfer(Client, message, maxBodyBytes);
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException)
        {
            message.Dispose();
            Log.Warning($"WebRequest: \"{full}\" cannot be sent: {e.Message}");
            callback?.Invoke(new Result(e.Message, null, maxBodyBytes));
            return;
        }

        // A second request for the same address takes the entry; the first still runs to its end.
        var request = new Request(url, transfer, callback);
        _requestRoutines[url] = request;
        request.Routine = StartRoutine(Watch(request));
    }

    private IEnumerator<object?> Watch(Request request)
    {
        var t0 = Runtime.Clock.Time;
        var error = string.Empty;
        while (!request.Transfer.IsDone)
        {
            if (Runtime.Clock.Time - t0 > timeout)
            {
                error = "timeout";
                break;
            }

            yield return null;
        }

        if (request.Transfer.IsDone && request.Transfer.Error.Length > 0)
        {
            error = request.Transfer.Error;
        }

        // Out of the map before the callback, so a callback that sends or aborts the same address
        // deals with its own request, not with this finished one.
        Forget(request);
        try
        {
            request.Callback?.Invoke(new Result(error, request.Transfer, maxBodyBytes));
        }
        finally
        {
            request.Transfer.Dispose();
        }
    }

    private void AbortRequest(string url)
    {
        if (!_requestRoutines.TryGetValue(url, out var request))
        {
            return;
        }

        StopRoutine(request.Routine);
        End(request);
        Log.Info("WebRequest.Abort: " + url);
    }

    private void StopAll()
    {
        foreach (var request in _requestRoutines.Values)
        {
            StopRoutine(request.Routine);
            request.Transfer.Dispose();
        }

        _requestRoutines.Clear();
    }

    private void End(Request request)
    {
        request.Transfer.Dispose();
        Forget(request);
    }

    private void Forget(Request request)
    {
        if (_requestRoutines.TryGetValue(request.Url, out var current) && current == request)
        {
            _requestRoutines.Remove(request.Url);
        }
    }

    private sealed class Request(string url, WebTransfer transfer, Action<Result>? callback)
    {
        public string Url { get; } = url;

        public WebTransfer Transfer { get; } = transfer;

        public Action<Result>? Callback { get; } = callback;

        public Routine? Routine { get; set; }
    }
}
