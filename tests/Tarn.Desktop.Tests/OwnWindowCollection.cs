namespace Tarn.Desktop.Tests;

/// <summary>
/// Tests that open the window in this process: a process has one window and one DISPLAY, set in its native
/// environment, so they run alone, after the tests that start games of their own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OwnWindowCollection
{
    public const string Name = "the test process's own window";
}
