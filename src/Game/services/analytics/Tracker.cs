using Engine.Core;
using Engine.Platform;
using System.Reflection;
using Tesk;

namespace Qorv;

/// <summary>
/// Session and play-time bookkeeping in the player store: when the install's first session was
/// and with which version, and the active play time summed over sessions (ticks of 100 ns). The
/// hub starts the session once per run; the rest is read on demand. The in-memory times belong to
/// the running game. Main thread only; needs the store initialised.
/// </summary>
public static class Tracker
{
    public const string TrackerPrefix = "TR_";
    public const string PrefsFirstSessionTime = "TRB_FirstSessionTime";
    public const string PrefsFirstSessionBuildVersion = "TRB_FirstSessionBuildVersion";
    public const string PrefsPlayActiveTime = "TRB_PlayActiveTime";

    public static bool IsReady => SecurePrefs.IsInitialized;

    /// <summary>This run is the install's first session (decided by <see cref="InitializeSession"/>).</summary>
    public static bool IsFirstSession => Runtime.Current.Service<Session>().isFirstSession;

    /// <summary>The app's version as the first session records it.</summary>
    public static string AppVersion { get; } = ReadVersion();

    /// <summary>Ticks since the first read of this property in this run.</summary>
    public static long CurrentPlayTimeActive
    {
        get
        {
            var s = Runtime.Current.Service<Session>();
            var now = WallClock.UtcNow;
            s.instantiateTime ??= now;
            return (now - s.instantiateTime.Value).Ticks;
        }
    }

    /// <summary>Adds the time since the last reading to the stored active play time and returns the new total.</summary>
    public static long PlayTimeActive
    {
        get
        {
            var s = Runtime.Current.Service<Session>();
            var now = WallClock.UtcNow;
            var since = now.Ticks - (s.lastTrackTime?.Ticks ?? 0L);
            var total = SecurePrefs.GetLong(PrefsPlayActiveTime) + since;
            SecurePrefs.SetLong(PrefsPlayActiveTime, total);
            s.lastTrackTime = now;
            return total;
        }
    }

    /// <summary>Ticks since the first session, but never less than the active play time.</summary>
    public static long PlayTimeTotal
    {
        get
        {
            var t = WallClock.UtcNow.Ticks - SecurePrefs.GetLong(PrefsFirstSessionTime);
            return t < PlayTimeActive ? PlayTimeActive : t;
        }
    }

    /// <summary>Starts the run's session once: on the install's first session, records its time and version.</summary>
    public static void InitializeSession()
    {
        var s = Runtime.Current.Service<Session>();
        if (s.lastTrackTime.HasValue)
        {
            return;
        }

        var now = WallClock.UtcNow;
        s.lastTrackTime = now;
        s.isFirstSession = !SecurePrefs.HasKey(PrefsFirstSessionTime);
        if (s.isFirstSession)
        {
            SecurePrefs.SetLong(PrefsFirstSessionTime, now.Ticks);
            SecurePrefs.SetString(PrefsFirstSessionBuildVersion, AppVersion);
        }
    }

    public static void ForceResetInstantiateTime()
    {
        var s = Runtime.Current.Service<Session>();
        var now = WallClock.UtcNow;
        s.instantiateTime = now;
        s.lastTrackTime = now;
    }

    private static string ReadVersion()
    {
        var assembly = typeof(Tracker).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? informational[..plus] : informational;
        }

        return assembly.GetName().Version?.ToString() ?? "0";
    }

    private sealed class Session
    {
        public DateTime? instantiateTime;
        public DateTime? lastTrackTime;
        public bool isFirstSession;
    }
}
