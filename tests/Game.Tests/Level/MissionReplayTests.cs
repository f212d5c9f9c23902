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
}
