/*
 * Checks that Screen.Fit clamps width and height separately to the screen, so 2000x500 on 1280x720
 * gives 1280x500, with Screen.MaxWidth and Screen.MaxHeight as the ceiling for larger or unknown
 * screens and 1 as the floor.
 */
using TaigaEngine;
using Xunit;

namespace Engine.Tests.Rendering;

public class ScreenFitTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)] // fits: as asked
    [InlineData(99999, 99999, 1280, 720, 1280, 720)]
    [InlineData(32767, 32767, 1920, 1080, 1920, 1080)]
    [InlineData(2000, 500, 1280, 720, 1280, 500)] // each side on its own
    [InlineData(99999, 99999, 0, 0, Screen.MaxWidth, Screen.MaxHeight)] // the screen not known
    [InlineData(9000, 5000, 10000, 6000, Screen.MaxWidth, Screen.MaxHeight)]
    [InlineData(0, -5, 1280, 720, 1, 1)]
    public void AWindowSize_IsShrunkToTheScreen(int w, int h, int screenW, int screenH, int fitW, int fitH) =>
        Assert.Equal((fitW, fitH), Screen.Fit(w, h, screenW, screenH));
}
