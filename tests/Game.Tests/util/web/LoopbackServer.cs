/*
 * Lets web tests talk to a real socket while they decide what each path answers. The constructor
 * binds a free port and starts one accept loop, which hands each request to a task of its own.
 * That task reads the body, records the request, and only then looks up and runs the handler. The
 * route table and the request queue are concurrent collections, because the test thread and the
 * handler tasks use them at the same time.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Util.Web;

/// <summary>
/// A real HTTP server on 127.0.0.1 at a free port, answering by path from handlers the test sets,
/// recording every request it saw. A path with no handler answers 404. Disposing stops it and
/// releases requests that were held open.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Keys are absolute paths with the leading slash, case-sensitive and without the query: "/pic"
    /// also answers "/pic?size=a%20b". Setting a path again replaces its handler.
    /// </summary>
    private readonly ConcurrentDictionary<string, Func<HttpListenerContext, Task>> _routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackServer()
    {
        var port = FreePort();
        Base = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Base);
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    /// <summary>The server's address with a closing slash.</summary>
    public string Base { get; }

    public ConcurrentQueue<Seen> Requests { get; } = new();

    public int CountOf(string path) => Requests.Count(r => r.Path == path);

    public void Answer(string path, Func<HttpListenerContext, Task> handler) => _routes[path] = handler;

    public void Answer(string path, byte[] body, string contentType, int status = 200) =>
        Answer(path, async c =>
        {
            c.Response.StatusCode = status;
            c.Response.ContentType = contentType;
            // The length is counted in bytes, so text has to be encoded before it gets here.
            c.Response.ContentLength64 = body.Length;
            await c.Response.OutputStream.WriteAsync(body);
        });

    public void Answer(string path, string text, string contentType = "text/plain; charset=utf-8", int status = 200) =>
        Answer(path, Encoding.UTF8.GetBytes(text), contentType, status);

    /// <summary>Takes the request and never answers it (until the server stops).</summary>
    public void Hang(string path) => Answer(path, c => Task.Delay(Timeout.Infinite, _stop.Token));

    public void Dispose()
    {
        // Cancelling comes first: it ends the delays of held requests and the loop's condition.
        // Closing the listener then makes the pending accept throw, which Serve takes as its end.
        // The wait is bounded so a stuck loop cannot hang the test run.
        _stop.Cancel();
        _listener.Close();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        _stop.Dispose();
    }

    private static int FreePort()
    {
        // Port 0 makes the system pick an unused port. The probe gives it up on return, so the
        // HTTP listener can bind it.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // Not awaited, so a request that is held open does not keep later ones from being
            // accepted.
            _ = Task.Run(() => Handle(context));
        }
    }

    private async Task Handle(HttpListenerContext context)
    {
        var request = context.Request;
        using var body = new MemoryStream();
        await request.InputStream.CopyToAsync(body);
        var headers = request.Headers.AllKeys.Where(k => k is not null).ToDictionary(k => k!, k => request.Headers[k] ?? string.Empty, StringComparer.OrdinalIgnoreCase);
        var path = request.Url!.AbsolutePath;
        // Recorded before the handler runs, so hanging and unknown paths are counted too, and a
        // client that has its answer is sure to find its request here.
        Requests.Enqueue(new Seen(request.HttpMethod, path, headers, Encoding.UTF8.GetString(body.ToArray())));
        try
        {
            if (_routes.TryGetValue(path, out var handler))
            {
                await handler(context);
            }
            else
            {
                context.Response.StatusCode = 404;
            }

            // Closing sends the response, so a handler that only sets a status yields an empty
            // body.
            context.Response.Close();
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException or IOException)
        {
            // The client went away or the server is stopping.
        }
    }

    public sealed record Seen(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body);
}
