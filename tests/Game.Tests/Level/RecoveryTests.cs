/*
 * Rolls, drives or damages a car in a running level, then uses recovery or rewind and checks both
 * the physical state and what the player is told. Roll and Press are the shared steps of the
 * recovery tests, and they need a level that is already loaded and a car that has settled, hence
 * the 130 frames at the start. Mission 2 serves as the timed mission, where recovery costs clock
 * time and rewinding is refused. The rewind tests compare the state after a press with one
 * recorded earlier in the same run.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;
using Forest = Game.Tests.Level.ForestLevelTests.Forest;

namespace Game.Tests.Level;

/// <summary>A rolled car put back on its wheels for its price, and an untimed run stepped back in time.</summary>
public class RecoveryTests
{
    /// <summary>
    /// Looked up again at each use, so it follows the current GameManager and fails if no level is
    /// running.
    /// </summary>
    static Transform Car => GameManager.instance!.playerTransform!;

    /// <summary>Tips the settled car onto its roof and waits for it to lie still.</summary>
    static void Roll(Forest forest)
    {
        // The lift gives the body room to turn without starting inside the ground. 2.8 radians is
        // about 160 degrees, so a level car begins with its up vector near -0.94 in Y and falls
        // onto its roof.
        Car.position += new Vector3(0, 1.5f, 0);
        Car.rotation = Quaternion.CreateFromAxisAngle(Car.forward, 2.8f) * Car.rotation;
        forest.Game.Step(150);
        Assert.True(Car.up.Y < 0, "the car did not land on its roof");
    }

    /// <summary>
    /// Two frames pass after the tap so that the key is read and its effect can be seen by the next
    /// check.
    /// </summary>
    static void Press(Forest forest, Key key)
    {
        forest.Input.Tap(key);
        forest.Game.Step(2);
    }

    [Fact]
    public void RolledCar_Recover_ShowsThePrice_PaysIt_AndPutsTheCarBackOnItsWheels()
    {
        using var forest = new Forest();
        forest.Game.Step(130);
        PlayerData.Gold = 500;
        Roll(forest);
        Assert.True(UiTest.IsShown("RecoverButton"), "no button for a car on its roof");
        Assert.Equal("RECOVER  100", UiTest.GetText("RecoverButton"));

        Press(forest, Key.V);
        Assert.True(UiTest.IsShown("ConfirmBack"), "the price was not asked");
        Assert.Equal("Put the car back on its wheels\nfor 100 gold?", UiTest.GetText("ConfirmText"));
        // Asking must cost nothing: the gold is still 500 with the question open and drops to 400
        // only after Enter.
        Assert.Equal(500, PlayerData.Gold);
        Press(forest, Key.Enter);
        forest.Game.Step(180);

        Assert.Equal(400, PlayerData.Gold);
        Assert.True(Car.up.Y > 0.95f, $"the car's up is {Car.up}");
        Assert.All(GameManager.instance!.Vehicle!.Wheels, w => Assert.True(w.wheelCollider.isGrounded));
        Assert.False(UiTest.IsShown("RecoverButton"));
        Assert.True(forest.Log.Contains("Recovered: the car is back on its wheels"));
        // And it drives on.
        var from = Car.position;
        GameManager.instance.GetComponent<LevelInput>()!.Drive(1f, 0f);
        forest.Game.Step(120);
        Assert.True(Vector3.Distance(from, Car.position) > 3f, "the recovered car does not drive");
    }

    [Theory]
    [InlineData("short of gold", "Not enough gold: putting the car back costs 100.")]
    [InlineData("on its wheels", "The car is on its wheels: RECOVER puts back a car on its side or roof.")]
    public void Recover_Refused_SaysWhy_AndCostsNothing(string situation, string line)
    {
        using var forest = new Forest();
        forest.Game.Step(130);
        // 60 gold is below the price of 100, so the refusal comes from the purse; in the other
        // case the gold suffices and the upright car is the reason.
        PlayerData.Gold = situation == "short of gold" ? 60 : 500;
        if (situation != "on its wheels") Roll(forest);
        var pose = (Car.position, Car.rotation);

        Press(forest, Key.V);

        Assert.False(UiTest.IsShown("ConfirmBack"));
        Assert.Equal(line, UiTest.GetText("RecoveryNotice"));
        Assert.True(UiTest.IsShown("RecoveryNotice"));
        Assert.Equal(situation == "short of gold" ? 60 : 500, PlayerData.Gold);
        // Five centimetres allow for the car settling during the two frames of the press.
        Assert.Equal(pose.position, Car.position, new Vector3Near(0.05f));
    }

    [Fact]
    public void TimedMission_Recover_CostsSecondsOfTheClock_NotGold()
    {
        using var forest = new Forest(mission: 2);
        forest.Game.Step(130);
        PlayerData.Gold = 500;
        Roll(forest);
        var timer = SceneObject.FindComponent<StoryTimer>()!;
        Assert.Equal("RECOVER  -15 s", UiTest.GetText("RecoverButton"));

        Press(forest, Key.V);
        Assert.Equal("Put the car back on its wheels?\nIt costs 15 seconds of the clock.", UiTest.GetText("ConfirmText"));
        // Read with the question already open, so the difference measured after Enter is the price
        // of 15 seconds and not the time spent before the answer.
        float before = timer.residualTime;
        Press(forest, Key.Enter);

        Assert.Equal(before - 15f, timer.residualTime, 0.01f);
        Assert.Equal(500, PlayerData.Gold);
        forest.Game.Step(60);
        Assert.True(Car.up.Y > 0.95f);
    }

    [Theory]
    [InlineData(0, "100 gold")]
    [InlineData(2, "15 seconds of the clock")]
    public void CarLeftOnItsRoof_GetsAHint_NamingRecoverAndItsCost_ThatGoesOnceItIsPutBack(int mission, string cost)
    {
        using var forest = new Forest(mission: mission);
        forest.Game.Step(130);
        PlayerData.Gold = 500;
        Roll(forest);
        Assert.True(forest.Game.StepUntil(() => UiTest.IsShown("StuckPanel"), 600), "no hint for a car on its roof");
        Assert.Equal($"On its side? RECOVER (V) puts the car back\non its wheels for {cost}.", UiTest.GetText("StuckText"));

        // Put back where it lay, it has not moved the metres that would clear a stuck hint.
        Press(forest, Key.V);
        Press(forest, Key.Enter);
        forest.Game.Step(2);
        Assert.True(Car.up.Y > 0.95f, $"the car's up is {Car.up}");
        Assert.False(UiTest.IsShown("StuckPanel"), "the recover hint stayed on a car on its wheels");
        // A single check could miss a hint that hides and then returns, so the upright car is
        // watched for 400 more frames.
        forest.Game.Step(400);
        Assert.False(UiTest.IsShown("StuckPanel"), "the recover hint came back to a car on its wheels");

        // A second roll shows that recovering did not switch the hint off for the rest of the run.
        Roll(forest);
        Assert.True(forest.Game.StepUntil(() => UiTest.IsShown("StuckPanel"), 600), "no hint for a car rolled again");
    }

    [Fact]
    public void TimedMission_Rewind_IsRefused_WithTheReason()
    {
        using var forest = new Forest(mission: 2);
        forest.Game.Step(130);
        GameManager.instance!.GetComponent<LevelInput>()!.Drive(1f, 0f);
        // Three seconds of driving give the run a past to return to, so the refusal cannot be for
        // want of one.
        forest.Game.Step(180);
        var at = Car.position;
        Press(forest, Key.Backspace);
        Assert.Equal("No rewinding against the clock: this mission is timed.", UiTest.GetText("RecoveryNotice"));
        Assert.True(Vector3.Distance(at, Car.position) < 2f);
    }

    [Fact]
    public void Rewind_PastTheDiffLockAndAHook_TakesThemBackToo()
    {
        using var forest = new Forest();
        forest.Game.Step(130);
        var gm = GameManager.instance!;
        var winch = SceneObject.FindComponent<WinchLogic>()!;
        gm.GetComponent<LevelInput>()!.Drive(0.6f, 0f);
        forest.Game.Step(180);
        // The lock and the hook come after three seconds of driving and only 40 frames, about 0.7
        // seconds, before the press. A rewind of some one and a half seconds therefore lands
        // before both.
        gm.DiffLock();
        winch.HookAt(Car.position + Car.forward * 20f);
        forest.Game.Step(40);
        Assert.True(gm.carController!.isDiffLocked && gm.Vehicle!.diffLock && winch.Attached);

        Press(forest, Key.Backspace);
        forest.Game.Step(1);

        Assert.False(gm.carController.isDiffLocked);
        Assert.False(gm.Vehicle.diffLock);
        Assert.True(gm.diffLockOffButton!.activeSelf, "the diff lock's button still shows it on");
        Assert.False(winch.Attached);
    }

    [Fact]
    public void Rewind_StepsTheRunBack_PressedAgainFurther_NoMoreThanTenSeconds()
    {
        using var forest = new Forest();
        forest.Game.Step(130);
        var rewind = SceneObject.FindComponent<RunRewind>()!;
        // Where the car was at each frame of the drive, to see how far back a press goes.
        var track = new List<Vector3>();
        forest.Autopilot();
        // Fourteen seconds at 60 frames each is more than the ten that may be rewound, so the
        // limit is what stops the later presses and not the start of the drive.
        for (int i = 0; i < 60 * 14; i++)
        {
            forest.Game.Step();
            track.Add(Car.position);
        }
        // The autopilot stops here, so it does not drive the car away from the places being
        // measured.
        SceneObject.FindComponent<Autopilot>()!.drive = false;
        Assert.True(rewind.KeptCount <= 21, $"{rewind.KeptCount} moments kept");
        // Finds the recorded frame nearest to the point and turns its distance from the end of the
        // track into seconds. With 840 frames, a best match at index 749 gives (839 - 749) / 60 =
        // 1.5 seconds. It relies on the car not crossing its own path, where an older frame could
        // be nearer.
        float SecondsBack(Vector3 p)
        {
            int best = track.Count - 1;
            for (int i = 0; i < track.Count; i++)
                if (Vector3.Distance(track[i], p) < Vector3.Distance(track[best], p)) best = i;
            return (track.Count - 1 - best) / 60f;
        }

        // Put back at the next physics step, which a frame may not hold.
        forest.Input.Tap(Key.Backspace);
        forest.Game.Step(3);
        float first = SecondsBack(Car.position);
        Assert.InRange(first, 1.4f, 2.1f);
        Assert.StartsWith("Rewound ", UiTest.GetText("RecoveryNotice"), StringComparison.Ordinal);

        // Twelve more presses are enough to run into the limit. The result is still measured from
        // the end of the drive, so it is the total of all presses that must stay near ten seconds.
        for (int i = 0; i < 12; i++)
        {
            forest.Input.Tap(Key.Backspace);
            forest.Game.Step(3);
        }
        float furthest = SecondsBack(Car.position);
        Assert.InRange(furthest, 9.4f, 10.1f);
        Assert.Equal("Nothing further to rewind: at most 10 seconds back.", UiTest.GetText("RecoveryNotice"));

        // The state put back is one the car can go on from: upright on its wheels, and it drives.
        forest.Game.Step(30);
        Assert.True(Car.up.Y > 0.9f);
        var body = Car.GetComponent<Rigidbody>()!;
        // A restored body must not be flung away: its speed has to be a finite number below 30.
        Assert.True(float.IsFinite(body.velocity.Length()) && body.velocity.Length() < 30f);
        var from = Car.position;
        GameManager.instance!.GetComponent<LevelInput>()!.Drive(1f, 0f);
        forest.Game.Step(120);
        Assert.True(Vector3.Distance(from, Car.position) > 3f, "the car does not drive on after the rewind");
    }

    // The saw chains on the flatbed: the car stands with its load, then something changes and a press rewinds past it.
    [Theory]
    [InlineData("a piece fell")]
    [InlineData("a fallen piece was loaded back")]
    [InlineData("the car was damaged")]
    [InlineData("the trailer was unhitched")]
    public void Rewind_PutsBackTheLoad_TheHitch_AndTheDamage_OfThatMoment(string change)
    {
        using var haul = new Game.Tests.Missions.DeliveryTests.Haul();
        var game = haul.Game;
        var hitch = TrailerHitch.instance!;
        var gm = GameManager.instance!;
        var hold = CargoHold.Current!;
        var wear = Car.GetComponent<CarWear>()!;
        var lamps = SceneObject.FindComponent<DamageLamps>()!;
        var carBody = Car.GetComponent<Rigidbody>()!;
        var trailerBody = hitch.Pulled!.Rigidbody!;
        var first = hold.pieces[0]!;
        // In this case the piece must already lie on the ground when the snapshot is taken, so it
        // is dropped before the wait and the rewind has to take it off the bed again.
        if (change == "a fallen piece was loaded back") hold.Unload(first);
        // Standing still for a while: the moment a press goes back to is the state the car stands in now.
        game.Step(150);
        // ToArray reads the pieces now. A lazy query would be evaluated after the rewind and
        // compare the restored state with itself.
        var before = (onBoard: hold.OnBoard, pieces: hold.pieces.Select(p => (p!.onBoard, p.local, p.transform.position)).ToArray(),
            carMass: carBody.mass, trailerMass: trailerBody.mass, power: gm.Vehicle!.powerFactor, trailerAt: trailerBody.transform.position);

        switch (change)
        {
            case "a piece fell": hold.Unload(first); break;
            case "a fallen piece was loaded back": hold.Strap(); Assert.True(first.onBoard, "the fallen piece was not loaded back"); break;
            case "the car was damaged":
                foreach (var m in new[] { CarModule.Engine, CarModule.Tyre, CarModule.Suspension }) wear.Damage(m, null, 40f);
                break;
            default: Assert.True(hitch.Toggle()); break;
        }
        // A third of a second lets the change take effect, yet keeps it recent enough for one
        // press to go back past it.
        game.Step(20);
        // Guards the test itself: the load count, the damage or the hitch must differ from before,
        // or the checks below would pass without any rewind.
        Assert.False(before.onBoard == hold.OnBoard && !wear.AnyDamage && hitch.Pulled != null, "nothing changed");

        SceneObject.FindComponent<RunRewind>()!.Ask();
        game.Step(3);

        Assert.Equal(before.onBoard, hold.OnBoard);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} of 3", before.onBoard), UiTest.GetText("CargoLamp"));
        for (int i = 0; i < hold.pieces.Length; i++)
        {
            var p = hold.pieces[i]!;
            Assert.Equal(before.pieces[i].onBoard, p.onBoard);
            // On the bed: no body of its own; off it: one, where it lay.
            Assert.Equal(!p.onBoard, p.GetComponent<Rigidbody>() is { Alive: true });
            // A piece on board is compared in its local place, to two centimetres; a fallen one is
            // compared in the world, to five.
            if (p.onBoard) Assert.Equal(before.pieces[i].local, p.local, new Vector3Near(0.02f));
            else Assert.Equal(before.pieces[i].position, p.transform.position, new Vector3Near(0.05f));
        }
        // Masses and engine power are read from the bodies and the vehicle themselves, so a rewind
        // that restored the flags but not these values would be caught.
        Assert.Equal(before.carMass, carBody.mass, 0.01f);
        Assert.Equal(before.trailerMass, trailerBody.mass, 0.01f);
        Assert.False(wear.AnyDamage);
        Assert.Null(wear.EngineSmoke);
        Assert.Equal(before.power, gm.Vehicle.powerFactor);
        Assert.False(lamps.tyreLamp!.lit || lamps.suspensionLamp!.lit || lamps.engineLamp!.lit);
        Assert.NotNull(hitch.Pulled);
        Assert.Equal(before.trailerAt, trailerBody.transform.position, new Vector3Near(0.05f));
        // The trailer still follows on its hitch.
        gm.GetComponent<LevelInput>()!.Drive(1f, 0f);
        game.Step(120);
        Assert.NotNull(hitch.Pulled);
        Assert.True(Vector3.Distance(before.trailerAt, trailerBody.transform.position) > 2f, "the trailer stayed behind");
    }
}

/// <summary>Points equal within a distance.</summary>
sealed class Vector3Near(float within) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The limit itself counts as equal. Closeness does not carry over: within 0.05, points at 0
    /// and 0.04 match, and so do 0.04 and 0.08, but 0 and 0.08 do not.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= within;
    /// <summary>
    /// Points that count as equal must share a hash, and with a tolerance no hash of the
    /// coordinates can promise that, so they all get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
