using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Tesk;

namespace Cairnix;

/// <summary>
/// What the player keeps between runs: gems, score, high score, highest numbers, the level's match
/// count, the maximum stack height, the saved stack and the power-up unlocks, all entries of
/// <see cref="SecurePrefs"/>. Numbers are cached: setters write the store and read the value back,
/// so the cache always equals what the store returns. The store reaches the disk only when the
/// save file is written. The cache and the listeners belong to the calling thread's current runtime,
/// like the store itself; main thread only; the store must be initialised first.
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

    public static event Action? onScoreChanged
    {
        add => Cache.onScoreChanged += value;
        remove => Cache.onScoreChanged -= value;
    }

    public static event Action? onGemsAdded
    {
        add => Cache.onGemsAdded += value;
        remove => Cache.onGemsAdded -= value;
    }

    public static event Action? onGemsReduced
    {
        add => Cache.onGemsReduced += value;
        remove => Cache.onGemsReduced -= value;
    }

    public static event Action? onHighScoreChanged
    {
        add => Cache.onHighScoreChanged += value;
        remove => Cache.onHighScoreChanged -= value;
    }

    public static event Action? onHighNumberChanged
    {
        add => Cache.onHighNumberChanged += value;
        remove => Cache.onHighNumberChanged -= value;
    }

    /// <summary>The stored column was written (the board saves it each time it has come to rest after a change).</summary>
    public static event Action? onWorldSaved
    {
        add => Cache.onWorldSaved += value;
        remove => Cache.onWorldSaved -= value;
    }

    /// <summary>The balance; any whole number (spending is not checked here).</summary>
    public static long Gems => Cached(ref Cache.gems, UserGems, Range.Any);

    public static long HighScore => Cached(ref Cache.highScore, UserHighScore, Range.NotNegative);

    public static long Score => Cached(ref Cache.score, UserScore, Range.NotNegative);

    /// <summary>0, or a block number the game can reach.</summary>
    public static long HighNumber => Cached(ref Cache.highNumber, UserHighNumber, Range.BlockNumberOrZero);

    public static long TrackingHighNumber => Cached(ref Cache.trackHighNumber, TrackHighNumber, Range.BlockNumberOrZero);

    public static int MatchCount => Cached(ref Cache.matchCount, UserMatchCount, Range.NotNegative);

    /// <summary>0 (not set yet) up to the column's highest height, once the game scene has said what that is.</summary>
    public static int MaxStack => Cached(ref Cache.maxStack, UserMaxStack, Range.StackHeight);

    /// <summary>The limits the game scene set; null before (then only what holds for any tuning is checked).</summary>
    public static SaveLimits? Limits => Cache.limits;

    private static State Cache => Runtime.Current.Service<State>();

    /// <summary>Whether the board's disorder check is armed; read and written in the store directly.</summary>
    public static bool IsRunUnorganizedChecking
    {
        get => SecurePrefs.GetBool(RunUnorganizedChecking);
        set => SecurePrefs.SetBool(RunUnorganizedChecking, value);
    }

    /// <summary>Forgets every cached value, so the next read goes to the store (after the store was reloaded).</summary>
    public static void ResetCache() => Cache.Forget();

    /// <summary>
    /// Tells what the game's tuning allows (the game scene does, as it is built): saved values are
    /// checked against it from then on, and the values read so far are read again.
    /// </summary>
    public static void UseLimits(SaveLimits limits)
    {
        ArgumentNullException.ThrowIfNull(limits);
        var cache = Cache;
        cache.limits = limits;
        cache.Forget();
    }

    /// <summary>Adds gems, or spends them when negative; the balance is not checked here.</summary>
    public static void AddGems(long value)
    {
        if (value == 0)
        {
            return;
        }

        var cache = Cache;
        cache.gems = SecurePrefs.AddLong(UserGems, value);
        (value < 0 ? cache.onGemsReduced : cache.onGemsAdded)?.Invoke();
    }

    public static void ResetGems()
    {
        var cache = Cache;
        cache.gems = 0;
        SecurePrefs.SetLong(UserGems, 0);
        cache.onGemsReduced?.Invoke();
    }

    public static void AddScore(long value)
    {
        if (value == 0)
        {
            return;
        }

        var cache = Cache;
        cache.score = SecurePrefs.AddLong(UserScore, value);
        cache.onScoreChanged?.Invoke();
    }

    public static void ResetScore()
    {
        Cache.score = 0;
        SecurePrefs.SetLong(UserScore, 0);
    }

    public static void SetHighScore(long value)
    {
        var cache = Cache;
        cache.highScore = WriteRead(UserHighScore, value);
        cache.onHighScoreChanged?.Invoke();
    }

    public static void ResetHighScore()
    {
        Cache.highScore = 0;
        SecurePrefs.SetLong(UserHighScore, 0);
    }

    public static void SetHighNumber(long value)
    {
        var cache = Cache;
        cache.highNumber = WriteRead(UserHighNumber, value);
        cache.onHighNumberChanged?.Invoke();
    }

    public static void ResetHighNumber()
    {
        Cache.highNumber = 0;
        SecurePrefs.SetLong(UserHighNumber, 0);
    }

    public static void SetTrackHighNumber(long value)
    {
        var cache = Cache;
        cache.trackHighNumber = WriteRead(TrackHighNumber, value);
        cache.onHighNumberChanged?.Invoke();
    }

    public static void SetMatchCount(int value)
    {
        SecurePrefs.SetInt(UserMatchCount, value);
        Cache.matchCount = SecurePrefs.GetInt(UserMatchCount);
    }

    public static void ResetMatchCount()
    {
        Cache.matchCount = 0;
        SecurePrefs.SetInt(UserMatchCount, 0);
    }

    public static void SetMaxStack(int value)
    {
        SecurePrefs.SetInt(UserMaxStack, value);
        Cache.maxStack = SecurePrefs.GetInt(UserMaxStack);
    }

    /// <summary>
    /// Stores the stack: each block's world position and number, in list order. Called after every
    /// move that comes to rest, so it writes through a reused buffer.
    /// </summary>
    public static void SaveWorld<T>(IReadOnlyList<T> itemList) where T : IWorldItem
    {
        SecurePrefs.SetJson(WorldInfo, WorldInfoJson.WriteUtf8(itemList));
        Cache.onWorldSaved?.Invoke();
    }

    /// <summary>Stores an already built saved stack (an absent array is stored as an empty one).</summary>
    public static void SaveWorld(Cairnix.WorldInfo info)
    {
        SecurePrefs.SetJson(WorldInfo, WorldInfoJson.WriteUtf8(info));
        Cache.onWorldSaved?.Invoke();
    }

    /// <summary>
    /// The saved stack; its array is absent when nothing is saved or what is saved cannot be
    /// played. The whole column is checked before the caller builds a single block (see
    /// <see cref="SavedColumn"/>); a column that fails is logged, and one from the save file is
    /// dropped as damaged (the file is kept aside), so a fresh column is built. Never throws.
    /// </summary>
    public static Cairnix.WorldInfo LoadWorld()
    {
        var text = SecurePrefs.GetString(WorldInfo);
        if (text.Length == 0)
        {
            return new Cairnix.WorldInfo();
        }

        var problem = SavedColumn.Read(text, Cache.limits, out var info);
        if (problem is null)
        {
            return info!;
        }

        if (!SecurePrefs.Reject(WorldInfo, "(the saved stack) " + problem))
        {
            Log.Error($"The saved stack cannot be played ({problem}); a fresh column is built.");
        }

        return new Cairnix.WorldInfo();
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

    private static long Cached(ref long cache, string key, Range range)
    {
        if (cache == NotRead)
        {
            cache = Checked(key, SecurePrefs.GetLong(key), range);
        }

        return cache;
    }

    private static int Cached(ref int cache, string key, Range range)
    {
        if (cache == 0)
        {
            cache = (int)Checked(key, SecurePrefs.GetInt(key), range);
        }

        return cache;
    }

    /// <summary>A value from the save file outside its range is damage and reads as absent; the game's own writes are not judged.</summary>
    private static long Checked(string key, long value, Range range)
    {
        var limits = Cache.limits;
        var fits = range switch
        {
            Range.NotNegative => value >= 0,
            Range.BlockNumberOrZero => value == 0 || SavedColumn.IsBlockNumber(value, limits),
            Range.StackHeight => value >= 0 && (limits is null || value <= limits.MaxStack),
            _ => true,
        };

        return fits || !SecurePrefs.Reject(key, string.Create(CultureInfo.InvariantCulture, $"is out of range ({value})")) ? value : 0;
    }

    private static long WriteRead(string key, long value)
    {
        SecurePrefs.SetLong(key, value);
        return SecurePrefs.GetLong(key);
    }

    private enum Range
    {
        Any,
        NotNegative,
        BlockNumberOrZero,
        StackHeight,
    }

    /// <summary>The cache and listeners of one running game.</summary>
    private sealed class State
    {
        public long gems = NotRead;
        public long highScore = NotRead;
        public long score = NotRead;
        public long highNumber = NotRead;
        public long trackHighNumber = NotRead;

        // 0 means not read yet, so a stored 0 is read again on every access.
        public int matchCount;
        public int maxStack;

        public Action? onScoreChanged;
        public Action? onGemsAdded;
        public Action? onGemsReduced;
        public Action? onHighScoreChanged;
        public Action? onHighNumberChanged;
        public Action? onWorldSaved;
        public SaveLimits? limits;

        public void Forget()
        {
            gems = highScore = score = highNumber = trackHighNumber = NotRead;
            matchCount = maxStack = 0;
        }
    }
}
