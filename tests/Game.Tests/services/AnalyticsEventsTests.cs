/*
 * Checks what the tracking calls of QorvController and AppController leave in analytics.jsonl. A
 * test starts the real app through AppHost, makes the calls, then parses the file with
 * AnalyticsLines and flattens the JSON lines into strings with Row or LevelStarts. The level in an
 * event comes from Level.Select, so a test selects the level before the call, or before the
 * delayed first start is sent. Game time moves only when the test steps frames, which lets the 5 s
 * delay be checked to within a few frames.
 */
using System.Text.Json;
using Cairnix;
using Qorv;
using Cairnix.UI;

namespace Game.Tests.Services;

/// <summary>The events a run reports, as they reach the analytics file.</summary>
public sealed class AnalyticsEventsTests
{
    /// <summary>
    /// Expected rows hold the raw JSON of the publisher's arguments, so a change in property order
    /// or spacing fails the test as surely as a wrong value.
    /// </summary>
    [Fact]
    public void A_scripted_run_writes_each_event_with_its_service_name_and_value()
    {
        using var app = new AppHost();
        app.StepUntilGameShown();
        var board = LevelController.Instance!;
        UserData.AddGems(100);

        // The scene's own first level start goes out 5 s after it; what follows goes at once.
        app.StepToGameTime(app.Runtime.Clock.TimeAsDouble + 5.1);
        // Rows already in the file, among them the scene's own level start, are counted here and
        // skipped below, so the comparison starts at the first scripted call.
        var before = app.AnalyticsLines().Count;

        // The game flow's calls, in the order a run makes them; the power-up goes through the board.
        QorvController.TrackLevelStart(1, 0);
        board.PowerUp_OnClicked(new PowerUpData(PowerupType.Slick, 20));
        AppController.TrackFirstHighestScore(64);
        QorvController.TrackLevelComplete(1, 0);
        Level.Select(2);
        QorvController.TrackLevelStart(0, 0);
        QorvController.TrackLevelFail(0, 0);
        Level.Select(1);
        QorvController.TrackLevelRetry(1, 1, 0, "game");
        AppController.TrackPowerup(PowerupType.SuperGlue, true);

        // Ad lines are dropped because the ad side writes at moments of its own, which would
        // disturb an exact comparison.
        var rows = app.AnalyticsLines().Skip(before).Where(l => l.GetProperty("kind").GetString() != "ad").Select(Row).ToList();
        // Order counts. A start, complete or fail gives three rows (publisher, custom,
        // progression), a retry gives two with no progression row, and a power-up or highest block
        // gives one.
        Assert.Equal(
        [
            "publisher level levelStart {\"level\":1,\"attempt\":1,\"score\":0}",
            "analytics custom LevelStart level=1;levelNum=1;attemptNum=1;",
            "analytics progression started {\"environment\":\"level\",\"stage\":\"level_1\",\"value\":\"attemptNum=1;score=0;\"}",
            "analytics custom powerUp name=Slick;tutorial=False;",
            "analytics custom highestBlock highestBlock=64;",
            "publisher level levelComplete {\"level\":1,\"attempt\":1,\"score\":0}",
            "analytics custom LevelComplete level=1;levelNum=1;attemptNum=1;score=0;",
            "analytics progression completed {\"environment\":\"level\",\"stage\":\"level_1\",\"value\":\"attemptNum=1;score=0;\"}",
            "publisher level levelStart {\"level\":2,\"attempt\":0,\"score\":0}",
            "analytics custom LevelStart level=2;levelNum=2;attemptNum=0;",
            "analytics progression started {\"environment\":\"level\",\"stage\":\"level_2\",\"value\":\"attemptNum=0;score=0;\"}",
            "publisher level levelFail {\"level\":2,\"attempt\":0,\"score\":0}",
            "analytics custom LevelFail level=2;levelNum=2;attemptNum=0;score=0;",
            "analytics progression failed {\"environment\":\"level\",\"stage\":\"level_2\",\"value\":\"attemptNum=0;score=0;\"}",
            "publisher level levelRestart {\"level\":1,\"attempt\":1,\"score\":0,\"additionalData\":{\"placement_id\":\"game\"}}",
            "analytics custom LevelRestart level=1;levelNum=1;attemptNum=1;score=0;",
            "analytics custom powerUp name=SuperGlue;tutorial=True;",
        ],
        rows);
    }

    /// <summary>
    /// Level 4 is selected after the start was asked for, so seeing level=4 in the event shows that
    /// the level is read when the event is sent.
    /// </summary>
    [Fact]
    public void The_first_level_start_waits_5_seconds_and_reports_the_level_selected_when_it_is_sent()
    {
        // The game scene's start reports the level start of its first attempt; the hub holds it back.
        using var app = new AppHost();
        app.StepUntilGameShown();
        app.Step();
        // Taken one frame after the scene is shown. The checks at 4.8 s and 5.1 s leave a few
        // frames of 1/60 s on either side of the 5 s mark.
        var asked = app.Runtime.Clock.TimeAsDouble;
        Level.Select(4);
        app.StepToGameTime(asked + 4.8);
        var early = LevelStarts(app);
        app.StepToGameTime(asked + 5.1);
        var sent = LevelStarts(app);
        // No frame is stepped after this call, yet its event must be in the file: once the first
        // start has gone out, later ones are not held back.
        QorvController.TrackLevelStart(2, 0);

        Assert.Empty(early);
        Assert.Equal(["level=4;levelNum=4;attemptNum=1;"], sent);
        Assert.Equal(["level=4;levelNum=4;attemptNum=1;", "level=4;levelNum=4;attemptNum=2;"], LevelStarts(app));
        Assert.True(QorvController.HasTrackLevelStart);
    }

    /// <summary>
    /// Three digits is a minimum width: 12 becomes 012 and 4 becomes 004, while 1234 keeps its four
    /// digits. The hint event uses the level unpadded, as in level_12.
    /// </summary>
    [Theory]
    [InlineData(12, 4, "level=012;sublevel=004;")]
    [InlineData(1234, 4, "level=1234;sublevel=004;")]
    public void Sublevels_are_zero_padded_to_three_digits(long level, int sublevel, string value)
    {
        using var app = new AppHost();
        Level.Select(level);

        // No frame has been stepped, so the game scene has not reported a level start and these
        // two calls account for the whole custom list.
        QorvController.TrackSublevel(sublevel);
        QorvController.TrackHint();

        var custom = app.AnalyticsLines().Where(l => l.GetProperty("kind").GetString() == "custom").Select(Row).ToList();
        Assert.Equal([$"analytics custom Level_SubLevel {value}", $"analytics custom hint level_{level}"], custom);
    }

    [Fact]
    public void The_off_switch_stops_recording_and_survives_a_restart()
    {
        // Owned by the test, not by a host, so the directory outlives the first app and the second
        // one starts on the same store and analytics file.
        using var data = new TempDir();
        using (var app = new AppHost(dataDirectory: data))
        {
            app.StepUntilGameShown();
            app.Hub.ToggleAnalytics();
            AppController.TrackPowerup(PowerupType.Organize, false);
            // Quitting saves the store, which carries the switched-off state into the next run.
            app.Quit();
        }

        var written = File.ReadAllLines(Path.Combine(data.Path, "analytics.jsonl")).Length;
        using (var again = new AppHost(dataDirectory: data))
        {
            again.StepUntilGameShown();
            AppController.TrackPowerup(PowerupType.Organize, false);

            Assert.False(QorvController.IsAnalyticsEnabled);
            // An equal count means the second run added nothing at all, not even its start-up
            // events.
            Assert.Equal(written, again.AnalyticsLines().Count);
            Assert.DoesNotContain(again.AnalyticsLines(), l => l.GetProperty("name").GetString() == "powerUp");
        }
    }

    /// <summary>
    /// The match is case-sensitive: the publisher's levelStart and the progression's started are
    /// left out, so one level start gives one entry. The result is a finished list, unaffected by
    /// events written later.
    /// </summary>
    private static List<string> LevelStarts(AppHost app) =>
        [.. app.AnalyticsLines().Where(l => l.GetProperty("name").GetString() == "LevelStart").Select(l => l.GetProperty("value").GetString()!)];

    /// <summary>
    /// Joins service, kind and name, then the value if there is one, else the raw args, else
    /// nothing, as in "analytics custom hint level_12".
    /// </summary>
    private static string Row(JsonElement line)
    {
        var head = $"{line.GetProperty("service").GetString()} {line.GetProperty("kind").GetString()} {line.GetProperty("name").GetString()}";
        if (line.TryGetProperty("value", out var value))
        {
            return $"{head} {value.GetString()}";
        }

        return line.TryGetProperty("args", out var args) ? $"{head} {args.GetRawText()}" : head;
    }
}
