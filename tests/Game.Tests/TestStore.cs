using Engine.Hosting;
using Tesk;

namespace Game.Tests;

/// <summary>
/// Base of tests on the player store. Each test gets its own game: a headless host whose runtime is
/// current on the test's thread, with an empty store under the test keys. The first scene fixture a
/// test builds runs on that same game (<see cref="SceneHost"/>), so what the test stored before the
/// scene is the scene's store. Test classes run in parallel; nothing here is shared between them.
/// </summary>
public abstract class TestStore : IDisposable
{
    // Test keys only; the app's own keys live in assets/app.json.
    public const string EntryKey = "test-entry-key16";
    public const string FileKey = "test-file-key-of-thirty-two-byte";

    [ThreadStatic]
    private static TestStore? s_running;

    private bool _lent;

    protected TestStore()
    {
        Host = new HeadlessHost();
        InitStore();
        s_running = this;
    }

    /// <summary>The test's game; its runtime holds the store.</summary>
    public HeadlessHost Host { get; private set; }

    /// <summary>Starts an empty store under the test keys on the current runtime.</summary>
    public static void InitStore() => SecurePrefs.Init(EntryKey, FileKey);

    /// <summary>
    /// The host a scene fixture runs on: the running store test's own host the first time (current
    /// again, reseeded, with the fixture's frame time), else a new host with an empty store.
    /// Disposing the host more than once is harmless, so both owners may.
    /// </summary>
    public static HeadlessHost SceneHost(int seed = 1, float frameSeconds = 1f / 60f)
    {
        if (s_running is { _lent: false } test)
        {
            test._lent = true;
            var host = test.Host;
            host.Runtime.MakeCurrent();
            host.Runtime.Random.Reseed(seed);
            host.FrameSeconds = frameSeconds;
            return host;
        }

        var fresh = new HeadlessHost(frameSeconds, seed);
        InitStore();
        return fresh;
    }

    /// <summary>A new launch of the game: the old one ends, a new one starts with an empty store.</summary>
    protected void Relaunch()
    {
        Host.Dispose();
        Host = new HeadlessHost();
        InitStore();
    }

    public virtual void Dispose()
    {
        if (s_running == this)
        {
            s_running = null;
        }

        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
