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
[Collection(OneAtATime.Name)]
public class WindowSmokeTests
{
    [NeedsXvfbFact]
    [InlineData(null, null, 1280, 720)]
    [InlineData("RenderCheck", null, 1280, 720)]
    [InlineData(null, "800x600", 800, 600)]
    // Sizes past the 1280x720 screen open at the screen's size (the window system refused, or the driver aborted).
    [InlineData(null, "99999x99999", 1280, 720)]
    [InlineData(null, "32767x32767", 1280, 720)]
    [InlineData(null, "2000x500", 1280, 500)]
    public void Game_RunsInAWindow_AndCapturesItsLastFrame(string? scene, string? window, int width, int height)
    {
        string[] args = [.. scene == null ? [] : new[] { "--scene", scene }, .. window == null ? [] : new[] { "--window", window }];
        var frame = WindowRun.LastFrame(120, args);
        Assert.Equal((width, height), (frame.width, frame.height));
        var colours = DistinctColours(frame);
        Assert.True(colours > 50, $"the last frame has only {colours} colours");
    }

    [NeedsXvfbFact]
    [InlineData(5)]
    public void RenderBenchmark_DrawsEveryKindOfFrame(int frames)
    {
        // The benchmark builds its frames without the game: each one needs a run of its own to hold its settings.
        var lines = WindowRun.RenderBench(frames);
        foreach (var kind in new[] { "low", "medium", "high", "naive", "paused" })
            Assert.Contains(lines, l => l.StartsWith(kind + " ", StringComparison.Ordinal));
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
