namespace HerdRun.Tests.Desktop;

/// <summary>
/// Tests that open a window inside the test process itself run alone: the window library and the X client library
/// under it are process-wide, and a fault there takes every running test down with it, not just the one.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowInProcess
{
    public const string Name = "Window in the test process";
}
