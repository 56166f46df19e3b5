/*
 * Turns the measurements of a finished window run into text on standard output. Print copies and
 * sorts the two series of times, takes medians and 99th percentiles through Percentile, and adds
 * figures that were measured elsewhere or are read from the process at that moment. Numbers are
 * formatted with the invariant culture, so scripts see a decimal point on any machine.
 */
using System.Globalization;
using Engine.Raylib;

namespace App;

/// <summary>Prints the window benchmark's figures (one "name: value" per line, for people and scripts).</summary>
internal static class WindowBenchReport
{
    public static void Print(AppOptions options, WindowRunResult result, FrameTimes frames, FrameTimes work, double firstFrameFromProcessStart, double? firstInteractiveFromProcessStart, int labelPictures, int uiDrawCalls)
    {
        // Percentile needs ascending input; sorting copies leaves the recorded frame order
        // untouched.
        var ms = frames.Milliseconds.ToArray();
        var workMs = work.Milliseconds.ToArray();
        Array.Sort(ms);
        Array.Sort(workMs);
        var peak = ProcessMemory.PeakResidentBytes();
        var mode = options.Uncapped ? "uncapped" : "60 fps cap + vsync";
        var inv = CultureInfo.InvariantCulture;
        Console.Out.WriteLine(string.Create(inv, $"window bench: {options.Width}x{options.Height}, {mode}{(options.Msaa ? ", MSAA 4x" : "")}"));
        Console.Out.WriteLine(string.Create(inv, $"frames: {result.Frames}"));
        Console.Out.WriteLine(string.Create(inv, $"frame ms median: {Percentile(ms, 0.5):F2}"));
        Console.Out.WriteLine(string.Create(inv, $"frame ms p99: {Percentile(ms, 0.99):F2}"));
        // Derived from the median frame time, not from frames over elapsed time: 16.67 ms prints
        // as 60.0. With no frames the median is NaN, and so is this.
        Console.Out.WriteLine(string.Create(inv, $"fps (median): {1000.0 / Percentile(ms, 0.5):F1}"));
        Console.Out.WriteLine(string.Create(inv, $"cpu per second of play: {result.SteadyCpuPerSecond:F3}"));
        Console.Out.WriteLine(string.Create(inv, $"work ms median (step + draw calls, before present): {Percentile(workMs, 0.5):F2}"));
        Console.Out.WriteLine(string.Create(inv, $"work ms p99: {Percentile(workMs, 0.99):F2}"));
        Console.Out.WriteLine(string.Create(inv, $"first frame s (from process start): {firstFrameFromProcessStart:F3}"));
        // A missing value still prints its line, so the set of names stays the same for a reader.
        Console.Out.WriteLine(firstInteractiveFromProcessStart is { } i
            ? string.Create(inv, $"first interactive game frame s (from process start): {i:F3}")
            : "first interactive game frame s (from process start): not reached");
        Console.Out.WriteLine(string.Create(inv, $"steady allocation bytes/frame: {result.SteadyAllocatedBytesPerFrame:F1}"));
        Console.Out.WriteLine(string.Create(inv, $"label pictures: {labelPictures}"));
        Console.Out.WriteLine(string.Create(inv, $"ui draw calls (last frame): {uiDrawCalls}"));
        Console.Out.WriteLine(peak is { } p ? string.Create(inv, $"peak resident MB (VmHWM): {p / (1024.0 * 1024.0):F1}") : "peak resident MB (VmHWM): unknown");
        // The runtime reports this as of the last garbage collection, not as a live reading.
        Console.Out.WriteLine(string.Create(inv, $"managed heap committed MB: {GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0):F1}"));
    }

    private static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0)
        {
            return double.NaN;
        }

        // Nearest rank, without interpolation: the median of 4 values is index 1, the lower middle
        // one, and p99 of 150 is ceil(148.5) - 1 = 148, the second largest. Below 100 values p99
        // is simply the largest. The clamp keeps p = 0 from giving index -1.
        var i = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }
}
