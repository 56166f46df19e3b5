/*
 * Turns gameplay moments into analytics calls, with the public methods as thin entry points over
 * private senders. Starts, completions and failures go to the publisher, then out as a custom
 * event, then as a progression event; restarts skip the progression step, while sublevels, hints
 * and revives reach the analytics service only. The senders build their values in text buffers
 * owned by the analytics service, clearing them before each use, so a value must be consumed
 * before the next one is built.
 */
using System.Globalization;

namespace Qorv;

/// <summary>
/// The level and attempt events: each goes to the publisher's analytics and to the analytics
/// service with the names and value texts the game's reports are read by. ‹L› is the selected
/// level, read when the event is sent. The first level start of a run waits 5 s of game time
/// (through the hub); every later one goes at once.
/// </summary>
public sealed partial class QorvController
{
    public const float FirstLevelStartDelay = 5f;

    private static AnalyticsService Analytics => AnalyticsService.Current;

    private static PublisherAnalytics Publisher => PublisherSdk.Current.Analytics;

    /// <summary>
    /// Called at the end of the ad network's ready handler, after the remote values have been
    /// refreshed.
    /// </summary>
    public static void TrackGameStart()
    {
        Publisher.GameStart();
        VerboseLog("Game Start");
    }

    public static void TrackLevelStart(int attemptNum, long score)
    {
        // Without a hub there is nothing to run the delay, so the event goes at once and the flag
        // stays unset; the first start made with a hub is still delayed.
        if (!HasTrackLevelStart && HasInstance)
        {
            // Set before the wait begins, so a second start within the 5 s is sent immediately and
            // arrives ahead of the first. The lambda keeps this call's attempt and score, but the
            // level is looked up only when it runs.
            HasTrackLevelStart = true;
            Instance.Invoke(() => SendLevelStart(attemptNum, score), FirstLevelStartDelay);
            return;
        }

        SendLevelStart(attemptNum, score);
    }

    public static void TrackLevelComplete(int attemptNum, long score) =>
        SendLevelResult("LevelComplete", ProgressionStatus.Completed, "Level Complete: ", attemptNum, score);

    public static void TrackLevelFail(int attemptNum, long score) =>
        SendLevelResult("LevelFail", ProgressionStatus.Failed, "Level Failed: ", attemptNum, score);

    /// <summary>A restart; <paramref name="level"/> goes to the publisher, the custom event reports the selected level.</summary>
    public static void TrackLevelRetry(int level, int attemptNum, long score, string placementID)
    {
        var selected = Level.SelectedLevel;
        Publisher.LevelRestart(level, attemptNum, score, placementID);
        // The placement is passed to the publisher and the verbose log, not to this event.
        Analytics.CustomEvent("LevelRestart", LevelValue(selected, attemptNum).Pair("score", score).Span);
        if (IsVerbose)
        {
            VerboseLog(string.Create(CultureInfo.InvariantCulture, $"Level Restart: {selected}, Attempt: {attemptNum}, Score: {score}, Placement: {placementID}"));
        }
    }

    public static void TrackSublevel(int sublevel)
    {
        var level = Level.SelectedLevel;
        var value = Analytics.ValueText.Clear().Pair("level", level, 3).Pair("sublevel", sublevel, 3);
        Analytics.CustomEvent("Level_SubLevel", value.Span);
        if (IsVerbose)
        {
            // Reads the value buffer again after the send, so nothing may clear it between the two
            // uses.
            VerboseLog(string.Create(CultureInfo.InvariantCulture, $"Sublevel Complete: {level}, SubLevel: {sublevel}, eventName: Level_SubLevel, eventValue: {value}"));
        }
    }

    public static void TrackHint() => SendLevelToken("hint", "Track Hint: ");

    public static void TrackRevive() => SendLevelToken("revive", "Track Revive: ");

    private static void SendLevelStart(int attemptNum, long score)
    {
        var level = Level.SelectedLevel;
        Publisher.LevelStart((int)level, attemptNum, score);
        Analytics.CustomEvent("LevelStart", LevelValue(level, attemptNum).Span);
        Progression(ProgressionStatus.Started, level, attemptNum, score);
        if (IsVerbose)
        {
            VerboseLog(string.Create(CultureInfo.InvariantCulture, $"Level Started: {level}, Attempt: {attemptNum}, Score: {score}"));
        }
    }

    private static void SendLevelResult(string name, ProgressionStatus status, string verbose, int attemptNum, long score)
    {
        var level = Level.SelectedLevel;
        // Any status other than Completed is reported to the publisher as a failure; the two
        // callers pass only Completed and Failed.
        if (status == ProgressionStatus.Completed)
        {
            Publisher.LevelComplete((int)level, attemptNum, score);
        }
        else
        {
            Publisher.LevelFail((int)level, attemptNum, score);
        }

        // Level 12, attempt 2, score 340 gives level=12;levelNum=12;attemptNum=2;score=340; and
        // Progression then clears that same buffer, so this send has to come first.
        Analytics.CustomEvent(name, LevelValue(level, attemptNum).Pair("score", score).Span);
        Progression(status, level, attemptNum, score);
        if (IsVerbose)
        {
            VerboseLog(string.Create(CultureInfo.InvariantCulture, $"{verbose}{level}, Attempt: {attemptNum}, Score: {score}"));
        }
    }

    private static void SendLevelToken(string name, string verbose)
    {
        var level = Level.SelectedLevel;
        // The value is a bare token rather than pairs: level 12 gives level_12.
        Analytics.CustomEvent(name, Analytics.ValueText.Clear().Text("level_").Number(level).Span);
        if (IsVerbose)
        {
            VerboseLog(string.Create(CultureInfo.InvariantCulture, $"{verbose}{level}"));
        }
    }

    // level=L;levelNum=L;attemptNum=A;
    private static EventValue LevelValue(long level, int attemptNum) =>
        Analytics.ValueText.Clear().Pair("level", level).Pair("levelNum", level).Pair("attemptNum", attemptNum);

    private static void Progression(ProgressionStatus status, long level, int attemptNum, long score)
    {
        // Stage and value need separate buffers because both spans are in use in the one call
        // below: level_12 beside attemptNum=2;score=340;
        var stage = Analytics.StageText.Clear().Text("level_").Number(level);
        var value = Analytics.ValueText.Clear().Pair("attemptNum", attemptNum).Pair("score", score);
        Analytics.ProgressionEvent(status, "level", stage.Span, value.Span);
    }
}
