/*
 * Pins the runtime's time of day to a fixed instant in 2031, then checks that remote event windows
 * and analytics stamps are worked out from it and not from the system clock.
 */
using Engine.Platform;
using Qorv;

namespace Game.Tests.Services;

/// <summary>A run with the game's time of day pinned (recorded or replayed) decides and stamps by that time, not the system's.</summary>
public sealed class PinnedClockTests
{
    [Fact]
    public void Remote_event_windows_and_analytics_lines_follow_the_pinned_time_of_day()
    {
        using var app = new AppHost(config: c => c["ads"]!["enabled"] = false);
        var pinned = new DateTime(2031, 3, 14, 12, 0, 0, DateTimeKind.Utc);
        WallClock.Pin(app.Runtime, pinned);
        QorvController.ScheduleRemoteEvent("spring", Unix(pinned.AddHours(-1)), Unix(pinned.AddHours(1)));
        // This window surrounds the real current time, so it would count as active if the check
        // still read the system clock.
        QorvController.ScheduleRemoteEvent("today", Unix(DateTime.UtcNow.AddHours(-1)), Unix(DateTime.UtcNow.AddHours(1)));

        Assert.True(QorvController.IsRemoteEventActive("spring"));
        Assert.False(QorvController.IsRemoteEventActive("today"));
        // One hour remains at the pinned instant; the lower bound allows up to a minute to pass
        // since pinning.
        Assert.InRange(QorvController.GetRemoteEventDuration("spring"), TimeSpan.FromMinutes(59), TimeSpan.FromHours(1));

        AnalyticsService.Current.CustomEvent("pinned", "1");
        var stamp = app.AnalyticsLines().Last().GetProperty("t").GetDateTime();
        Assert.InRange(stamp, pinned, pinned.AddMinutes(1));
    }

    private static long Unix(DateTime t) => (long)(t - QorvController.UnixDate).TotalSeconds;
}
