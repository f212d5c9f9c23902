namespace TaigaEngine;

/// <summary>
/// The current one of something that belongs to a run (the run, its runtime). Each flow of execution - a thread,
/// a task and what it awaits - sees the one it set itself while that one lives; a flow that set none, or whose own
/// has ended (a thread the host starts, such as the sound device's), sees the one set last of those still open. With one run
/// at a time, as the game and the serial tests have it, every flow sees that run and the AsyncLocal is not read.
/// </summary>
internal sealed class Ambient<T>(Func<T, bool> alive) where T : class
{
    readonly AsyncLocal<T?> local = new();
    T? last;
    // Set and not yet cleared, oldest first; while at most one is, every flow's answer is that one.
    readonly List<T> opened = new();
    int open;

    public T? Value
    {
        get
        {
            // The one set last may have ended before one set earlier: that one's flow still sees its own.
            if (Volatile.Read(ref open) <= 1 && Volatile.Read(ref last) is { } only) return only;
            return local.Value is { } own && alive(own) ? own : Volatile.Read(ref last);
        }
    }

    /// <summary>The one this flow set itself, while it lives; null when it set none (it may still see another's).</summary>
    public T? Own => local.Value is { } own && alive(own) ? own : null;

    /// <summary>
    /// Makes <paramref name="value"/> this flow's own until the scope ends (a run ended from a thread that did not
    /// start it still ends as itself); the flow's own one before comes back then.
    /// </summary>
    public Scope Use(T value)
    {
        var before = local.Value;
        local.Value = value;
        return new Scope(this, before);
    }

    public readonly struct Scope(Ambient<T> of, T? before) : IDisposable
    {
        public void Dispose() => of.local.Value = before;
    }

    public void Set(T value)
    {
        lock (opened)
        {
            opened.Add(value);
            Volatile.Write(ref last, value);
            Volatile.Write(ref open, opened.Count);
        }
        local.Value = value;
    }

    /// <summary>
    /// Forgets <paramref name="value"/> in this flow; if it was the last one set, the one set before it that is
    /// still open takes its place, so one left alone is still everyone's.
    /// </summary>
    public void Clear(T value)
    {
        if (ReferenceEquals(local.Value, value)) local.Value = null;
        lock (opened)
        {
            int i = opened.LastIndexOf(value);
            if (i < 0) return;
            opened.RemoveAt(i);
            if (ReferenceEquals(last, value)) Volatile.Write(ref last, opened.Count > 0 ? opened[^1] : null);
            Volatile.Write(ref open, opened.Count);
        }
    }
}
