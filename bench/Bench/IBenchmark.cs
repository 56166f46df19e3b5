namespace Bench;

/// <summary>One benchmark: a name to pick it by on the command line, and a run that prints its figures.</summary>
internal interface IBenchmark
{
    string Name { get; }

    string Description { get; }

    void Run(BenchOptions options);
}
