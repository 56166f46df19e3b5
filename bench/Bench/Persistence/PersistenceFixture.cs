/*
 * Builds repeatable save data for the persistence benchmarks: a column of blocks derived from a
 * seed, and a store filled through the game's own setters. FillStore works on the current runtime,
 * so one must exist before it is called, and it initialises SecurePrefs before the first value is
 * set.
 */
using System.Globalization;
using System.Numerics;
using Cairnix;
using Qorv;
using Tesk;

namespace Bench.Persistence;

/// <summary>A store as a player has it after a while: 40 entries, one of them a saved stack of 17 blocks.</summary>
internal static class PersistenceFixture
{
    public const int BlockCount = 17;
    public const int EntryCount = 40;

    public static List<Block> Blocks(int seed)
    {
        var random = new Random(seed);
        var blocks = new List<Block>(BlockCount);
        for (var i = 0; i < BlockCount; i++)
        {
            // NextDouble is in [0, 1), so the jitter stays within about 0.01 either way: a draw of
            // 0.75 gives 0.005.
            var jitter = (float)(random.NextDouble() - 0.5) * 0.02f;
            // The shift is 0 to 15, so numbers are powers of two from 2 to 65,536; a shift of 3
            // gives 16.
            blocks.Add(new Block(new Vector3(jitter, 0.5f + (i * 1.0003f), -jitter), 2L << random.Next(0, 16)));
        }

        return blocks;
    }

    /// <summary>Fills the store of the current runtime (the caller's game).</summary>
    public static void FillStore(int seed)
    {
        var config = AppConfig.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        SecurePrefs.Init(config.SecurePrefsKey, config.SecurePrefsSerializeKey);
        SecurePrefs.SetBool("mute", false);
        SecurePrefs.SetBool("mute_sfx", false);
        SecurePrefs.SetBool("vibration", true);
        SecurePrefs.SetString("RemoteVars_interstitialStartLevel", "3");
        SecurePrefs.SetString("RemoteVars_interstitialTimer", "30");
        SecurePrefs.SetString("RemoteVars_rvInterstitialTimer", "60");
        UserData.AddGems(1290);
        UserData.AddScore(48_312);
        UserData.SetHighScore(161_004);
        UserData.SetHighNumber(4096);
        UserData.SetTrackHighNumber(4096);
        UserData.SetMatchCount(14);
        UserData.SetMaxStack(11);
        UserData.IsRunUnorganizedChecking = true;
        UserData.UnlockPowerUp(PowerupType.Slick);
        UserData.UnlockPowerUp(PowerupType.SuperGlue);
        UserData.UnlockPowerUp(PowerupType.Organize);
        UserData.SaveWorld(Blocks(seed));
        Level.Select(23);
        // Completing a level can add entries too, so the count is checked again before a padding
        // entry goes in; n keeps the padding keys distinct.
        for (var n = 1; SecurePrefs.Count < EntryCount; n++)
        {
            Level.Complete(n, 1f, 0f);
            if (SecurePrefs.Count < EntryCount)
            {
                SecurePrefs.SetLong("tracker_" + n.ToString(CultureInfo.InvariantCulture), 1_700_000_000L + n);
            }
        }
    }

    internal readonly record struct Block(Vector3 Position, long Number) : IWorldItem;
}
