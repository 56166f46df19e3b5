/*
 * Covers UserData, the layer of game progress that keeps values in memory, writes them to
 * SecurePrefs and raises events on change, along with the JSON text of the saved stack. The
 * constructor subscribes a recorder to the static events and Dispose removes it, so each test
 * compares the events list with the exact order it expects. Many checks read a value twice,
 * through UserData and straight from the store, to show that both agree.
 */
using System.Numerics;
using System.Text.Json;
using Cairnix;
using Tesk;

namespace Game.Tests.Data;

public class UserDataTests : TestStore
{
    private readonly List<string> _events = [];
    /// <summary>
    /// The delegates are kept in fields because unsubscribing needs the same instance that was
    /// added; a new lambda in Dispose would remove nothing and the static events would hold on to
    /// this object.
    /// </summary>
    private readonly Action _score;
    private readonly Action _added;
    private readonly Action _reduced;
    private readonly Action _high;
    private readonly Action _number;

    public UserDataTests()
    {
        _score = () => _events.Add("score");
        _added = () => _events.Add("added");
        _reduced = () => _events.Add("reduced");
        _high = () => _events.Add("highscore");
        _number = () => _events.Add("highnumber");
        UserData.onScoreChanged += _score;
        UserData.onGemsAdded += _added;
        UserData.onGemsReduced += _reduced;
        UserData.onHighScoreChanged += _high;
        UserData.onHighNumberChanged += _number;
    }

    public override void Dispose()
    {
        UserData.onScoreChanged -= _score;
        UserData.onGemsAdded -= _added;
        UserData.onGemsReduced -= _reduced;
        UserData.onHighScoreChanged -= _high;
        UserData.onHighNumberChanged -= _number;
        base.Dispose();
    }

    [Fact]
    public void Changes_write_the_store_and_raise_their_events()
    {
        // Adding zero raises no event.
        UserData.AddGems(0);
        UserData.AddScore(0);
        Assert.Empty(_events);

        UserData.AddGems(100);
        UserData.AddGems(-30);
        Assert.Equal(70, UserData.Gems);
        Assert.Equal(70, SecurePrefs.GetLong("gems"));

        UserData.AddScore(24);
        UserData.SetHighScore(24);
        // Setting the same high score again still raises the event, so listeners can't take it as
        // proof of a new value.
        UserData.SetHighScore(24);
        UserData.SetHighNumber(512);
        UserData.SetTrackHighNumber(64);
        UserData.ResetGems();
        // The sign of the amount picks the gem event: +100 is "added", -30 is "reduced". The
        // tracking number shares the high number's event, and ResetGems ends the list with another
        // "reduced", unlike the resets in the next test.
        Assert.Equal(["added", "reduced", "score", "highscore", "highscore", "highnumber", "highnumber", "reduced"], _events);

        Assert.Equal((0, 24, 24, 512, 64), (UserData.Gems, UserData.Score, UserData.HighScore, UserData.HighNumber, UserData.TrackingHighNumber));
        Assert.Equal(
            (0L, 24L, 24L, 512L, 64L),
            (SecurePrefs.GetLong("gems"), SecurePrefs.GetLong("score"), SecurePrefs.GetLong("highscore"), SecurePrefs.GetLong("highnumber"), SecurePrefs.GetLong("trackHighnumber")));
    }

    [Fact]
    public void Resets_clear_cache_and_store_without_events()
    {
        UserData.AddScore(10);
        UserData.SetHighNumber(256);
        UserData.SetMatchCount(4);
        // Drops the events of the setup, so that whatever is in the list afterwards comes from the
        // resets.
        _events.Clear();

        UserData.ResetScore();
        UserData.ResetHighNumber();
        UserData.ResetMatchCount();
        UserData.ResetHighScore();

        Assert.Empty(_events);
        Assert.Equal((0, 0, 0), (UserData.Score, UserData.HighNumber, UserData.MatchCount));
        // The reset writes a zero and doesn't delete the key; an absent key would read as an empty
        // string.
        Assert.Equal("0", SecurePrefs.GetString("matchcount"));
    }

    [Fact]
    public void Cache_holds_the_first_read_and_a_stored_zero_count_is_read_again()
    {
        // Writing through SecurePrefs goes past the cache in UserData. The first read of Gems
        // fixes 0, so the 9 stored later is not seen.
        SecurePrefs.SetLong("gems", 0);
        Assert.Equal(0, UserData.Gems);
        SecurePrefs.SetLong("gems", 9);
        Assert.Equal(0, UserData.Gems);

        // For MaxStack a zero counts as not yet read: 0 is looked up again and finds 8, and from
        // then on 8 is held although the store says 9.
        SecurePrefs.SetInt("maxStack", 0);
        Assert.Equal(0, UserData.MaxStack);
        SecurePrefs.SetInt("maxStack", 8);
        Assert.Equal(8, UserData.MaxStack);
        SecurePrefs.SetInt("maxStack", 9);
        Assert.Equal(8, UserData.MaxStack);

        // The setter updates the cached value too, so the new one is visible at once.
        UserData.SetMaxStack(10);
        Assert.Equal(10, UserData.MaxStack);
    }

    [Fact]
    public void Saved_stack_is_the_compact_json_of_the_block_list()
    {
        UserData.SaveWorld(new List<Block> { new(new(0f, 0.5f, 0f), 2), new(new(0f, 1.5f, 0f), 8) });

        // Coordinates are written with a decimal part even when whole (0.0), the number without
        // one. Item order follows the list.
        Assert.Equal(
            """{"itemsWorldInfo":[{"position":{"x":0.0,"y":0.5,"z":0.0},"number":2},{"position":{"x":0.0,"y":1.5,"z":0.0},"number":8}]}""",
            SecurePrefs.GetString("world_info"));
        var items = UserData.LoadWorld().itemsWorldInfo!;
        Assert.Equal([new ItemWorldInfo(new(0f, 0.5f, 0f), 2), new ItemWorldInfo(new(0f, 1.5f, 0f), 8)], items);
    }

    [Fact]
    public void Saved_stack_keeps_every_float_exactly()
    {
        // Mixes the smallest and largest positive floats, values that need an exponent, and
        // fractions with no exact decimal form. A writer that cuts digits would fail the exact
        // comparison.
        var blocks = new List<Block>
        {
            new(new(0.1f, 1e-7f, -123456.79f), 131072),
            new(new(float.Epsilon, float.MaxValue, 3.4028e-38f), long.MaxValue),
            new(new(-0.35f, 16777216f, 1f / 3f), 4),
        };
        UserData.SaveWorld(blocks);

        // The format keeps what no game would play, too: these read back through the format alone.
        var items = WorldInfoJson.Parse(SecurePrefs.GetString("world_info")).itemsWorldInfo!;
        Assert.Equal(blocks.Select(b => new ItemWorldInfo(b.Position, b.Number)), items);
    }

    [Fact]
    public void Empty_list_saves_an_empty_array_and_removal_leaves_none()
    {
        UserData.SaveWorld(new List<Block>());
        Assert.Equal("""{"itemsWorldInfo":[]}""", SecurePrefs.GetString("world_info"));
        // An empty array means a saved but empty column, whereas null means nothing is saved;
        // callers have to handle both.
        Assert.Empty(UserData.LoadWorld().itemsWorldInfo!);

        UserData.RemoveWorld();
        Assert.False(SecurePrefs.HasKey("world_info"));
        Assert.Null(UserData.LoadWorld().itemsWorldInfo);
    }

    /// <summary>
    /// In the first row 4.0 becomes 4, -2.5E-1 becomes -0.25 and the absent y becomes 0, while "w",
    /// "extra" and "v" are skipped. An empty item object reads as all zeros.
    /// </summary>
    [Theory]
    [InlineData("""{"itemsWorldInfo":[{"number":4.0,"position":{"z":1e0,"x":-2.5E-1,"w":7},"extra":[1,{"a":null}]}],"v":2}""", -0.25f, 0f, 1f, 4L)]
    [InlineData("""{ "itemsWorldInfo" : [ { "position" : { "x" : 1 , "y" : 2 , "z" : 3 } , "number" : 2E1 } ] }""", 1f, 2f, 3f, 20L)]
    [InlineData("""{"itemsWorldInfo":[{}]}""", 0f, 0f, 0f, 0L)]
    public void Saved_stack_reader_takes_any_number_form_and_ignores_unknown_members(string json, float x, float y, float z, long number)
    {
        var item = Assert.Single(WorldInfoJson.Parse(json).itemsWorldInfo!);
        Assert.Equal(new ItemWorldInfo(new(x, y, z), number), item);
    }

    [Fact]
    public void Saved_stack_without_the_array_or_with_broken_text()
    {
        SecurePrefs.SetString("world_info", """{"other":1}""");
        Assert.Null(UserData.LoadWorld().itemsWorldInfo);

        // The parser itself throws, both on text that stops early and on text left over after the
        // closing brace. LoadWorld turns such a failure into a log line.
        Assert.ThrowsAny<JsonException>(() => WorldInfoJson.Parse("""{"itemsWorldInfo":["""));
        Assert.ThrowsAny<JsonException>(() => WorldInfoJson.Parse("""{"itemsWorldInfo":[]} x"""));

        // Loading never throws: broken text is one line in the log and no column.
        using var log = new LogCapture();
        SecurePrefs.SetString("world_info", """{"itemsWorldInfo":[""");
        Assert.Null(UserData.LoadWorld().itemsWorldInfo);
        Assert.Contains("saved stack", Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void Power_ups_unlock_under_their_names_and_survive_progress_resets()
    {
        Assert.False(UserData.IsPowerUpUnlocked(PowerupType.Slick));
        UserData.UnlockPowerUp(PowerupType.Slick);
        UserData.ResetScore();
        UserData.ResetMatchCount();
        UserData.RemoveWorld();

        Assert.True(UserData.IsPowerUpUnlocked(PowerupType.Slick));
        // The store key is the enum member's name, so renaming a member would make unlocks in
        // existing saves unreadable.
        Assert.Equal("True", SecurePrefs.GetString("Slick"));
        Assert.False(UserData.IsPowerUpUnlocked(PowerupType.SuperGlue));

        UserData.IsRunUnorganizedChecking = true;
        Assert.Equal("True", SecurePrefs.GetString("runUnorganizedChecking"));
    }

    /// <summary>
    /// Gives SaveWorld just the position and number it stores, without building a scene.
    /// </summary>
    private readonly record struct Block(Vector3 Position, long Number) : IWorldItem;
}
