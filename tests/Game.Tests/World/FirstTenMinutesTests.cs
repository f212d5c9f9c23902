using TaigaEngine;
using Xunit;

namespace Game.Tests.World;

/// <summary>A new player's first Forest missions: the tutorial teaches each skill once, and mission 1 can be found by the arrow alone.</summary>
public class FirstTenMinutesTests
{
    [Fact]
    public void ArrowFollowingDriver_FinishesMission1_InUnderThreeMinutesOfGameTime()
    {
        using var game = new WorldGame();
        var keys = ScriptedInput.Install();
        game.StartMission(0, 0, 0);
        var gm = GameManager.instance!;
        bool done = false;
        gm.taskController!.MissionCompleted += () => done = true;
        var driver = new ArrowDriver(keys);
        float start = Time.time;

        game.StepUntil(() =>
        {
            driver.Frame();
            return done || gm.lose_screen!.activeSelf || Time.time - start > 180f;
        }, 60 * 400);

        Assert.True(done, $"not finished after {Time.time - start:F0} s of game time: car at {gm.playerTransform!.position}, " +
            $"{gm.navigationController!.currentPath?.Count} route points left");
        Assert.True(Time.time - start < 180f, $"took {Time.time - start:F0} s");
    }

    [Fact]
    public void FirstChapter_DrivenByTheAutopilot_ShowsEveryTeachingStepOnce()
    {
        using var game = new WorldGame();
        using var log = Log.Capture();
        LaunchOptions.Current = new LaunchOptions { DataDir = game.DataDir, Headless = true }.With(TaigaTrailGame.AutopilotOption);
        game.StartMission(0, 0, 0);
        for (int mission = 0; mission < 8; mission++)
        {
            var gm = GameManager.instance!;
            Assert.Equal(mission, PlayerData.missionLevel);
            bool done = false;
            gm.taskController!.MissionCompleted += () => done = true;
            game.StepUntil(() => done || gm.lose_screen!.activeSelf, 60 * 300);
            Assert.True(done, $"mission {mission + 1} not finished: car at {gm.playerTransform?.position}");
            if (mission == 7) break;
            // The daily reward may come up over the win screen: collect it, as a player would, then go on.
            Assert.True(game.StepUntil(() => UiTest.IsShown("CollectButton") ? UiTest.Tap("CollectButton") && false : UiTest.Tap("NextButton"), 300), $"mission {mission + 1}: {UiTest.lastError}");
            Assert.True(game.StepUntil(() => GameManager.instance != gm && GameManager.instance?.playerTransform != null, 600), "the next mission did not start");
            game.Step();
        }

        var shown = log.Entries.Where(e => e.Message.StartsWith("Tutorial step: ", StringComparison.Ordinal)).Select(e => e.Message[15..]).ToList();
        Assert.Equal(Enum.GetValues<tutorial>().Where(t => t != tutorial.offtutor).Select(t => t.ToString()).Order(), shown.Order());
        Assert.True(log.Contains("Tutorial over: every step seen"));
        Assert.False(PlayerData.instance!.needTutor);
    }
}
