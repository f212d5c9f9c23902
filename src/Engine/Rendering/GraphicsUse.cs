namespace TaigaEngine;

/// <summary>
/// Which graphics mixes a run drew with, in order: the one at its first frame and each change after (the settings
/// screen can switch mid-run), so the quit line's frame times are told against what really drew them.
/// </summary>
public sealed class GraphicsUse
{
    /// <summary>More changes than this keep only the first and the last few named.</summary>
    const int Named = 4;

    readonly List<(int frame, string mix)> used = new();
    int seenVersion;

    public GraphicsUse()
    {
        seenVersion = GraphicsQuality.version;
        used.Add((0, GraphicsQuality.Describe()));
    }

    /// <summary>Notes a change of mix before the given frame is drawn.</summary>
    public void Frame(int frame)
    {
        if (GraphicsQuality.version == seenVersion) return;
        seenVersion = GraphicsQuality.version;
        var mix = GraphicsQuality.Describe();
        if (mix != used[^1].mix) used.Add((frame, mix));
    }

    /// <summary>"Medium (...)" for a run on one mix; "Medium (...), then High (...) from frame 300" after a change.</summary>
    public override string ToString()
    {
        if (used.Count == 1) return used[0].mix;
        var parts = new List<string> { used[0].mix };
        int skipped = Math.Max(0, used.Count - Named);
        if (skipped > 0) parts.Add($"{skipped} other mixes");
        foreach (var (frame, mix) in used.Skip(1 + skipped))
            parts.Add($"{mix} from frame {frame}");
        return string.Join(", then ", parts);
    }
}
