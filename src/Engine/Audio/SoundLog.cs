namespace TaigaEngine;

/// <summary>
/// The names of the clips sources started, in order, so tests and headless runs can tell what was heard.
/// Kept short: only the latest entries stay.
/// </summary>
public static class SoundLog
{
    const int Keep = 512;
    static readonly List<string> started = new();

    public static IReadOnlyList<string> Started => started;

    internal static void Record(string clip)
    {
        if (started.Count >= Keep) started.RemoveRange(0, Keep / 2);
        started.Add(clip);
    }

    public static bool Played(string clip) => started.Contains(clip);

    [RunReset]
    public static void Clear() => started.Clear();
}
