namespace EmberHollow.Tests;

/// <summary>
/// Tests that change what every game in the process sees (environment variables, the time zone, the content
/// folder) run on their own, after the rest of the suite, which runs in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide state";
}
