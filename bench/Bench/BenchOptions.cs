namespace Bench;

/// <summary>Command-line settings shared by every benchmark.</summary>
internal sealed class BenchOptions
{
    /// <summary>A shorter run for smoke checks (CI); figures are then only indicative.</summary>
    public bool Quick { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>
    /// Another build of the game (its Cairnix.dll or its published folder) to measure in the same
    /// runs as this one, for before-and-after figures under the same load (--baseline=PATH).
    /// </summary>
    public string? Baseline { get; init; }
}
