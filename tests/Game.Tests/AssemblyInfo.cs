// Every test's game state lives with its own runtime, so test classes run in parallel. Tests that
// change the process environment join the collection below, which runs on its own.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

namespace Game.Tests;

/// <summary>Tests that set environment variables, which every thread of the process sees.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection
{
    public const string Name = "Process environment";
}
