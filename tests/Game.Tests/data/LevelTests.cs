/*
 * Tests the Level progress API: selection, best scores, completed count and reset, for the main
 * type and a second one. The base class starts a game with an empty store before this constructor
 * subscribes to the Level events. The handlers write each event as a line into _events, which the
 * completion test compares in order. Other tests read the results back through Level or directly
 * from SecurePrefs keys.
 */
using Qorv;
using Tesk;
using static System.FormattableString;

namespace Game.Tests.Data;

public class LevelTests : TestStore
{
    private readonly List<string> _events = [];
    /// <summary>
    /// The handlers are kept in fields so that Dispose removes the very delegates that were added.
    /// </summary>
    private readonly Action<string, float> _gain;
    private readonly Action<string, long> _unlock;
    private readonly Action<string, long, float, float> _complete;

    public LevelTests()
    {
        // Invariant formatting keeps 2.5 from turning into "2,5" under another culture.
        _gain = (t, g) => _events.Add(Invariant($"gain {t} {g}"));
        _unlock = (t, l) => _events.Add(Invariant($"unlock {t} {l}"));
        _complete = (t, l, s, time) => _events.Add(Invariant($"complete {t} {l} {s} {time}"));
        Level.onGainScore += _gain;
        Level.onUnlockLevel += _unlock;
        Level.onComplete += _complete;
    }

    public override void Dispose()
    {
        // Unsubscribing comes before base.Dispose, which ends the host that the game runs on.
        Level.onGainScore -= _gain;
        Level.onUnlockLevel -= _unlock;
        Level.onComplete -= _complete;
        base.Dispose();
    }

    [Theory]
    [InlineData("main", null, "level_main")]
    [InlineData("main", "", "level_main")]
    [InlineData("main", "completed", "level_main_completed")]
    [InlineData("bonus", "12", "level_bonus_12")]
    public void Prefs_keys(string type, string? subKey, string expected) => Assert.Equal(expected, Level.GetPrefsKey(type, subKey));

    [Fact]
    public void Selected_level_starts_at_one_and_a_stored_zero_becomes_one()
    {
        Assert.Equal(1, Level.SelectedLevel);
        // The default is also written to the store, not only returned.
        Assert.Equal("1", SecurePrefs.GetString("level_main"));

        Level.Select(0);
        Assert.Equal(1, Level.SelectedLevel);
        Level.Select(31);
        Assert.Equal(31, Level.SelectedLevel);
        Level.Select("bonus", 4);
        Assert.Equal(4, Level.GetSelected("bonus"));
        Assert.Equal(31, Level.SelectedLevel);
    }

    [Fact]
    public void Completing_stores_the_best_score_and_raises_events()
    {
        Level.Complete(1, 1f, 1f);
        Assert.Equal(["gain main 1", "unlock main 2", "complete main 1 1 1"], _events);
        Assert.Equal("1", SecurePrefs.GetString("level_main_1"));
        Assert.Equal(1, Level.CompletedLevels);

        _events.Clear();
        // An equal score is no gain, and level 2 is already unlocked, so only the completion is
        // raised.
        Level.Complete(1, 1f, 2f);
        Assert.Equal(["complete main 1 1 2"], _events);

        _events.Clear();
        Level.Complete(1, 3.5f, 0f);
        // The gain is the difference to the stored best: 3.5 - 1 = 2.5.
        Assert.Equal(["gain main 2.5", "complete main 1 3.5 0"], _events);
        Assert.Equal(3.5f, Level.GetScore(1));
    }

    [Fact]
    public void Completed_count_only_grows()
    {
        // The count is the highest level completed, not the number of completions: finishing only
        // level 5 gives 5, and level 2 afterwards leaves it there.
        Level.Complete(5, 1f, 0f);
        Level.Complete(2, 1f, 0f);
        Assert.Equal(5, Level.CompletedLevels);
        Assert.Equal(0, Level.GetCompletedLevels("bonus"));
    }

    /// <summary>
    /// A target of 0 still completes level 1.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    public void CompleteTo_completes_every_level_up_to_it(long level, long completed)
    {
        Level.CompleteTo(level, 9f, 9f);
        Assert.Equal(completed, Level.CompletedLevels);
        for (long n = 1; n <= completed; n++)
        {
            // Each level is stored with score 1; the 9s passed above do not become best scores.
            Assert.Equal(1f, Level.GetScore(n));
        }

        Assert.False(SecurePrefs.HasKey(Invariant($"level_main_{completed + 1}")));
    }

    [Fact]
    public void Reset_deletes_best_scores_but_keeps_selection_and_completed_count()
    {
        Level.Select(4);
        Level.CompleteTo(3, 0f, 0f);
        Level.Reset(Level.Main);

        // Levels 1 and 3 are the two ends of the range completed above.
        Assert.False(SecurePrefs.HasKey("level_main_1"));
        Assert.False(SecurePrefs.HasKey("level_main_3"));
        Assert.Equal(3, Level.CompletedLevels);
        Assert.Equal(4, Level.SelectedLevel);
    }
}
