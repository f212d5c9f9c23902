using System.Numerics;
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
        using var log = Log.Capture();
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
        // On the way it was taught what the mission asks for: pedals, steering, the arrow and map, the aids.
        Assert.Equal(["gaz_tormoz", "arrows", "navi", "low"],
            log.Entries.Where(e => e.Message.StartsWith("Tutorial step: ", StringComparison.Ordinal)).Select(e => e.Message[15..]));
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

    /// <summary>A mission started with the tutorial off, the car put at a place facing a point, and the keys in the test's hands.</summary>
    static (ScriptedInput keys, GameManager gm) PlaceCar(WorldGame game, float x, float z, float towardsX, float towardsZ)
    {
        var keys = ScriptedInput.Install();
        PlayerData.instance!.needTutor = false;
        game.StartMission(0, 0, 0);
        game.Step(130);
        var gm = GameManager.instance!;
        var car = gm.playerTransform!;
        var ground = Terrain.activeTerrain!;
        car.position = new Vector3(x, ground.SampleHeight(x, z) + 1f, z);
        car.LookAt(new Vector3(towardsX, car.position.Y, towardsZ));
        var body = car.GetComponent<Rigidbody>()!;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        game.Step(30);
        return (keys, gm);
    }

    [Fact]
    public void DrivingIntoTheDeepLake_WarnsFirst_ThenCountsDown_ThenLoses()
    {
        using var game = new WorldGame();
        // West of the lake, facing its middle.
        var (keys, gm) = PlaceCar(game, -135, 62, -80, 62);
        var warning = SceneObject.FindComponent<WaterWarning>()!;
        Assert.Equal(WaterWarning.State.None, warning.Shown);
        Assert.True(warning.IsDeep(new Vector3(-80, 0, 62)), "the middle of the lake");
        Assert.False(warning.IsDeep(new Vector3(-135, 0, 62)), "the meadow by the lake");
        keys.SetKey(Key.W, true);

        Assert.True(game.StepUntil(() => warning.Shown != WaterWarning.State.None, 600), "no warning on the way into the lake");
        Assert.Equal(WaterWarning.State.Ahead, warning.Shown);
        Assert.True(UiTest.IsShown("Lamp"));
        Assert.StartsWith("Deep water ahead!", UiTest.GetText("WaterText"), StringComparison.Ordinal);
        Assert.True(gm.GameOverIn < 0f, "the warning came only once the car was sinking");
        Assert.True(game.StepUntil(() => SceneObject.Find("WaterLamp")!.GetComponent<DashboardLamp>()!.lit, 60), "the dashboard's water lamp stayed dark");

        Assert.True(game.StepUntil(() => warning.Shown == WaterWarning.State.Sinking, 600), "the car never reached the deep water");
        Assert.Equal("The car is sinking!  2", UiTest.GetText("WaterText"));
        Assert.False(gm.lose_screen!.activeSelf);
        Assert.True(game.StepUntil(() => UiTest.GetText("WaterText") == "The car is sinking!  1", 120));

        Assert.True(game.StepUntil(() => gm.lose_screen!.activeSelf, 120), "no game over after the countdown");
        Assert.Equal("You sank!", gm.loseText!.text);
        game.Step();
        Assert.False(UiTest.IsShown("WaterPanel"));
    }

    [Theory]
    [InlineData(1000, false, "RESCUE (F)", "200 gold")]
    [InlineData(200, false, "RESCUE (F)", "200 gold")]
    [InlineData(0, false, "SKIP (K)", "200 gold")]
    [InlineData(0, true, "WINCH (Q)", "REEL IN (E)")]
    public void StuckCar_GetsAHint_NamingTheWayOut(int gold, bool anchor, string names, string alsoNames)
    {
        using var game = new WorldGame();
        // Nose against the map's west edge, far from every tree.
        var (keys, _) = PlaceCar(game, -251, -100, -300, -100);
        PlayerData.Gold = gold;
        if (anchor) SceneObject.Instantiate("Templates/Level/DeadTree").transform.position = new Vector3(-265, 20, -100);
        keys.SetKey(Key.W, true);
        game.Step(60);
        Assert.False(UiTest.IsShown("StuckPanel"), "a hint before the car had a chance");

        Assert.True(game.StepUntil(() => UiTest.IsShown("StuckPanel"), 600), "no hint for a stuck car");
        Assert.Contains(names, UiTest.GetText("StuckText"), StringComparison.Ordinal);
        Assert.Contains(alsoNames, UiTest.GetText("StuckText"), StringComparison.Ordinal);

        // The car on its way again (here set back on the road by hand) takes the hint off.
        keys.SetKey(Key.W, false);
        GameManager.instance!.playerTransform!.position += new Vector3(20, 0, 0);
        Assert.True(game.StepUntil(() => !UiTest.IsShown("StuckPanel"), 30), "the hint stayed while the car got going");
    }
}
