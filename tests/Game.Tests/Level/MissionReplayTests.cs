using Game.Tests.Menu;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Level;

/// <summary>
/// Every built-in mission driven by the autopilot with --record, then watched with --replay on a fresh profile,
/// ends on the same line: same outcome, same place to the millimetre. Fresh profiles see the tutorial in the
/// recording, never in the replay; the aids are switched at other points of the frame; neither may show.
/// </summary>
public class MissionReplayTests
{
    // Ten minutes of game time: the longest mission takes the autopilot about two.
    const int FrameCap = 60 * 600;

    public static TheoryData<int, int, int> Missions() => World.BuiltInMissions.Data(firstPack: true);

    [Theory]
    [MemberData(nameof(Missions))]
    public void AutopilotRun_Replayed_EndsOnItsRecordedLine(int pack, int chapter, int mission)
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("tt-replay").FullName, "run.replay");
        var recorded = ReplayTests.RecordAutopilotRun(pack, chapter, mission, file, FrameCap);
        string? replayed;
        Assert.StartsWith($"Run ended: won at {pack}:{chapter}:{mission}, ", recorded, StringComparison.Ordinal);

        using (var game = new MenuGame().Boot())
        using (var log = Log.Capture())
        {
            LaunchOptions.Current = new LaunchOptions { DataDir = game.DataDir, Headless = true }.With(Replays.ReplayOption, file);
            Assert.True(Replays.WatchFile(file, out var problem), problem);
            Assert.True(game.StepUntil(() => Runtime.Current.QuitRequested, FrameCap), "the replay did not end");
            replayed = ReplayTests.EndLine(log);
            Assert.False(log.Contains("did not end as recorded", LogLevel.Warning));
        }
        Assert.Equal(recorded, replayed);
    }

    [Theory]
    [InlineData("LogTrailer")]
    [InlineData("FlatbedTrailer")]
    public void TrailerRun_UnhitchedAndHitchedOnTheWay_Replayed_EndsOnItsRecordedLine(string template)
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("tt-replay").FullName, "trailer.replay");
        string? recorded, replayed;
        using (var game = new MenuGame().Boot())
        using (var log = Log.Capture())
        {
            LaunchOptions.Current = new LaunchOptions { DataDir = game.DataDir, Headless = true }
                .With(Autopilot.AutopilotOption).With(Replays.RecordOption, file).With(TrailerHitch.TrailerOption, template);
            Runtime.Current.FixedFrameTime = Replays.FrameTime;
            Assert.True(MissionStarter.Select(0, 0, 0));
            LevelStarter.StartSelected();
            Assert.True(game.StepUntil(() => TrailerHitch.instance?.Pulled != null, 600));
            game.Step(300);
            // Let go, hitched again at once, and let go for good: the rest of the drive leaves the trailer behind.
            Assert.True(TrailerHitch.instance!.Toggle());
            game.Step();
            Assert.True(TrailerHitch.instance!.Toggle());
            game.Step(120);
            Assert.True(TrailerHitch.instance!.Toggle());
            game.Step(200);
            Runtime.Current.SendQuit();
            recorded = ReplayTests.EndLine(log);
        }
        var run = ReplayFile.Read(file);
        Assert.Equal(template, run.trailer);
        Assert.True(run.trailerHitched);
        Assert.Equal([TrailerHitch.UnhitchEvent, TrailerHitch.HitchEvent, TrailerHitch.UnhitchEvent],
            run.events.Select(e => e.action).Where(a => a is TrailerHitch.HitchEvent or TrailerHitch.UnhitchEvent));

        using (var game = new MenuGame().Boot())
        using (var log = Log.Capture())
        {
            LaunchOptions.Current = new LaunchOptions { DataDir = game.DataDir, Headless = true }.With(Replays.ReplayOption, file);
            Assert.True(Replays.WatchFile(file, out var problem), problem);
            Assert.True(game.StepUntil(() => Runtime.Current.QuitRequested, 3000), "the replay did not end");
            replayed = ReplayTests.EndLine(log);
            Assert.Equal(2, log.Entries.Count(e => e.Message == "Trailer unhitched: " + template));
            Assert.False(log.Contains("found no trailer", LogLevel.Warning));
        }
        Assert.StartsWith("Run ended: quit at 0:0:0", recorded, StringComparison.Ordinal);
        Assert.Equal(recorded, replayed);
    }
}
