using Tesk;

namespace Cairnix;

/// <summary>
/// What the player keeps between runs: gems, score, high score, highest numbers, the level's match
/// count, the maximum stack height, the saved stack and the power-up unlocks, all entries of
/// <see cref="SecurePrefs"/>. Numbers are cached: setters write the store and read the value back,
/// so the cache always equals what the store returns. The store reaches the disk only when the
/// save file is written. Process-wide, main thread only; the store must be initialised first.
/// </summary>
public static class UserData
{
    public const string UserGems = "gems";
    public const string UserHighScore = "highscore";
    public const string UserScore = "score";
    public const string UserHighNumber = "highnumber";
    public const string TrackHighNumber = "trackHighnumber";
    public const string WorldInfo = "world_info";
    public const string UserMatchCount = "matchcount";
    public const string UserMaxStack = "maxStack";
    public const string RunUnorganizedChecking = "runUnorganizedChecking";

    // A cache that holds this has not read the store yet.
    private const long NotRead = long.MinValue;

    private static long s_gems = NotRead;
    private static long s_highScore = NotRead;
    private static long s_score = NotRead;
    private static long s_highNumber = NotRead;
    private static long s_trackHighNumber = NotRead;

    // 0 means not read yet, so a stored 0 is read again on every access.
    private static int s_matchCount;
    private static int s_maxStack;

    public static event Action? onScoreChanged;

    public static event Action? onGemsAdded;

    public static event Action? onGemsReduced;

    public static event Action? onHighScoreChanged;

    public static event Action? onHighNumberChanged;

    public static long Gems => Cached(ref s_gems, UserGems);

    public static long HighScore => Cached(ref s_highScore, UserHighScore);

    public static long Score => Cached(ref s_score, UserScore);

    public static long HighNumber => Cached(ref s_highNumber, UserHighNumber);

    public static long TrackingHighNumber => Cached(ref s_trackHighNumber, TrackHighNumber);

    public static int MatchCount => Cached(ref s_matchCount, UserMatchCount);

    public static int MaxStack => Cached(ref s_maxStack, UserMaxStack);

    /// <summary>Whether the board's disorder check is armed; read and written in the store directly.</summary>
    public static bool IsRunUnorganizedChecking
    {
        get => SecurePrefs.GetBool(RunUnorganizedChecking);
        set => SecurePrefs.SetBool(RunUnorganizedChecking, value);
    }

    /// <summary>Forgets every cached value, so the next read goes to the store (after the store was reloaded).</summary>
    public static void ResetCache()
    {
        s_gems = s_highScore = s_score = s_highNumber = s_trackHighNumber = NotRead;
        s_matchCount = s_maxStack = 0;
    }

    /// <summary>Adds gems, or spends them when negative; the balance is not checked here.</summary>
    public static void AddGems(long value)
    {
        if (value == 0)
        {
            return;
        }

        s_gems = SecurePrefs.AddLong(UserGems, value);
        (value < 0 ? onGemsReduced : onGemsAdded)?.Invoke();
    }

    public static void ResetGems()
    {
        s_gems = 0;
        SecurePrefs.SetLong(UserGems, 0);
        onGemsReduced?.Invoke();
    }

    public static void AddScore(long value)
    {
        if (value == 0)
        {
            return;
        }

        s_score = SecurePrefs.AddLong(UserScore, value);
        onScoreChanged?.Invoke();
    }

    public static void ResetScore()
    {
        s_score = 0;
        SecurePrefs.SetLong(UserScore, 0);
    }

    public static void SetHighScore(long value)
    {
        s_highScore = WriteRead(UserHighScore, value);
        onHighScoreChanged?.Invoke();
    }

    public static void ResetHighScore()
    {
        s_highScore = 0;
        SecurePrefs.SetLong(UserHighScore, 0);
    }

    public static void SetHighNumber(long value)
    {
        s_highNumber = WriteRead(UserHighNumber, value);
        onHighNumberChanged?.Invoke();
    }

    public static void ResetHighNumber()
    {
        s_highNumber = 0;
        SecurePrefs.SetLong(UserHighNumber, 0);
    }

    public static void SetTrackHighNumber(long value)
    {
        s_trackHighNumber = WriteRead(TrackHighNumber, value);
        onHighNumberChanged?.Invoke();
    }

    public static void SetMatchCount(int value)
    {
        SecurePrefs.SetInt(UserMatchCount, value);
        s_matchCount = SecurePrefs.GetInt(UserMatchCount);
    }

    public static void ResetMatchCount()
    {
        s_matchCount = 0;
        SecurePrefs.SetInt(UserMatchCount, 0);
    }

    public static void SetMaxStack(int value)
    {
        SecurePrefs.SetInt(UserMaxStack, value);
        s_maxStack = SecurePrefs.GetInt(UserMaxStack);
    }

    /// <summary>
    /// Stores the stack: each block's world position and number, in list order. Called after every
    /// move that comes to rest, so it writes through a reused buffer.
    /// </summary>
    public static void SaveWorld<T>(IReadOnlyList<T> itemList) where T : IWorldItem =>
        SecurePrefs.SetJson(WorldInfo, WorldInfoJson.WriteUtf8(itemList));

    /// <summary>Stores an already built saved stack (an absent array is stored as an empty one).</summary>
    public static void SaveWorld(Cairnix.WorldInfo info) => SecurePrefs.SetJson(WorldInfo, WorldInfoJson.WriteUtf8(info));

    /// <summary>The saved stack; its array is absent when nothing is saved.</summary>
    /// <exception cref="System.Text.Json.JsonException">The stored text is not JSON.</exception>
    public static Cairnix.WorldInfo LoadWorld()
    {
        var text = SecurePrefs.GetString(WorldInfo);
        return text.Length == 0 ? new Cairnix.WorldInfo() : WorldInfoJson.Parse(text);
    }

    public static void RemoveWorld() => SecurePrefs.DeleteKey(WorldInfo);

    public static void UnlockPowerUp(PowerupType type) => SecurePrefs.SetBool(PowerUpKey(type), true);

    public static bool IsPowerUpUnlocked(PowerupType type) => SecurePrefs.GetBool(PowerUpKey(type));

    private static string PowerUpKey(PowerupType type) => type switch
    {
        PowerupType.Convert => nameof(PowerupType.Convert),
        PowerupType.Bomb => nameof(PowerupType.Bomb),
        PowerupType.Sort => nameof(PowerupType.Sort),
        PowerupType.Slick => nameof(PowerupType.Slick),
        PowerupType.SuperGlue => nameof(PowerupType.SuperGlue),
        PowerupType.Organize => nameof(PowerupType.Organize),
        _ => type.ToString(),
    };

    private static long Cached(ref long cache, string key)
    {
        if (cache == NotRead)
        {
            cache = SecurePrefs.GetLong(key);
        }

        return cache;
    }

    private static int Cached(ref int cache, string key)
    {
        if (cache == 0)
        {
            cache = SecurePrefs.GetInt(key);
        }

        return cache;
    }

    private static long WriteRead(string key, long value)
    {
        SecurePrefs.SetLong(key, value);
        return SecurePrefs.GetLong(key);
    }
}
