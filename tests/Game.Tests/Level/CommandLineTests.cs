/*
 * Checks how the game's own command-line options work beside the engine's. Parse hands the game's
 * option list to LaunchOptions, and TaigaTrailGame then answers from whatever
 * LaunchOptions.Current holds. That property is static, so the test that sets it puts fresh
 * options back at the end.
 */
using TaigaEngine;
using Xunit;

namespace Game.Tests.Level;

public class CommandLineTests
{
    static LaunchOptions Parse(params string[] args) => LaunchOptions.Parse(args, TaigaTrailGame.Definition.Options);

    [Fact]
    public void TheGamesOptions_AreReadBesideTheEngines()
    {
        // Mission and Autopilot take no arguments, so the parsed result has to be made current
        // before they are read.
        LaunchOptions.Current = Parse("--headless", "--mission", "1:2:3", "--autopilot", "--frames", "5");
        Assert.True(LaunchOptions.Current.Headless);
        Assert.Equal(5, LaunchOptions.Current.Frames);
        Assert.Equal((1, 2, 3), TaigaTrailGame.Mission);
        Assert.True(TaigaTrailGame.Autopilot);

        // A second parse without the game's options shows that their values come from Current and
        // do not linger from the first.
        LaunchOptions.Current = Parse("--headless");
        Assert.Null(TaigaTrailGame.Mission);
        Assert.False(TaigaTrailGame.Autopilot);
        LaunchOptions.Current = new LaunchOptions();
    }

    [Theory]
    [InlineData("--mission 1:2", "--mission needs PACK:CHAPTER:MISSION, three whole numbers")]
    [InlineData("--mission 1:x:3", "--mission needs PACK:CHAPTER:MISSION, three whole numbers")]
    [InlineData("--mission", "--mission needs a value")]
    [InlineData("--autopilots", "unknown option '--autopilots'")]
    public void ABadCommandLine_SaysWhatIsWrong(string line, string message)
    {
        // Splitting on spaces turns "--mission" into a single argument, which is the case of an
        // option with no value after it.
        var e = Assert.Throws<ArgumentException>(() => Parse(line.Split(' ')));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void TheEngineAlone_KnowsNoGameOption_AndTheUsageListsBoth()
    {
        // Called without the game's list, the same parser refuses --mission as unknown.
        Assert.Equal("unknown option '--mission'", Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(["--mission", "0:0:0"])).Message);
        var usage = LaunchOptions.Usage(TaigaTrailGame.Definition);
        Assert.StartsWith("Usage: TaigaTrail [options]\n", usage, StringComparison.Ordinal);
        Assert.Contains("\n  --scene NAME            start in the named scene\n", usage, StringComparison.Ordinal);
        Assert.Contains("\n  --autopilot             the car drives itself along the mission route\n", usage, StringComparison.Ordinal);
        Assert.EndsWith("\n  --time HH:MM            the level's time of day at start (23:00 is night)", usage, StringComparison.Ordinal);
        Assert.Contains("\n  --mission P:C:M         start straight in that mission with the current car\n", usage, StringComparison.Ordinal);
    }
}
