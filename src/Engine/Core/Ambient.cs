namespace TaigaEngine;

/// <summary>
/// The current one of something that belongs to a run (the run, its runtime). Each flow of execution - a thread,
/// a task and what it awaits - sees the one it set itself while that one lives; a flow that set none, or whose own
/// has ended (a thread the host starts, such as the sound device's), sees the one set last anywhere. With one run
/// at a time, as the game and the serial tests have it, every flow sees that run and the AsyncLocal is not read.
/// </summary>
internal sealed class Ambient<T>(Func<T, bool> alive) where T : class
{
    readonly AsyncLocal<T?> local = new();
    T? last;
    // Set and not yet cleared; while at most one is, every flow's answer is that one.
    int open;

    public T? Value
    {
        get
        {
            if (Volatile.Read(ref open) <= 1) return Volatile.Read(ref last);
            return local.Value is { } own && alive(own) ? own : Volatile.Read(ref last);
        }
    }

    /// <summary>The one this flow set itself, while it lives; null when it set none (it may still see another's).</summary>
    public T? Own => local.Value is { } own && alive(own) ? own : null;

    public void Set(T value)
    {
        Volatile.Write(ref last, value);
        local.Value = value;
        Interlocked.Increment(ref open);
    }

    /// <summary>Forgets <paramref name="value"/> in this flow, and as the last one set if it still is.</summary>
    public void Clear(T value)
    {
        if (ReferenceEquals(local.Value, value)) local.Value = null;
        Interlocked.CompareExchange(ref last, null, value);
        Interlocked.Decrement(ref open);
    }
}
