using System.Collections.Concurrent;

namespace TaigaEngine;

/// <summary>
/// What a game keeps for one run beside the engine's own state: its components' single instances and the per-run
/// state of its menus and helpers, one object of each type, held by the current runtime and dropped with it, so a
/// new run starts with none of the last run's and two runs side by side never share one. Between runs a fresh
/// object stands in, and what is set on it is dropped.
/// </summary>
public static class RunRegistry
{
    /// <summary>This run's one object of type <typeparamref name="T"/>, made on first use.</summary>
    public static T State<T>() where T : class, new() => Runtime.Part(static r => r.registry.Get<T>());

    /// <summary>This run's single instance of <typeparamref name="T"/>, or null while none is set.</summary>
    public static T? Instance<T>() where T : class => State<Slot<T>>().value;

    /// <summary>Makes <paramref name="value"/> this run's single instance of <typeparamref name="T"/> (null: none).</summary>
    public static void SetInstance<T>(T? value) where T : class => State<Slot<T>>().value = value;

    sealed class Slot<T> where T : class
    {
        internal T? value;
    }
}

/// <summary>One runtime's objects behind <see cref="RunRegistry"/>; the sound device's thread may read them too.</summary>
internal sealed class RunParts
{
    readonly ConcurrentDictionary<Type, object> parts = new();

    internal T Get<T>() where T : class, new() => (T)parts.GetOrAdd(typeof(T), static _ => new T());
}
