/*
 * Fills a store in a fresh runtime, then measures saving a second set of 17 blocks over the stack
 * already there, and prints the stored JSON's length beside the time and bytes per call.
 */
using System.Globalization;
using Cairnix;
using Tesk;

namespace Bench.Persistence;

/// <summary>One save of the board's 17 blocks into the store, as the board does after every move.</summary>
internal sealed class SaveWorldBench : IBenchmark
{
    public string Name => "save-world";

    public string Description => "UserData.SaveWorld of 17 blocks (time and bytes allocated per call)";

    public void Run(BenchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        using var game = new Engine.Core.Runtime();
        PersistenceFixture.FillStore(options.Seed);
        // The next seed gives other positions and numbers than FillStore saved; the measured calls
        // then all write this same list.
        var blocks = PersistenceFixture.Blocks(options.Seed + 1);
        IReadOnlyList<PersistenceFixture.Block> list = blocks;

        var save = Measure.Run(() => UserData.SaveWorld(list), options);

        var json = SecurePrefs.GetString(UserData.WorldInfo);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"json {json.Length} chars"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"save-world  median {save.MedianMicros,8:F1} us   alloc {save.BytesPerCall,8:F0} B/call"));
    }
}
