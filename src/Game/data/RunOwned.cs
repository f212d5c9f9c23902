using TaigaEngine;

/// <summary>What the game keeps for the run in progress (the profile, the best times, the replays); between runs there is none.</summary>
internal static class RunOwned
{
    public static T Get<T>() where T : class, new() =>
        (RunContext.Current ?? throw new InvalidOperationException("No run is in progress to hold the " + typeof(T).Name + ": start one first")).Own<T>();

    /// <summary>The run's one, or null between runs (for what only reads, or lets go).</summary>
    public static T? Find<T>() where T : class, new() => RunContext.Current?.Own<T>();
}
