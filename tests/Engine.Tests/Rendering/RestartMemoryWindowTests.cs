using System.Globalization;
using System.Text.RegularExpressions;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Restarting a mission in the real window gives back what the level before held, the renderer's share included.</summary>
[Collection(OneAtATime.Name)]
public partial class RestartMemoryWindowTests
{
    [GeneratedRegex(@"restart drill: start (\d+) live heap (\d+) bytes, gpu meshes (\d+) textures (\d+), resident (\d+) bytes")]
    private static partial Regex DrillLine();

    sealed record Start(long heap, int meshes, int textures, long resident);

    // Medium draws with blob shadows; High also draws the sun's map, which keeps its own list of what casts.
    [NeedsXvfbFact]
    [InlineData("0:0:0", "medium")]
    [InlineData("0:0:0", "high")]
    public void TenRestarts_KeepTheLiveHeapAndTheGraphicsUploads(string mission, string quality)
    {
        var lines = WindowRun.Output("{\"render.vsync\": false, \"render.frameCap\": 0}", "--mission", mission, "--quality", quality, "--autopilot", "--restart-drill", "10");
        static long Num(Group g) => long.Parse(g.Value, CultureInfo.InvariantCulture);
        var starts = lines.Select(l => DrillLine().Match(l)).Where(m => m.Success).ToDictionary(m => (int)Num(m.Groups[1]),
            m => new Start(Num(m.Groups[2]), (int)Num(m.Groups[3]), (int)Num(m.Groups[4]), Num(m.Groups[5])));
        Assert.True(starts.ContainsKey(1) && starts.ContainsKey(10), "the drill did not report every start:\n" + string.Join("\n", lines));
        // Counted from the first restart: the first start also builds what every later one shares.
        var (first, last) = (starts[1], starts[10]);
        string Each(Func<Start, string> f) => string.Join(", ", starts.OrderBy(s => s.Key).Select(s => f(s.Value)));
        long grown = last.heap - first.heap;
        Assert.True(grown < 1024 * 1024, $"the live heap grew by {grown / 1048576.0:F2} MB over nine restarts ({Each(s => (s.heap / 1048576.0).ToString("F2", CultureInfo.InvariantCulture))} MB)");
        // A restarted level's meshes and pictures go from the graphics side as the next one comes in, not minutes later
        // (a level made 122 more uploads a restart); a few made and dropped during play wait for the next sweep.
        Assert.True(last.meshes <= first.meshes + 8 && last.textures <= first.textures + 2,
            $"the uploads grew over nine restarts: meshes {Each(s => s.meshes.ToString(CultureInfo.InvariantCulture))}; textures {Each(s => s.textures.ToString(CultureInfo.InvariantCulture))}");
        // What the process holds settles too. The allocator and the driver take their slack over the first few
        // restarts (more on a busy machine), so a leak shows as growth that goes on: judged over the last five.
        Assert.True(starts.ContainsKey(5), "the drill did not report its fifth start");
        long resident = last.resident - starts[5].resident;
        Assert.True(resident < 10L * 1024 * 1024, $"resident memory grew by {resident / 1048576.0:F1} MB over the last five restarts ({Each(s => (s.resident / 1048576.0).ToString("F0", CultureInfo.InvariantCulture))} MB)");
    }
}
