namespace TaigaEngine;

/// <summary>Frame-time figures for the log line at quit and the benchmarks.</summary>
public static class FrameStats
{
    /// <summary>The median and the 99th percentile of the times (zeros for none); sorts a copy.</summary>
    public static (float median, float p99) MedianAndP99(IReadOnlyCollection<float> times)
    {
        if (times.Count == 0) return (0, 0);
        var a = times.ToArray();
        Array.Sort(a);
        return (a[a.Length / 2], a[Math.Min(a.Length - 1, (int)(a.Length * 0.99))]);
    }
}
