/*
 * Plays the first missions in a simulated world to check what a new player is taught and warned
 * of: tutorial steps, the deep-water countdown and the hints for a stuck car. Missions are driven
 * by ArrowDriver, by the autopilot or by keys the test holds down, and StepUntil advances the game
 * until a condition holds or its step limit runs out. PlaceCar and MoveCar put the car where the
 * lake and stuck-car tests need it. GameManager.instance and PlayerData are shared state, so the
 * tutorial switch is set before a mission starts, and the manager is read only after.
 */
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
        // The keys are installed and the log is open before the mission starts, so the first
        // tutorial steps are both recorded and answered.
        var keys = ScriptedInput.Install();
        game.StartMission(0, 0, 0);
        var gm = GameManager.instance!;
        bool done = false;
        gm.taskController!.MissionCompleted += () => done = true;
        var driver = new ArrowDriver(keys);
        float start = Time.time;

        // The driver acts inside the condition, so it gets its turn each time the condition is
        // checked. The 180 s limit counts game time, which may stand still; the cap of 24,000
        // steps then ends the loop.
        game.StepUntil(() =>
        {
            driver.Frame();
            return done || gm.lose_screen!.activeSelf || Time.time - start > 180f;
        }, 60 * 400);

        // The loop also ends on a lost run or when time is up, so leaving it does not yet mean
        // success.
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
        // Set before the mission starts, so that the autopilot has the car from the first mission
        // on.
        LaunchOptions.Current = new LaunchOptions { DataDir = game.DataDir, Headless = true }.With(Autopilot.AutopilotOption);
        game.StartMission(0, 0, 0);
        for (int mission = 0; mission < 8; mission++)
        {
            // Read anew in each round: the next mission brings another GameManager, and the
            // handler below has to sit on that one's task controller.
            var gm = GameManager.instance!;
            // Proves that the Next button moved on by exactly one mission.
            Assert.Equal(mission, PlayerData.missionLevel);
            bool done = false;
            gm.taskController!.MissionCompleted += () => done = true;
            game.StepUntil(() => done || gm.lose_screen!.activeSelf, 60 * 300);
            Assert.True(done, $"mission {mission + 1} not finished: car at {gm.playerTransform?.position}");
            if (mission == 7) break;
            // The daily reward may come up over the win screen: collect it, as a player would, then go on.
            Assert.True(game.StepUntil(() => UiTest.IsShown("CollectButton") ? UiTest.Tap("CollectButton") && false : UiTest.Tap("NextButton"), 300), $"mission {mission + 1}: {UiTest.lastError}");
            // The old manager can stay in place for a while after the tap, so the wait is for a
            // different instance that already has its car.
            Assert.True(game.StepUntil(() => GameManager.instance != gm && GameManager.instance?.playerTransform != null, 600), "the next mission did not start");
            game.Step();
        }

        // "Tutorial step: " is 15 characters long, so the slice leaves just the step's name.
        var shown = log.Entries.Where(e => e.Message.StartsWith("Tutorial step: ", StringComparison.Ordinal)).Select(e => e.Message[15..]).ToList();
        // Both lists are sorted, so the order of teaching is free, but a step that is missing or
        // shown twice makes them differ.
        Assert.Equal(Enum.GetValues<tutorial>().Where(t => t != tutorial.offtutor).Select(t => t.ToString()).Order(), shown.Order());
        Assert.True(log.Contains("Tutorial over: every step seen"));
        Assert.False(PlayerData.instance!.needTutor);
    }

    /// <summary>A mission started with the tutorial off, the car put at a place facing a point, and the keys in the test's hands.</summary>
    static (ScriptedInput keys, GameManager gm) PlaceCar(WorldGame game, float x, float z, float towardsX, float towardsZ)
    {
        var keys = ScriptedInput.Install();
        // Switched off before the start, so that no tutorial step interrupts the drive.
        PlayerData.instance!.needTutor = false;
        game.StartMission(0, 0, 0);
        // Lets the mission get under way before its car is moved.
        game.Step(130);
        var gm = GameManager.instance!;
        MoveCar(game, gm.playerTransform!, x, z, towardsX, towardsZ);
        return (keys, gm);
    }

    /// <summary>
    /// Sets the car down level, one unit above the ground, so that it drops onto its wheels instead
    /// of starting inside the terrain. Both velocities are cleared so that no earlier motion
    /// carries on, and 30 steps let it settle. Keys that are held stay held during those steps.
    /// </summary>
    static void MoveCar(WorldGame game, Transform car, float x, float z, float towardsX, float towardsZ)
    {
        var ground = Terrain.activeTerrain!;
        car.position = new Vector3(x, ground.SampleHeight(x, z) + 1f, z);
        car.LookAt(new Vector3(towardsX, car.position.Y, towardsZ));
        var body = car.GetComponent<Rigidbody>()!;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        game.Step(30);
    }

    [Fact]
    public void DrivingIntoTheDeepLake_WarnsFirst_ThenCountsDown_ThenLoses()
    {
        using var game = new WorldGame();
        using var log = Log.Capture();
        // West of the lake, facing its middle.
        var (keys, gm) = PlaceCar(game, -135, 62, -80, 62);
        var warning = SceneObject.FindComponent<WaterWarning>()!;
        Assert.Equal(WaterWarning.State.None, warning.Shown);
        // The place itself is checked first, so a changed lake fails here with a clear cause and
        // not later as a drive that times out.
        Assert.True(warning.IsDeep(new Vector3(-80, 0, 62)), "the middle of the lake");
        Assert.False(warning.IsDeep(new Vector3(-135, 0, 62)), "the meadow by the lake");
        // The gas stays down for the rest of the test, so the car makes no attempt to get out.
        keys.SetKey(Key.W, true);

        Assert.True(game.StepUntil(() => warning.Shown != WaterWarning.State.None, 600), "no warning on the way into the lake");
        Assert.Equal(WaterWarning.State.Ahead, warning.Shown);
        Assert.True(UiTest.IsShown("Lamp"));
        Assert.StartsWith("Deep water ahead!", UiTest.GetText("WaterText"), StringComparison.Ordinal);
        // GameOverIn is negative while no countdown runs, which proves that the warning came
        // before it.
        Assert.True(gm.GameOverIn < 0f, "the warning came only once the car was sinking");
        Assert.True(game.StepUntil(() => SceneObject.Find("WaterLamp")!.GetComponent<DashboardLamp>()!.lit, 60), "the dashboard's water lamp stayed dark");

        Assert.True(game.StepUntil(() => warning.Shown == WaterWarning.State.Sinking, 600), "the car never reached the deep water");
        // Compared as soon as the state turns to Sinking, while the count still stands at 2. The
        // match is exact, both spaces included.
        Assert.Equal("The car is sinking!  2", UiTest.GetText("WaterText"));
        Assert.False(gm.lose_screen!.activeSelf);
        Assert.True(game.StepUntil(() => UiTest.GetText("WaterText") == "The car is sinking!  1", 120));
        // The countdown is a chance to get out: nothing is decided yet, and the dashboard is still there.
        Assert.True(UiTest.IsShown("Dashboard"));
        Assert.False(log.Contains("Run ended: "));

        Assert.True(game.StepUntil(() => gm.lose_screen!.activeSelf, 120), "no game over after the countdown");
        Assert.Equal("You sank!", gm.loseText!.text);
        Assert.Single(log.Entries, e => e.Message.StartsWith("Run ended: lost", StringComparison.Ordinal));
        // The water panel gets one more step after the lose screen appears to take itself off.
        game.Step();
        Assert.False(UiTest.IsShown("WaterPanel"));
    }

    [Fact]
    public void BackingOutOfTheDeepLake_BeforeTheCountdownEnds_SavesTheRun()
    {
        using var game = new WorldGame();
        using var log = Log.Capture();
        var (keys, gm) = PlaceCar(game, -135, 62, -80, 62);
        var warning = SceneObject.FindComponent<WaterWarning>()!;
        // Warned, the driver creeps on to see how deep it is, and the car goes in.
        Assert.True(game.StepUntil(() =>
        {
            // Holds the forward speed at about 8 to 12: gas below 8, brake above 12, neither in
            // between. Going in slowly leaves less momentum to undo when the car has to reverse
            // out.
            keys.SetKey(Key.W, gm.Vehicle!.forwardSpeed < 8f);
            keys.SetKey(Key.S, gm.Vehicle.forwardSpeed > 12f);
            return warning.Shown == WaterWarning.State.Sinking;
        }, 60 * 30), $"the car never reached the deep water: {gm.playerTransform!.position}");
        keys.SetKey(Key.W, false);
        keys.SetKey(Key.S, true);

        Assert.True(game.StepUntil(() => gm.GameOverIn < 0f, 120), $"still sinking at {gm.playerTransform!.position}");
        // Longer than the countdown, which the test above allows at most 240 steps from start to
        // loss, so a loss that was only put off would show here.
        game.Step(300);
        Assert.False(gm.lose_screen!.activeSelf);
        // Near the shore the warning may still read Ahead, so only Sinking is ruled out.
        Assert.NotEqual(WaterWarning.State.Sinking, warning.Shown);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(UiTest.IsShown("Dashboard"));
        Assert.False(log.Contains("Run ended: "));
        Assert.False(log.Contains("Game Over"));

        // Back in, and this time it sinks.
        keys.SetKey(Key.S, false);
        keys.SetKey(Key.W, true);
        // The same run goes on, so this also shows that a countdown once called off can start
        // again.
        Assert.True(game.StepUntil(() => gm.lose_screen!.activeSelf, 1200), "the second time in did not sink it");
    }

    // Anchors placed from the car: metres ahead and to the right. "birch" stands against its nose, as when it drove into one.
    [Theory]
    [InlineData(1000, "", "RESCUE (F)", "200 gold")]
    [InlineData(200, "", "RESCUE (F)", "200 gold")]
    [InlineData(0, "", "SKIP (K)", "200 gold")]
    [InlineData(0, "ahead", "WINCH (Q)", "click the tree straight ahead")]
    [InlineData(0, "left", "WINCH (Q)", "click the tree ahead on the left")]
    [InlineData(1000, "birch ahead", "RESCUE (F)", "200 gold")]
    [InlineData(0, "birch left", "WINCH (Q)", "click the tree ahead on the left")]
    [InlineData(1000, "", "REWIND (Backspace)", "RESCUE (F)")]
    [InlineData(0, "", "REWIND (Backspace)", "SKIP (K)")]
    [InlineData(1000, "birch ahead", "REWIND (Backspace)", "RESCUE (F)")]
    public void StuckCar_GetsAHint_NamingTheWayOut(int gold, string anchors, string names, string alsoNames)
    {
        using var game = new WorldGame();
        // This gets the mission going; the car is moved again once a clearing is found.
        var (keys, gm) = PlaceCar(game, -248, -100, -100, -100);
        // A clearing: no tree, post or house within the cable's reach ahead of a car facing east.
        var solid = SceneObject.FindComponents<Collider>()
            .Where(c => !c.isTrigger && c.attachedRigidbody == null && c is not TerrainCollider && !c.CompareTag("Terrain"))
            .Select(c => new Vector2(c.transform.position.X, c.transform.position.Z)).ToArray();
        // Tries a grid of 22 by 22 points, 20 apart, from −210 to 210; i = 23 gives (−190, −190).
        // A collider is accepted beyond 36 units on any side, or beyond 8 when it lies to the
        // west, behind the car. One 20 units ahead therefore rules a point out, while one 20 units
        // behind does not. Distance is taken to the object's position, not its surface, and First
        // throws if no point fits.
        var clearing = Enumerable.Range(0, 22 * 22).Select(i => new Vector2(-210 + i % 22 * 20, -210 + i / 22 * 20))
            .First(p => solid.All(c => c - p is var r && (r.Length() > 36f || r.X < 0f && r.Length() > 8f)));
        var car = gm.playerTransform!;
        // Aiming 100 units along +X makes the car face east, which the search above relies on when
        // it treats west as behind.
        MoveCar(game, car, clearing.X, clearing.Y, clearing.X + 100, clearing.Y);
        // The rows with 200 expect a rescue, so having exactly the amount named in the hint is
        // enough; with 0 the hint must offer the skip or the winch.
        PlayerData.Gold = gold;
        var forward = Vector3.Normalize(car.forward with { Y = 0 });
        var right = Vector3.Normalize(car.right with { Y = 0 });
        // Places a template by its distance ahead and to the right in the car's own level axes,
        // then sets it on the terrain at that spot. A negative toRight means left.
        void Stand(string template, float ahead, float toRight)
        {
            var at = car.position + forward * ahead + right * toRight;
            SceneObject.Instantiate("Templates/Level/" + template).transform.position = at with { Y = Terrain.activeTerrain!.SampleHeight(at.X, at.Z) };
        }
        // These checks are independent, so "birch ahead" stands a birch at the nose and a dead
        // tree further off in the same line.
        if (anchors.Contains("birch", StringComparison.Ordinal)) Stand("Birch", 2.9f, 0f);
        if (anchors.EndsWith("ahead", StringComparison.Ordinal)) Stand("DeadTree", 15f, 0f);
        // 11.5 ahead and 9.6 to the left is 15 units away, as far as the tree straight ahead, at
        // about 40 degrees off the nose.
        if (anchors.EndsWith("left", StringComparison.Ordinal)) Stand("DeadTree", 11.5f, -9.6f);
        // Held where it is, gas down, as a car stuck in mud or against the tree.
        var stuckAt = car.position;
        var body = car.GetComponent<Rigidbody>()!;
        // Runs as the condition of StepUntil, so each check puts the car back and stops it before
        // asking done. The game then sees the gas held with no progress.
        bool Pinned(Func<bool> done)
        {
            car.position = stuckAt;
            body.velocity = Vector3.Zero;
            return done();
        }
        keys.SetKey(Key.W, true);
        // The condition is false every time, so this simply runs 60 steps with the car pinned.
        game.StepUntil(() => Pinned(() => false), 60);
        Assert.False(UiTest.IsShown("StuckPanel"), "a hint before the car had a chance");

        using var log = Log.Capture();
        Assert.True(game.StepUntil(() => Pinned(() => UiTest.IsShown("StuckPanel")), 600), "no hint for a stuck car");
        // The expected words may stand in the panel or in the logged hint, so both are joined and
        // searched as one text.
        var hint = UiTest.GetText("StuckText") + "\n" + string.Join("\n", log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Stuck hint", StringComparison.Ordinal)));
        Assert.True(hint.Contains(names, StringComparison.Ordinal) && hint.Contains(alsoNames, StringComparison.Ordinal), hint);

        // The car on its way again (here set back on the road by hand) takes the hint off.
        keys.SetKey(Key.W, false);
        // Pinned is no longer called, so the car keeps its new place 20 units further on.
        car.position += new Vector3(20, 0, 0);
        Assert.True(game.StepUntil(() => !UiTest.IsShown("StuckPanel"), 30), "the hint stayed while the car got going");
    }
}
