// Each test class runs in a run of its own, so classes run side by side; what is the whole process's (the log
// file, the console, opened packs, the current run seen from outside) is in the one-at-a-time collection.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = false)]

namespace Game.Tests;

/// <summary>Tests of what the process has one of: they run alone, after the rest.</summary>
[Xunit.CollectionDefinition(Name, DisableParallelization = true)]
public static class OneAtATime
{
    public const string Name = "One at a time";
}
