/*
 * Covers the window's remembered size, place and full screen flag, from the stored preferences to
 * the real game. The first three tests call WindowPlacement directly: storing and reading back,
 * deciding whether a stored place can still be reached, and scaling the first window. The last one
 * starts the built game several times on one data folder and reads the window's size from each
 * run's last frame.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Engine.Tests.Rendering;

[Collection(OneAtATime.Name)]
public class WindowPlacementTests
{
    [Fact]
    public void APlacement_IsKeptAndReadBack_ADamagedSizeFallsBackWithALogLine()
    {
        using var engine = new TestEngine();
        using var log = Log.Capture();
        Assert.Null(WindowPlacement.Stored());

        new WindowPlacement(1000, 600, true, new Vector2(-1200, 40)).Store();
        Assert.Equal(new WindowPlacement(1000, 600, true, new Vector2(-1200, 40)), WindowPlacement.Stored());

        // Damages only the width, so the height of 600 stored above shows up in the log line,
        // while reading falls back to 1280x720 for both sides.
        Preferences.SetInt(WindowPlacement.WidthKey, -5);
        Assert.Equal((1280, 720), (WindowPlacement.Stored()!.Value.width, WindowPlacement.Stored()!.Value.height));
        Assert.True(log.Contains("-5x600 is not usable", LogLevel.Warning));

        // A size that makes no sense is never stored over a good one.
        new WindowPlacement(1100, 650, false).Store();
        // The unusable size is dropped but the flag beside it is still taken, hence 1100x650 with
        // full screen on.
        new WindowPlacement(0, 0, true).Store();
        Assert.Equal((1100, 650, true), (WindowPlacement.Stored()!.Value.width, WindowPlacement.Stored()!.Value.height, WindowPlacement.Stored()!.Value.fullScreen));
    }

    [Theory]
    [InlineData(100, 50, 1000, true)]
    [InlineData(-1200, 40, 1000, true)] // on the screen to the left
    [InlineData(-3000, 40, 1000, false)] // that screen is gone
    [InlineData(1100, 40, 1000, true)] // partly off to the right: the strip left of the edge is enough to drag
    [InlineData(1250, 40, 1000, false)]
    [InlineData(100, -30, 1000, false)] // the title strip above every screen
    [InlineData(100, 1000, 1000, false)]
    public void AStoredPlace_IsUsedOnlyWhereTheWindowCanBeReached(float x, float y, int width, bool reachable)
    {
        // The second screen lies left of the first, from x -1280 to 0. A window at x 1100 keeps
        // 180 pixels on the first screen and counts as reachable; at 1250 only 30 are left and it
        // does not.
        Rect[] screens = [new(0, 0, 1280, 720), new(-1280, 0, 1280, 1024)];
        Assert.Equal(reachable, WindowPlacement.Reachable(new Vector2(x, y), width, screens));
    }

    /// <summary>
    /// A scale of 0 or NaN counts as 1, and large ones stop at 4: 9 gives 1280 * 4 = 5120.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1280, 720, 1.5f, 1920, 1080)]
    [InlineData(1280, 720, 2f, 2560, 1440)]
    [InlineData(1280, 720, 0f, 1280, 720)] // a monitor that reports nothing
    [InlineData(1280, 720, float.NaN, 1280, 720)]
    [InlineData(1280, 720, 9f, 5120, 2880)]
    public void TheFirstWindow_GrowsWithTheMonitorsScale(int w, int h, float scale, int ew, int eh) =>
        Assert.Equal((ew, eh), WindowPlacement.ForScale(w, h, scale));

    [NeedsXvfbFact]
    [InlineData("1000x600")]
    public void TheWindow_OpensAsTheLastRunLeftIt_UnlessTheCommandLineSaysOtherwise(string size)
    {
        // The runs share this folder and their order matters, since each starts from what the one
        // before it stored.
        var dir = Directory.CreateTempSubdirectory("taiga-placement-").FullName;
        try
        {
            Assert.Equal((1000, 600), Size(WindowRun.LastFrameIn(dir, 30, "--window", size)));
            Assert.Equal((1000, 600), Size(WindowRun.LastFrameIn(dir, 30)));
            Assert.Equal((800, 600), Size(WindowRun.LastFrameIn(dir, 30, "--window", "800x600")));
            Assert.Equal((1280, 720), Size(WindowRun.LastFrameIn(dir, 30, "--fullscreen")));
            // Full screen is remembered too.
            Assert.Equal((1280, 720), Size(WindowRun.LastFrameIn(dir, 30)));
        }
        finally { Directory.Delete(dir, true); }
    }

    static (int, int) Size(Bmp b) => (b.width, b.height);
}
