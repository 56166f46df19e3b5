using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// The date and time of day as the game sees it: the system's clock, unless the run is recorded or
/// replayed. Such a run pins it to the moment its recording began plus the real time its frames
/// have counted (<see cref="Timing.Clock.UnscaledTimeAsDouble"/>), so that a replay, whose frames
/// count the recorded lengths, sees the very same times, and what the game stores from them (play
/// time, first session) comes out the same. One per runtime (a service); main thread only.
/// </summary>
public sealed class WallClock
{
    private Runtime? _runtime;
    private DateTime _start;

    /// <summary>Now, in the current runtime's terms (the system's clock where no runtime runs).</summary>
    public static DateTime UtcNow => Runtime.CurrentOrNull is { } runtime ? runtime.Service<WallClock>().Now : DateTime.UtcNow;

    /// <summary>The moment the clock is pinned to, or null while it follows the system's.</summary>
    public DateTime? PinnedStart => _runtime is null ? null : _start;

    public DateTime Now => _runtime is { } r ? _start.AddTicks((long)(r.Clock.UnscaledTimeAsDouble * TimeSpan.TicksPerSecond)) : DateTime.UtcNow;

    /// <summary>From now on, <paramref name="runtime"/>'s clock reads <paramref name="startUtc"/> plus the real time its frames count.</summary>
    public static void Pin(Runtime runtime, DateTime startUtc)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var clock = runtime.Service<WallClock>();
        clock._runtime = runtime;
        clock._start = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
    }
}
