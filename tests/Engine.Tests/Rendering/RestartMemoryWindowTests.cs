using System.Globalization;
using System.Text.RegularExpressions;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Restarting a mission in the real window gives back what the level before held, the renderer's share included.</summary>
[Collection(OneAtATime.Name)]
public partial class RestartMemoryWindowTests
{
    [GeneratedRegex(@"restart drill: start (\d+) live heap (\d+) bytes")]
    private static partial Regex DrillLine();

    // Medium draws with blob shadows; High also draws the sun's map, which keeps its own list of what casts.
    [NeedsXvfbFact]
    [InlineData("0:0:0", "medium")]
    [InlineData("0:0:0", "high")]
    public void TenRestarts_KeepTheLiveHeapWithinAMegabyte(string mission, string quality)
    {
        var lines = WindowRun.Output("{\"render.vsync\": false, \"render.frameCap\": 0}", "--mission", mission, "--quality", quality, "--autopilot", "--restart-drill", "10");
        var heaps = lines.Select(l => DrillLine().Match(l)).Where(m => m.Success)
            .ToDictionary(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m => long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        Assert.True(heaps.ContainsKey(1) && heaps.ContainsKey(10), "the drill did not report every start:\n" + string.Join("\n", lines));
        // Counted from the first restart: the first start also builds what every later one shares.
        long grown = heaps[10] - heaps[1];
        Assert.True(grown < 1024 * 1024, $"the live heap grew by {grown / 1048576.0:F2} MB over nine restarts ({string.Join(", ", heaps.OrderBy(h => h.Key).Select(h => (h.Value / 1048576.0).ToString("F2", CultureInfo.InvariantCulture)))} MB)");
    }
}
