using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Runs only where a virtual X server can be started.</summary>
public sealed class NeedsXvfbFactAttribute : TheoryAttribute
{
    public NeedsXvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || WindowRun.XvfbRun == null)
            Skip = "no X server can be started here (xvfb-run is not installed)";
    }
}

/// <summary>The real game executable in a real window under a virtual X server.</summary>
public class WindowSmokeTests
{
    [NeedsXvfbFact]
    [InlineData(null)]
    [InlineData("RenderCheck")]
    public void Game_RunsInAWindow_AndCapturesItsLastFrame(string? scene)
    {
        var frame = WindowRun.LastFrame(120, scene == null ? [] : ["--scene", scene]);
        var colours = DistinctColours(frame);
        Assert.True(colours > 50, $"the last frame has only {colours} colours");
    }

    static int DistinctColours(Bmp bmp)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < bmp.height; y += 2)
            for (int x = 0; x < bmp.width; x += 2)
            {
                var (r, g, b) = bmp[x, y];
                seen.Add(r << 16 | g << 8 | b);
            }
        return seen.Count;
    }
}
