/*
 * Fills a store in a fresh runtime, serialises it once to obtain a block, then measures both
 * directions on that content and prints the results beside the entry count and block size.
 */
using System.Globalization;
using Tesk;

namespace Bench.Persistence;

/// <summary>The save block of a 40-entry store with a 17-block saved stack: serialise, and deserialise back.</summary>
internal sealed class StoreBlockBench : IBenchmark
{
    public string Name => "store-block";

    public string Description => "SecurePrefs Serialize / Deserialize of 40 entries incl. a 17-block saved stack";

    public void Run(BenchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        using var game = new Engine.Core.Runtime();
        PersistenceFixture.FillStore(options.Seed);
        // Taken outside the measurements, so every Deserialize call gets the same input and its
        // cost includes no serialising.
        var block = SecurePrefs.Serialize();

        var serialize = Measure.Run(() => SecurePrefs.Serialize(), options);
        // Measured second, so the Serialize figures come from the store as FillStore left it.
        var deserialize = Measure.Run(() => SecurePrefs.Deserialize(block), options);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"entries {SecurePrefs.Count}, block {block.Length} bytes"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"serialize   median {serialize.MedianMicros,8:F1} us   alloc {serialize.BytesPerCall,8:F0} B/call"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"deserialize median {deserialize.MedianMicros,8:F1} us   alloc {deserialize.BytesPerCall,8:F0} B/call"));
    }
}
