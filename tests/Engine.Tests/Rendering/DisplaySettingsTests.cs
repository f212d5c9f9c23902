using TaigaEngine;
using Xunit;

namespace Engine.Tests.Rendering;

public class DisplaySettingsTests
{
    [Fact]
    public void Choices_DefaultToTheSettingsFile_AndDamagedValuesFallBack()
    {
        using var engine = new TestEngine();
        Settings.Set("render.vsync", false);
        Settings.Set("render.frameCap", 90);
        Assert.False(DisplaySettings.vsync);
        Assert.Equal(90, DisplaySettings.frameCap);
        Assert.Equal(1f, DisplaySettings.interfaceSize);

        DisplaySettings.SetVSync(true);
        DisplaySettings.SetFrameCap(0);
        DisplaySettings.SetInterfaceSize(1.25f);
        Assert.True(DisplaySettings.vsync);
        Assert.Equal(0, DisplaySettings.frameCap);
        Assert.Equal(1.25f, DisplaySettings.interfaceSize);

        // A hand-edited or damaged store: a cap of 3 frames a second and a huge or missing size are not taken.
        Preferences.SetInt(DisplaySettings.FrameCapKey, 3);
        Assert.Equal(90, DisplaySettings.frameCap);
        Preferences.SetFloat(DisplaySettings.InterfaceSizeKey, 40f);
        Assert.Equal(DisplaySettings.MaxInterfaceSize, DisplaySettings.interfaceSize);
        Preferences.SetFloat(DisplaySettings.InterfaceSizeKey, float.NaN);
        Assert.Equal(1f, DisplaySettings.interfaceSize);
        DisplaySettings.SetInterfaceSize(0.1f);
        Assert.Equal(DisplaySettings.MinInterfaceSize, DisplaySettings.interfaceSize);
    }

    [Theory]
    [InlineData(24, 1f, 1f, 24f)]
    [InlineData(24, 1f, 1.5f, 36f)]
    [InlineData(24, 0.625f, 1f, 15f)] // 800x450: larger fonts just shrink
    [InlineData(10, 0.625f, 1f, UiLayout.MinTextPixels)] // the smallest labels stay readable
    [InlineData(10, 0.625f, 1.5f, UiLayout.MinTextPixels + 0.375f)]
    [InlineData(10, 1f, 0.8f, UiLayout.MinTextPixels)]
    [InlineData(6, 0.5f, 1f, 6f)] // a text meant to be tiny is not blown up past its own size
    [InlineData(24, 2f, 1.25f, 60f)]
    public void TextPixels_GrowWithTheInterfaceSize_AndNeverGetUnreadable(int fontSize, float scale, float interfaceSize, float expected) =>
        Assert.Equal(expected, UiLayout.TextPixels(fontSize, scale, interfaceSize), 3);
}
