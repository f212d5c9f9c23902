using TaigaEngine;
using Xunit;

namespace Game.Tests.World;

/// <summary>Every mission of the built-in packs can be driven to its finish, within its timer where it has one.</summary>
public class MissionAutopilotTests
{
    // Ten minutes of game time: the longest mission takes the autopilot about two.
    const int FrameCap = 60 * 600;

    // The first pack's missions are driven by its own level tests.
    public static TheoryData<int, int, int> Missions() => BuiltInMissions.Data(firstPack: false);

    [Theory]
    [MemberData(nameof(Missions))]
    public void Autopilot_FinishesMission(int pack, int chapter, int mission) => Finish(pack, chapter, mission);

    // The first pack's deliveries, which its level tests do not drive: the whole load arrives.
    [Theory]
    [InlineData(0, 0, 6)]
    [InlineData(0, 0, 7)]
    [InlineData(0, 1, 6)]
    public void Autopilot_FinishesDelivery_WithTheWholeLoad(int pack, int chapter, int mission) =>
        Assert.True(Finish(pack, chapter, mission), "not a delivery mission");

    /// <summary>Drives the mission to its finish; a delivery's whole load must arrive. True when it was a delivery.</summary>
    static bool Finish(int pack, int chapter, int mission)
    {
        using var game = new WorldGame();
        game.StartMission(pack, chapter, mission);
        var gm = GameManager.instance!;
        gm.GetComponent<Autopilot>()!.drive = true;
        bool done = false;
        gm.taskController!.MissionCompleted += () => done = true;
        // Taken before the finish puts the car, and the load on it, away.
        var load = CargoHold.Current;
        // The game-over screen ends the run early: the timer ran out, the car sank or the load was lost.
        // A trailer pushes downhill: the autopilot takes the steep descents slowly with one on.
        float steepDown = 0f;
        game.StepUntil(() =>
        {
            if (TrailerHitch.instance?.Pulled != null && gm.playerTransform is { } car && car.GetComponent<TaigaEngine.Rigidbody>() is { } body && -car.forward.Y > 0.22f)
                steepDown = MathF.Max(steepDown, System.Numerics.Vector3.Dot(body.velocity, car.forward) * 3.6f);
            return done || gm.lose_screen!.activeSelf;
        }, FrameCap);
        Assert.True(done, $"mission {pack}:{chapter}:{mission} not finished: car at {gm.playerTransform?.position}, " +
            $"{gm.navigationController?.currentPath?.Count} route points left, time scale {Time.timeScale}");
        BuiltInMissions.AutopilotEarnedSilverOrGold(gm);
        if (load != null) Assert.True(load.Total == load.OnBoard, $"{load.OnBoard} of {load.Total} pieces arrived");
        Assert.True(steepDown < 29f, $"{steepDown:0} km/h down a steep descent with a trailer on");
        return load != null;
    }

    // The missions whose text tells the player to lock the diff and take the low gear: the stock car sticks in their
    // mud or snow without them and gets through with them.
    [Theory]
    [InlineData(0, 0, 4, true)]
    [InlineData(0, 0, 4, false)]
    [InlineData(1, 0, 3, true)]
    [InlineData(1, 0, 3, false)]
    [InlineData(2, 0, 4, true)]
    [InlineData(2, 0, 4, false)]
    public void MissionThatAsksForTheAids_IsFinishedOnlyWithThem(int pack, int chapter, int mission, bool aids)
    {
        using var game = new WorldGame();
        game.StartMission(pack, chapter, mission);
        var gm = GameManager.instance!;
        Assert.Contains("diff lock and", gm.taskController!.currentTask!.description);
        var autopilot = gm.GetComponent<Autopilot>()!;
        autopilot.drive = true;
        autopilot.useAids = aids;
        bool done = false;
        gm.taskController.MissionCompleted += () => done = true;
        float stuckInMud = 0f;
        game.StepUntil(() =>
        {
            if (gm.inDirt() && gm.Vehicle!.speed < 3f) stuckInMud += Time.deltaTime;
            return done || gm.lose_screen!.activeSelf;
        }, 60 * 240);
        Assert.Equal(aids, done);
        if (!aids) Assert.True(stuckInMud > 60f, $"only {stuckInMud:F0} s stuck, car at {gm.playerTransform!.position}");
    }
}
