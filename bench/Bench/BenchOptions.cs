namespace Bench;

/// <summary>Command-line settings shared by every benchmark.</summary>
internal sealed class BenchOptions
{
    /// <summary>A shorter run for smoke checks (CI); figures are then only indicative.</summary>
    public bool Quick { get; init; }

    public int Seed { get; init; } = 1;
}
