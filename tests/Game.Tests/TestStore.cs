using Cairnix;
using Tesk;

namespace Game.Tests;

/// <summary>Base of tests on the process-wide store: each test starts on an empty store with fresh caches.</summary>
public abstract class TestStore : IDisposable
{
    // Test keys only; the app's own keys live in assets/app.json.
    public const string EntryKey = "test-entry-key16";
    public const string FileKey = "test-file-key-of-thirty-two-byte";

    protected TestStore()
    {
        Reset();
    }

    public static void Reset()
    {
        SecurePrefs.Init(EntryKey, FileKey);
        UserData.ResetCache();
        RemoteVars.Clear();
    }

    public virtual void Dispose()
    {
        Reset();
        GC.SuppressFinalize(this);
    }
}
