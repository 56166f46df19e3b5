namespace Window.Tests.Support;

/// <summary>
/// raylib has one window per process: tests that open one in this process run one at a time, and
/// not beside tests that start and end child processes.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window in this process";
}
