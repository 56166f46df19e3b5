/*
 * Gives game and ad code one method for each publisher event, which fixes the event's name and
 * hands its arguments to a shared private writer. Level calls go through LevelEvent and ad calls
 * through AdEvent; both open a record with the recorder's Begin, write an "args" object and close
 * the record with End. Begin and End share one buffer inside the recorder, so a record must be
 * finished before the next one begins. When Begin returns null the event is only counted, and End
 * must not be called.
 */
using System.Text.Json;

namespace Qorv;

/// <summary>
/// The publisher's analytics: typed calls for the game start, the level progression and every ad
/// notification, each recorded as one line of the analytics file with the service "publisher" and
/// its arguments by name (a level that is not given is left out). Part of
/// <see cref="PublisherSdk"/>; main thread only; a call does not allocate.
/// </summary>
public sealed class PublisherAnalytics
{
    public const string ServiceName = "publisher";

    /// <summary>
    /// These texts are the keys written to the file, escaped once here, so changing one changes the
    /// output format for whatever reads the lines.
    /// </summary>
    private static readonly JsonEncodedText Args = JsonEncodedText.Encode("args");
    private static readonly JsonEncodedText Level = JsonEncodedText.Encode("level");
    private static readonly JsonEncodedText Attempt = JsonEncodedText.Encode("attempt");
    private static readonly JsonEncodedText Score = JsonEncodedText.Encode("score");
    private static readonly JsonEncodedText AdditionalData = JsonEncodedText.Encode("additionalData");
    private static readonly JsonEncodedText PlacementId = JsonEncodedText.Encode("placement_id");
    private static readonly JsonEncodedText Placement = JsonEncodedText.Encode("placement");
    private static readonly JsonEncodedText Network = JsonEncodedText.Encode("network");
    private static readonly JsonEncodedText Reason = JsonEncodedText.Encode("reason");

    private readonly AnalyticsRecorder _recorder;

    public PublisherAnalytics(AnalyticsRecorder recorder)
    {
        ArgumentNullException.ThrowIfNull(recorder);
        _recorder = recorder;
    }

    public void GameStart()
    {
        // This record has no "args" object: the line ends after the event's name.
        if (_recorder.Begin(ServiceName, "game", "gameStart") is not null)
        {
            _recorder.End();
        }
    }

    public void LevelStart(int level, int attempt, long score) => LevelEvent("levelStart", level, attempt, score, null);

    public void LevelComplete(int level, int attempt, long score) => LevelEvent("levelComplete", level, attempt, score, null);

    public void LevelFail(int level, int attempt, long score) => LevelEvent("levelFail", level, attempt, score, null);

    /// <summary>
    /// The placement id goes into a nested "additionalData" object, which the other level events
    /// leave out by passing null.
    /// </summary>
    public void LevelRestart(int level, int attempt, long score, string placementId) => LevelEvent("levelRestart", level, attempt, score, placementId);

    public void InterstitialLoad(string placement, string network, int? level) => AdEvent("interstitialLoad", placement, network, level, null);

    public void InterstitialLoadFail(string network, int reason, int? level) => AdEvent("interstitialLoadFail", null, network, level, reason);

    public void InterstitialShow(string placement, string network, int? level) => AdEvent("interstitialShow", placement, network, level, null);

    /// <summary>
    /// The order of level and reason differs between the fail methods, and an int converts silently
    /// to int?, so swapped arguments can still compile.
    /// </summary>
    public void InterstitialShowFail(string placement, string network, int? level, int reason) => AdEvent("interstitialShowFail", placement, network, level, reason);

    public void RewardedLoad(string placement, string network, int? level) => AdEvent("rewardedLoad", placement, network, level, null);

    /// <summary>
    /// The placement comes last here, unlike in the other rewarded calls; swapping it with the
    /// network would compile, as both are strings.
    /// </summary>
    public void RewardedLoadFail(string network, int? level, int reason, string placement) => AdEvent("rewardedLoadFail", placement, network, level, reason);

    public void RewardedShow(string placement, string network, int? level) => AdEvent("rewardedShow", placement, network, level, null);

    public void RewardedShowFail(string placement, string network, int reason, int? level) => AdEvent("rewardedShowFail", placement, network, level, reason);

    public void BannerLoad(string placement, string network) => AdEvent("bannerLoad", placement, network, null, null);

    public void BannerLoadFail(string network, int reason) => AdEvent("bannerLoadFail", null, network, null, reason);

    public void BannerShow(string placement, string network) => AdEvent("bannerShow", placement, network, null, null);

    public void BannerShowFail(string placement, string network, int reason) => AdEvent("bannerShowFail", placement, network, null, reason);

    /// <summary>
    /// For example, level 3, attempt 2, score 150 and placement id "x" give
    /// "args":{"level":3,"attempt":2,"score":150,"additionalData":{"placement_id":"x"}}.
    /// </summary>
    private void LevelEvent(string name, int level, int attempt, long score, string? placementId)
    {
        if (_recorder.Begin(ServiceName, "level", name) is not { } w)
        {
            return;
        }

        w.WriteStartObject(Args);
        w.WriteNumber(Level, level);
        w.WriteNumber(Attempt, attempt);
        w.WriteNumber(Score, score);
        if (placementId is not null)
        {
            w.WriteStartObject(AdditionalData);
            w.WriteString(PlacementId, placementId);
            w.WriteEndObject();
        }

        // Closes only "args"; End closes the record's outer object and appends the line, so
        // without this call the JSON would stay one brace short.
        w.WriteEndObject();
        _recorder.End();
    }

    /// <summary>
    /// Null arguments drop their key, but zero is a value and is written: network "n" with reason 0
    /// and no placement or level gives "args":{"network":"n","reason":0}.
    /// </summary>
    private void AdEvent(string name, string? placement, string network, int? level, int? reason)
    {
        if (_recorder.Begin(ServiceName, "ad", name) is not { } w)
        {
            return;
        }

        w.WriteStartObject(Args);
        if (placement is not null)
        {
            w.WriteString(Placement, placement);
        }

        w.WriteString(Network, network);
        if (level is { } l)
        {
            w.WriteNumber(Level, l);
        }

        if (reason is { } r)
        {
            w.WriteNumber(Reason, r);
        }

        w.WriteEndObject();
        _recorder.End();
    }
}
