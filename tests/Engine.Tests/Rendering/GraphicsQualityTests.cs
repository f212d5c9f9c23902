/*
 * Checks how a graphics quality choice is stored in Preferences, limited to valid values and read
 * from the command line. GraphicsQuality is static and separate from the store, so the tests put a
 * different preset in memory before Load, to show that the result comes from the stored value.
 */
using TaigaEngine;
using Xunit;

namespace Engine.Tests;

public sealed class GraphicsQualityTests : IDisposable
{
    readonly TestEngine run = new();
    readonly string dir = Directory.CreateTempSubdirectory("tt-gfx").FullName;

    public void Dispose()
    {
        run.Dispose();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Choice_SurvivesAReopen_PresetOrCustom()
    {
        Preferences.Open(dir);
        GraphicsQuality.Load();
        // Nothing is stored yet, so this is the default.
        Assert.Equal(QualityPreset.Medium, GraphicsQuality.preset);

        GraphicsQuality.Use(QualityPreset.High);
        GraphicsQuality.Save();
        Preferences.Open(dir);
        // Low is set in memory only. Without it, a Load that did nothing would still pass.
        GraphicsQuality.Use(QualityPreset.Low);
        GraphicsQuality.Load();
        Assert.Equal(QualityPreset.High, GraphicsQuality.preset);
        Assert.Equal(ShadowQuality.Map, GraphicsQuality.shadows);

        // Two values differ from Medium, so the mix matches no preset and stays Custom; the rest
        // are copied.
        var mix = GraphicsQuality.MixOf(QualityPreset.Medium) with { particles = 0.25f, resolutionScale = 0.5f };
        GraphicsQuality.UseCustom(mix);
        Assert.Equal(QualityPreset.Custom, GraphicsQuality.preset);
        GraphicsQuality.Save();
        Preferences.Open(dir);
        GraphicsQuality.Load();
        Assert.Equal(QualityPreset.Custom, GraphicsQuality.preset);
        Assert.Equal(mix, GraphicsQuality.current);
    }

    [Fact]
    public void CustomMix_IsClampedAndNamedAfterAMatchingPreset()
    {
        // Shadow value 9 becomes Blob, 7 comes down to 1 and 0.1 goes up to 0.5. NaN fails every
        // comparison, so an ordinary clamp would let it through; it must become 1.
        GraphicsQuality.UseCustom(new GraphicsQuality.Mix((ShadowQuality)9, float.NaN, 7f, false, 0.1f));
        Assert.Equal(new GraphicsQuality.Mix(ShadowQuality.Blob, 1f, 1f, false, 0.5f), GraphicsQuality.current);
        GraphicsQuality.UseCustom(GraphicsQuality.MixOf(QualityPreset.Low));
        Assert.Equal(QualityPreset.Low, GraphicsQuality.preset);
    }

    [Fact]
    public void UnknownStoredPreset_FallsBackToMedium()
    {
        Preferences.Open(dir);
        Preferences.SetString(GraphicsQuality.PresetKey, "Ultra");
        GraphicsQuality.Use(QualityPreset.High);
        GraphicsQuality.Load();
        Assert.Equal(QualityPreset.Medium, GraphicsQuality.preset);
        Assert.Equal(GraphicsQuality.MixOf(QualityPreset.Medium), GraphicsQuality.current);
    }

    /// <summary>
    /// Letter case does not matter. Custom is refused like an unknown name, although it is a
    /// QualityPreset value.
    /// </summary>
    [Theory]
    [InlineData("LOW", QualityPreset.Low)]
    [InlineData("high", QualityPreset.High)]
    [InlineData("ultra", null)]
    [InlineData("custom", null)]
    public void CommandLine_Quality(string value, QualityPreset? expected)
    {
        if (expected == null) Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(["--quality", value]));
        else Assert.Equal(expected, LaunchOptions.Parse(["--quality", value]).Quality);
    }
}
