using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Platform;
using Tesk;

namespace Qorv;

/// <summary>Remote event windows (two remote values each, Unix seconds), notifications, and the screen metrics.</summary>
public sealed partial class QorvController
{
    public const float TabletInches = 7f;

    /// <summary>Dots per inch of the monitor the picture is on.</summary>
    public float Dpi => Runtime.Screen.Dpi;

    /// <summary>Registers the window of <paramref name="eventName"/>: remote values NAME"Start" and NAME"Finish" with these defaults.</summary>
    public static void ScheduleRemoteEvent(string eventName, long startTest, long finishTest)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        RemoteVars.Add(eventName + "Start", startTest);
        RemoteVars.Add(eventName + "Finish", finishTest);
    }

    /// <summary>When the event starts (UTC); the zero date for an empty name.</summary>
    public static DateTime GetRemoteEventStartDate(string? eventName) => RemoteDate(eventName, "Start");

    public static DateTime GetRemoteEventExpiredDate(string? eventName) => RemoteDate(eventName, "Finish");

    /// <summary>Whether now (the game's time of day, so a replay decides as its recording did) is inside the event's window, both ends included.</summary>
    public static bool IsRemoteEventActive(string? eventName) => IsRemoteEventActive(eventName, WallClock.UtcNow);

    public static bool IsRemoteEventActive(string? eventName, DateTime nowUtc) =>
        nowUtc >= GetRemoteEventStartDate(eventName) && nowUtc <= GetRemoteEventExpiredDate(eventName);

    /// <summary>The time left until the event expires; zero once it has.</summary>
    public static TimeSpan GetRemoteEventDuration(string? eventName) => GetRemoteEventDuration(eventName, WallClock.UtcNow);

    public static TimeSpan GetRemoteEventDuration(string? eventName, DateTime nowUtc)
    {
        var left = GetRemoteEventExpiredDate(eventName) - nowUtc;
        return left < TimeSpan.Zero ? TimeSpan.Zero : left;
    }

    /// <summary>Local notifications have no effect on this platform.</summary>
    public void ScheduleNotification(DateTime triggerDateTime, string title, string text, int id, IReadOnlyDictionary<string, string>? userData, string? notificationProfile, int badgeNumber)
    {
    }

    public float DpToPx(float dp) => dp * Dpi / 160f;

    public float PxToDp(float px) => px * 160f / Dpi;

    /// <summary>The picture's diagonal in inches.</summary>
    public float ScreenSizeInInches()
    {
        var w = Runtime.Screen.Width / Dpi;
        var h = Runtime.Screen.Height / Dpi;
        return MathF.Sqrt((w * w) + (h * h));
    }

    public bool IsTablet() => ScreenSizeInInches() >= TabletInches;

    /// <summary>The number after the first "-" of the operating system's description, as a phone's API level is read; 0 when there is none.</summary>
    public static int GetAndroidAPILevel() => GetAndroidAPILevel(RuntimeInformation.OSDescription);

    public static int GetAndroidAPILevel(string? osDescription)
    {
        if (osDescription is null)
        {
            return 0;
        }

        var dash = osDescription.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0 || dash + 4 > osDescription.Length)
        {
            return 0;
        }

        var digits = osDescription.AsSpan(dash + 1, 3);
        return int.TryParse(digits, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var level) ? level : 0;
    }

    private static DateTime RemoteDate(string? eventName, string suffix)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            return new DateTime(0, DateTimeKind.Utc);
        }

        var id = eventName + suffix;
        var text = RemoteVars.GetText(id);
        if (text is null)
        {
            return FromUnixSeconds(RemoteVars.Get<long>(id));
        }

        if (!ValueText.TryParse(text, out long seconds))
        {
            Log.Error($"Remote value {id} = \"{text}\" is not a whole number of seconds; the event counts as starting and ending in 1970.");
            seconds = 0;
        }

        return FromUnixSeconds(seconds);
    }

    // Remote values are outside input: a time past the calendar's ends is held at its end.
    private static DateTime FromUnixSeconds(long seconds)
    {
        var max = (long)(DateTime.MaxValue - UnixDate).TotalSeconds;
        var min = -(long)(UnixDate - DateTime.MinValue).TotalSeconds;
        return UnixDate.AddSeconds(Math.Clamp(seconds, min, max));
    }
}
