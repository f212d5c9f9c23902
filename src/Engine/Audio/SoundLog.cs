namespace TaigaEngine;

/// <summary>
/// The names of the clips sources started, in order, so tests and headless runs can tell what was heard.
/// Kept short: only the latest entries stay. Each runtime hears its own.
/// </summary>
public static class SoundLog
{
    const int Keep = 512;

    /// <summary>One runtime's clips, behind the façade.</summary>
    internal sealed class Heard
    {
        internal readonly List<string> started = new();
    }

    static List<string> Now => Runtime.Part(static r => r.heard).started;

    public static IReadOnlyList<string> Started => Now;

    internal static void Record(string clip)
    {
        var started = Now;
        if (started.Count >= Keep) started.RemoveRange(0, Keep / 2);
        started.Add(clip);
    }

    public static bool Played(string clip) => Now.Contains(clip);

    public static void Clear() => Now.Clear();
}
