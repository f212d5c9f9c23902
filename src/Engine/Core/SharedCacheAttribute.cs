namespace TaigaEngine;

/// <summary>
/// Marks a static readonly collection that every run may fill and read: a cache of what is the same for every
/// run (types by name, registered recipes), safe for threads (a lock or a concurrent collection). The statics
/// scan lets such a field be, and prints its reason; anything a run could see another run's trace in belongs in the run.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SharedCacheAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}
