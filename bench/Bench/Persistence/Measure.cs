/*
 * Warms a delegate up, times it in batches of 50 calls, then counts its allocated bytes in a
 * separate pass, so the timing's own work stays out of the byte count.
 */
using System.Diagnostics;

namespace Bench.Persistence;

/// <summary>Median time of one call, from batches, and the bytes one call allocates on this thread.</summary>
internal static class Measure
{
    public static (double MedianMicros, double BytesPerCall) Run(Action call, BenchOptions options)
    {
        var batches = options.Quick ? 30 : 300;
        const int perBatch = 50;
        for (var i = 0; i < perBatch * 20; i++)
        {
            call();
        }

        var samples = new List<double>(batches);
        for (var b = 0; b < batches; b++)
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < perBatch; i++)
            {
                call();
            }

            // Each sample is a batch's mean per call, so the result is the median of 300 means, or
            // 30 when quick.
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds / perBatch);
        }

        const int allocCalls = 1000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < allocCalls; i++)
        {
            call();
        }

        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)allocCalls;
        return (Stats.Median(samples), bytes);
    }
}
