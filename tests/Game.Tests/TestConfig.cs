/*
 * Builds one shared config from the test store's keys and the numbers that RemoteVarsTests reads
 * back.
 */
using Qorv;

namespace Game.Tests;

public static class TestConfig
{
    public static AppConfig Default { get; } = new()
    {
        SecurePrefsKey = TestStore.EntryKey,
        SecurePrefsSerializeKey = TestStore.FileKey,
        InterstitialStartLevel = 3,
        InterstitialTimer = 30,
        RvInterstitialTimer = 60,
    };
}
