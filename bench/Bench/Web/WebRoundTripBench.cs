/*
 * Times GET requests sent one after another to a small HTTP server that runs on a pool task in the
 * same process. Run starts the server on a free loopback port, points the shared WebRequest at it,
 * then steps a headless host until each callback has delivered its result. The server must be
 * listening before the first send, and it is stopped only after the last answer. A failed answer
 * ends the run with an exception, so the printed figures cover successful requests only.
 */
using System.Diagnostics;
using System.Globalization;
using HttpListener = System.Net.HttpListener;
using HttpListenerContext = System.Net.HttpListenerContext;
using HttpListenerException = System.Net.HttpListenerException;
using IPAddress = System.Net.IPAddress;
using IPEndPoint = System.Net.IPEndPoint;
using System.Net.Sockets;
using Engine.Hosting;
using Tesk;

namespace Bench.Web;

/// <summary>A GET through the web helper to a server on the loopback interface, from send to callback, frames stepped back to back.</summary>
internal sealed class WebRoundTripBench : IBenchmark
{
    public string Name => "web-roundtrip";

    public string Description => "WebRequest GET to a loopback server: send to callback (median, p99), frames it takes, bytes per request";

    public void Run(BenchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        using var listener = new HttpListener();
        var port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var body = "{\"ok\":true}"u8.ToArray();
        var serving = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext c;
                try
                {
                    c = await listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
                {
                    // Stopping the listener makes the pending wait throw, which is how this task
                    // normally ends.
                    return;
                }

                c.Response.ContentType = "application/json";
                c.Response.ContentLength64 = body.Length;
                await c.Response.OutputStream.WriteAsync(body);
                c.Response.Close();
            }
        });

        using var host = new HeadlessHost();
        var web = WebRequest.Instance;
        web.host = $"http://127.0.0.1:{port}/";

        // Frames back to back pass game time far faster than real time: no give-up while measuring.
        web.timeout = float.MaxValue;
        var requests = options.Quick ? 100 : 1000;
        // Sized up front so that adding a sample does not grow the list inside the measured
        // allocation.
        var times = new List<double>(requests);
        var frames = new List<double>(requests);
        long bytes = 0;
        for (var i = 0; i < requests + 20; i++)
        {
            WebRequest.Result? done = null;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            WebRequest.Send("ping", r => done = r);
            var n = 0;
            // No sleep between frames, so n counts the frames that fit into one round trip, not
            // frames at play speed.
            while (done is null)
            {
                host.Step();
                n++;
            }

            if (!done.IsSuccess || done.Dictionary is null)
            {
                throw new InvalidOperationException($"The loopback server answered \"{done.Error}\".");
            }

            // The first 20 requests are checked but not recorded, which keeps one-time start-up
            // costs out and leaves exactly the requested number of samples.
            if (i >= 20)
            {
                times.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
                frames.Add(n);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        listener.Stop();
        serving.Wait(TimeSpan.FromSeconds(5));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round trip  median {Stats.Median(times),8:F0} us   p99 {Stats.Percentile(times, 0.99),8:F0} us   frames median {Stats.Median(frames),4:F0}   alloc {bytes / (double)requests,8:F0} B/request (main thread)"));
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose; the probe is disposed on return, freeing the port for the
        // HTTP listener, whose prefix needs a definite number.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
