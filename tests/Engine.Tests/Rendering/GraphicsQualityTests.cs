/*
 * Checks how the graphics choice is stored, limited, read from the command line and summed up at
 * the end of a run. The choice lives in static state on GraphicsQuality, so each test that reads
 * it sets it first with Use, UseCustom or Load. xUnit makes a new instance for each test, which
 * gives each its own TestEngine and its own empty temporary folder. The storage tests open
 * Preferences on that folder before they load or save, and Dispose removes both.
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
        // Nothing is stored in the new folder yet, so Load has to settle on Medium.
        Assert.Equal(QualityPreset.Medium, GraphicsQuality.preset);

        GraphicsQuality.Use(QualityPreset.High);
        GraphicsQuality.Save();
        Preferences.Open(dir);
        // Low is put in between on purpose: without it the static choice would still be High, and
        // the test would pass even if Load read nothing.
        GraphicsQuality.Use(QualityPreset.Low);
        GraphicsQuality.Load();
        Assert.Equal(QualityPreset.High, GraphicsQuality.preset);
        Assert.Equal(ShadowQuality.Map, GraphicsQuality.shadows);

        // Two settings differ from Medium, so the mix matches no preset and has to be stored value
        // by value.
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
        // The undefined shadow value 9 comes back as Blob, NaN and 7 both come back as 1, and 0.1
        // is raised to 0.5.
        GraphicsQuality.UseCustom(new GraphicsQuality.Mix((ShadowQuality)9, float.NaN, 7f, false, 0.1f));
        Assert.Equal(new GraphicsQuality.Mix(ShadowQuality.Blob, 1f, 1f, false, 0.5f), GraphicsQuality.current);
        GraphicsQuality.UseCustom(GraphicsQuality.MixOf(QualityPreset.Low));
        Assert.Equal(QualityPreset.Low, GraphicsQuality.preset);
    }

    // Measured on software GL: drawing smaller and stretching gains nothing at any preset, and blurs the picture.
    [Theory]
    [InlineData(QualityPreset.Low)]
    [InlineData(QualityPreset.Medium)]
    [InlineData(QualityPreset.High)]
    public void Presets_DrawTheWorldAtTheWindowsFullSize(QualityPreset p) => Assert.Equal(1f, GraphicsQuality.MixOf(p).resolutionScale);

    [Fact]
    public void UnknownStoredPreset_FallsBackToMedium()
    {
        Preferences.Open(dir);
        Preferences.SetString(GraphicsQuality.PresetKey, "Ultra");
        // Starting from High shows that the Medium below comes from Load and not from an earlier
        // state.
        GraphicsQuality.Use(QualityPreset.High);
        GraphicsQuality.Load();
        Assert.Equal(QualityPreset.Medium, GraphicsQuality.preset);
        Assert.Equal(GraphicsQuality.MixOf(QualityPreset.Medium), GraphicsQuality.current);
    }

    [Theory]
    [InlineData("LOW", QualityPreset.Low)]
    [InlineData("high", QualityPreset.High)]
    [InlineData("ultra", null)]
    [InlineData("custom", null)]
    public void CommandLine_Quality(string value, QualityPreset? expected)
    {
        // Case is ignored, but "custom" is refused like an unknown word, although Custom is a
        // preset: the option carries no settings for it.
        if (expected == null) Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(["--quality", value]));
        else Assert.Equal(expected, LaunchOptions.Parse(["--quality", value]).Quality);
    }

    /// <summary>
    /// The last case has six mixes. The first and the newest three are named, and the two between
    /// them, High from 10 and Medium from 20, are only counted.
    /// </summary>
    [Theory]
    [InlineData("High", "", "High")]
    [InlineData("High", "300:Medium", "High, then Medium from frame 300")]
    [InlineData("Medium", "50:Medium", "Medium")] // picked again: nothing changed
    [InlineData("Medium", "100:High 200:Medium", "Medium, then High from frame 100, then Medium from frame 200")]
    [InlineData("Low", "10:High 20:Medium 30:High 40:Medium 50:High", "Low, then 2 other mixes, then High from frame 30, then Medium from frame 40, then High from frame 50")]
    public void QuitLine_NamesWhatTheRunDrewWith(string start, string changes, string expected)
    {
        GraphicsQuality.Use(Enum.Parse<QualityPreset>(start));
        var use = new GraphicsUse();
        int frame = 0;
        foreach (var change in changes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (at, preset) = (int.Parse(change.Split(':')[0], System.Globalization.CultureInfo.InvariantCulture), change.Split(':')[1]);
            // Frames before the change are reported under the old preset. For "300:Medium" frames
            // 0 to 299 count as High, and 300 is the first one drawn with Medium.
            for (; frame < at; frame++) use.Frame(frame);
            GraphicsQuality.Use(Enum.Parse<QualityPreset>(preset));
        }
        // The last preset needs frames of its own, or the summary would have nothing drawn with it
        // to report.
        use.Frame(frame);
        use.Frame(frame + 1);
        // Each mix is named with its settings; the names and frames are what this checks.
        var text = use.ToString();
        Assert.StartsWith(start + " (shadows", text, StringComparison.Ordinal);
        Assert.Equal(expected, System.Text.RegularExpressions.Regex.Replace(text, @" \([^)]*\)", ""));
    }
}
