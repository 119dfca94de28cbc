namespace Tarn.Game.Tests;

/// <summary>
/// Tests of what a process has only one of, run alone after the others: the native services library (one data folder,
/// one settings file, one set of callbacks, read from the process environment), the network log's level, and the
/// process's memory, which the hostile-server tests watch grow.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "what a process has one of";
}
