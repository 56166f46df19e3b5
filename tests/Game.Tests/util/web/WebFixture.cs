using Engine.Core;
using Engine.Hosting;
using Tesk;

namespace Game.Tests.Util.Web;

/// <summary>
/// A headless runtime with the web helper, talking to a loopback server. Frames are stepped with a
/// real pause between them, since the answers come over a real socket.
/// </summary>
public sealed class WebFixture : IDisposable
{
    public WebFixture()
    {
        Server = new LoopbackServer();
        Host = new HeadlessHost();
        Web = WebRequest.Instance;
        Web.host = Server.Base;

        // The helper gives up after game seconds, and these frames are 1/60 s of game time each
        // about a millisecond apart: the shipped 10 s would be well under a second of real time, too
        // short for a loaded machine. Tests of the give-up set their own.
        Web.timeout = 600f;
        Log = new LogCapture();
    }

    public LoopbackServer Server { get; }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public WebRequest Web { get; }

    public LogCapture Log { get; }

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after 10 s of real time.</summary>
    public void StepUntil(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "No answer within 10 s.");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames for <paramref name="milliseconds"/> of real time.</summary>
    public void StepFor(int milliseconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < milliseconds)
        {
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Sends a GET and steps until its callback ran; returns what the callback saw.</summary>
    public WebRequest.Result Get(string url)
    {
        WebRequest.Result? got = null;
        WebRequest.Send(url, r => got = r);
        StepUntil(() => got is not null);
        return got!;
    }

    public void Dispose()
    {
        Log.Dispose();
        GameObject.Destroy(Web.GameObject);
        Host.Step();
        Host.Dispose();
        Server.Dispose();
    }
}
