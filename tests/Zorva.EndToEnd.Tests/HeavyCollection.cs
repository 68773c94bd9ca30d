namespace Zorva.EndToEnd.Tests;

/// <summary>Tests that load the machine (dozens of app runs, processes started and killed in a loop) run on their
/// own, after the rest: beside them, the tests that time a window or a signal would miss their marks.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeavyCollection
{
    public const string Name = "Heavy";
}
