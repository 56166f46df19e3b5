using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Holds the window's loop to a steady rate on fixed deadlines: frame n ends at start + n periods,
/// so a frame that ends late is made up by the next one instead of pushing every later frame back,
/// and the frame-to-frame time stays on the period. A frame more than a period late starts a new
/// schedule from now (no burst of short frames after a stall). The wait sleeps on the monotonic
/// clock to an absolute time with the thread's timer slack at its minimum, and spins only the last
/// fraction of a millisecond: a wait that spins for 5 % of every frame, as raylib's own limiter does,
/// costs a few percent of a core for nothing. Uncapped (a rate of 0) it never waits.
/// Main thread only: <see cref="Start"/> before the first frame, <see cref="Wait"/> once a frame,
/// after presenting and before input is read for the next one.
/// </summary>
internal sealed partial class FramePacer
{
    /// <summary>How early the sleep ends; the rest is spun. A sleep to an absolute time wakes within tens of microseconds.</summary>
    private static readonly long SpinTicks = Stopwatch.Frequency / 5000;

    private readonly long _period;
    private readonly bool _absoluteSleep;
    private long _deadline;

    public FramePacer(double framesPerSecond)
    {
        _period = framesPerSecond > 0 ? (long)Math.Round(Stopwatch.Frequency / framesPerSecond) : 0;

        // Stopwatch reads the monotonic clock in nanoseconds on Linux, so its ticks are that clock's time.
        _absoluteSleep = _period > 0 && OperatingSystem.IsLinux() && Stopwatch.Frequency == 1_000_000_000;
        if (_absoluteSleep)
        {
            try
            {
                // The default slack of 50 µs lets the kernel wake the thread that much late.
                _ = prctl(PrSetTimerSlack, 1, 0, 0, 0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // A C library the runtime cannot name: plain sleeps, a little less exact.
                _absoluteSleep = false;
            }
        }
    }

    /// <summary>The first frame begins now.</summary>
    public void Start() => _deadline = Stopwatch.GetTimestamp();

    /// <summary>Waits for the end of the current frame's period; returns at once when uncapped or late.</summary>
    public void Wait()
    {
        if (_period == 0)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        _deadline += _period;
        if (_deadline <= now)
        {
            if (now - _deadline > _period)
            {
                _deadline = now;
            }

            return;
        }

        Sleep(_deadline - SpinTicks);
        while (Stopwatch.GetTimestamp() < _deadline)
        {
            Thread.SpinWait(8);
        }
    }

    private void Sleep(long until)
    {
        var ahead = until - Stopwatch.GetTimestamp();
        if (ahead <= 0)
        {
            return;
        }

        if (!_absoluteSleep)
        {
            Thread.Sleep(TimeSpan.FromTicks(ahead * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            return;
        }

        var at = new TimeSpec { seconds = until / 1_000_000_000, nanoseconds = until % 1_000_000_000 };

        // Interrupted by a signal: sleep on to the same absolute time.
        while (clock_nanosleep(ClockMonotonic, TimerAbsoluteTime, in at, 0) == Eintr)
        {
        }
    }

    private const int ClockMonotonic = 1;
    private const int TimerAbsoluteTime = 1;
    private const int Eintr = 4;
    private const int PrSetTimerSlack = 29;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int clock_nanosleep(int clock, int flags, in TimeSpec request, nint remaining);

    [LibraryImport("libc", EntryPoint = "prctl")]
    private static partial int prctl(int option, nuint arg2, nuint arg3, nuint arg4, nuint arg5);
}
