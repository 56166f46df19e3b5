using System.Globalization;
using Engine.Core;
using Tesk;

namespace Qorv;

/// <summary>
/// Level progress per named track, kept in <see cref="SecurePrefs"/>: the selected level
/// ("level_{type}", 1-based, 1 when absent), the highest completed level ("level_{type}_completed")
/// and the best score of each level ("level_{type}_{n}"). The game uses the one track
/// <see cref="Main"/>. The listeners belong to the calling thread's current runtime; main thread only.
/// </summary>
public static class Level
{
    public const string Main = "main";

    private const string CompletedSubKey = "completed";
    private const string MainSelectedKey = "level_main";
    private const string MainCompletedKey = "level_main_completed";

    /// <summary>A level's best score rose: (track, new best − old best).</summary>
    public static event Action<string, float>? onGainScore
    {
        add => Listeners.onGainScore += value;
        remove => Listeners.onGainScore -= value;
    }

    /// <summary>A level was completed for the first time: (track, that level + 1).</summary>
    public static event Action<string, long>? onUnlockLevel
    {
        add => Listeners.onUnlockLevel += value;
        remove => Listeners.onUnlockLevel -= value;
    }

    /// <summary>Every completion: (track, level, score, time).</summary>
    public static event Action<string, long, float, float>? onComplete
    {
        add => Listeners.onComplete += value;
        remove => Listeners.onComplete -= value;
    }

    public static long SelectedLevel => GetSelected(Main);

    public static long CompletedLevels => GetCompletedLevels(Main);

    /// <summary>"level_" + type, then "_" + subKey when there is one.</summary>
    public static string GetPrefsKey(string type, string? subKey = null) =>
        string.IsNullOrEmpty(subKey) ? "level_" + type : "level_" + type + "_" + subKey;

    /// <summary>
    /// The selected level; a stored level below 1 or an absent key becomes 1, which is stored (one
    /// below 1 from the save file is damage: it is dropped first).
    /// </summary>
    public static long GetSelected(string type)
    {
        var key = SelectedKey(type);
        var level = SecurePrefs.GetLong(key);
        if (level >= 1)
        {
            return level;
        }

        if (level < 0)
        {
            SecurePrefs.Reject(key, string.Create(CultureInfo.InvariantCulture, $"is below level 1 ({level})"));
        }

        SecurePrefs.SetLong(key, 1);
        return 1;
    }

    public static void Select(long level) => Select(Main, level);

    /// <summary>Stores <paramref name="level"/> as the selected level, unchecked.</summary>
    public static void Select(string type, long level) => SecurePrefs.SetLong(SelectedKey(type), level);

    /// <summary>The highest completed level; 0 when absent (a negative one from the save file is damage and reads as 0).</summary>
    public static long GetCompletedLevels(string type)
    {
        var key = CompletedKey(type);
        var completed = SecurePrefs.GetLong(key);
        return completed >= 0 || !SecurePrefs.Reject(key, string.Create(CultureInfo.InvariantCulture, $"is negative ({completed})")) ? completed : 0;
    }

    public static float GetScore(long level) => GetScore(Main, level);

    /// <summary>The best score of a level; 0 when absent (one from the save file that is no finite score of 0 or more reads as 0).</summary>
    public static float GetScore(string type, long level)
    {
        var key = ScoreKey(type, level);
        var score = SecurePrefs.GetFloat(key);
        return (float.IsFinite(score) && score >= 0f) || !SecurePrefs.Reject(key, "is not a score") ? score : 0f;
    }

    public static void Complete(long level, float score, float time) => Complete(Main, level, score, time);

    /// <summary>
    /// Records a completion: a better score is stored, the completed count only grows, and a level
    /// without a score before counts as unlocking the next one.
    /// </summary>
    public static void Complete(string type, long level, float score, float time)
    {
        var previous = GetScore(type, level);
        if (score > previous)
        {
            SecurePrefs.SetFloat(ScoreKey(type, level), score);
            Listeners.onGainScore?.Invoke(type, score - previous);
        }

        if (GetCompletedLevels(type) < level)
        {
            SecurePrefs.SetLong(CompletedKey(type), level);
        }

        if (previous == 0f)
        {
            Listeners.onUnlockLevel?.Invoke(type, level + 1);
        }

        Listeners.onComplete?.Invoke(type, level, score, time);
    }

    /// <summary>Completes levels 1 to <paramref name="level"/> of the main track (0 counts as 1) with score 1 and time 0; the other arguments are not used.</summary>
    public static void CompleteTo(long level, float score, float time)
    {
        _ = score;
        _ = time;
        var last = level == 0 ? 1 : level;
        for (long n = 1; n <= last; n++)
        {
            Complete(Main, n, 1f, 0f);
        }
    }

    /// <summary>Deletes the best scores of <paramref name="type"/> for levels 1 to the main track's completed count.</summary>
    public static void Reset(string type)
    {
        var completed = GetCompletedLevels(Main);
        for (long n = 1; n <= completed; n++)
        {
            SecurePrefs.DeleteKey(ScoreKey(type, n));
        }
    }

    private static Events Listeners => Runtime.Current.Service<Events>();

    private static string SelectedKey(string type) => type == Main ? MainSelectedKey : GetPrefsKey(type);

    private static string CompletedKey(string type) => type == Main ? MainCompletedKey : GetPrefsKey(type, CompletedSubKey);

    private static string ScoreKey(string type, long level) => GetPrefsKey(type, level.ToString(CultureInfo.InvariantCulture));

    private sealed class Events
    {
        public Action<string, float>? onGainScore;
        public Action<string, long>? onUnlockLevel;
        public Action<string, long, float, float>? onComplete;
    }
}
