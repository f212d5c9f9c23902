using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Vehicle;

public class OffroadRulesTests
{
    public enum Aid { None, LowGear, DiffLock }

    /// <summary>
    /// Sets the forward speed in km/h, converted to metres per second (10 gives about 2.78), and
    /// runs one frame. The brake input is cleared so that brake torque found afterwards does not
    /// come from the driver.
    /// </summary>
    static void Moving(CarRig rig, float kmh)
    {
        // Hold the speed through the frame the rule reads it in.
        rig.Body.velocity = rig.Car.transform.forward * (kmh / 3.6f);
        rig.Rcc.brakeInput = 0;
        rig.Game.Step();
    }

    public enum Wet { Mud, Rain }

    static void Take(CarRig rig, Aid aid)
    {
        if (aid == Aid.LowGear) rig.Offroad.LowGear();
        if (aid == Aid.DiffLock) rig.Offroad.DiffLock();
    }

    [Theory]
    [InlineData(Wet.Mud, Aid.None, 10f, 1f / 7f, 0.5f, 0.2f, true)]
    [InlineData(Wet.Mud, Aid.None, 20f, 1f / 7f, 0.5f, 0.3f, true)]
    [InlineData(Wet.Mud, Aid.LowGear, 10f, 2f, 0.5f, 0.6f, false)]
    [InlineData(Wet.Mud, Aid.LowGear, 20f, 2f, 0.5f, 0.7f, false)]
    [InlineData(Wet.Mud, Aid.DiffLock, 10f, 1f, 1f, 0.6f, false)]
    [InlineData(Wet.Mud, Aid.DiffLock, 20f, 1f, 1f, 0.7f, false)]
    // Rain makes the whole level slippery and the engine weak, but holds no wheel: the car would be stuck everywhere.
    [InlineData(Wet.Rain, Aid.None, 10f, 1f / 7f, 0.5f, 0.2f, false)]
    [InlineData(Wet.Rain, Aid.None, 20f, 1f / 7f, 0.5f, 0.3f, false)]
    [InlineData(Wet.Rain, Aid.LowGear, 10f, 2f, 0.5f, 0.6f, false)]
    [InlineData(Wet.Rain, Aid.DiffLock, 20f, 1f, 1f, 0.7f, false)]
    public void WetGround_TorqueTopSpeedGripAndFrontBrake(Wet wet, Aid aid, float kmh, float torqueShare, float speedShare, float grip, bool frontHeld)
    {
        using var rig = new CarRig().Spawn();
        float p = rig.Rcc.engineTorque, m = rig.Rcc.maxspeed;
        Take(rig, aid);
        if (wet == Wet.Mud) rig.Offroad.inDirt = true;
        else rig.Manager(rain: true);
        Moving(rig, kmh);
        Assert.Equal(p * torqueShare, rig.Rcc.engineTorque, 3);
        Assert.Equal(m * speedShare, rig.Rcc.maxspeed, 3);
        foreach (var w in rig.Rcc.Wheels)
        {
            Assert.Equal(grip, w.forwardFrictionCurve.stiffness);
            Assert.Equal(grip, w.sidewaysFrictionCurve.stiffness);
        }
        Assert.Equal(frontHeld, rig.Rcc.FrontLeftWheel!.wheelCollider.brakeTorque == 100000f);
        Assert.Equal(frontHeld, rig.Rcc.FrontRightWheel!.wheelCollider.brakeTorque == 100000f);
        Assert.NotEqual(100000f, rig.Rcc.RearLeftWheel!.wheelCollider.brakeTorque);
        // On wet ground the wheels take this grip as it is, without the ground's own.
        rig.Game.Step();
        Assert.Equal(rig.Rcc.FrontLeftWheel.forwardFrictionCurve.extremumValue * grip, rig.Rcc.FrontLeftWheel.wheelCollider.forwardFriction.Evaluate(0), 3);
    }

    // The hold must outlast the physics steps, where the controller brakes the wheels from the pedals: a car driven
    // into mud at speed slides on locked front wheels while the rear ones roll.
    [Theory]
    [InlineData(Wet.Mud, Aid.None, true)]
    [InlineData(Wet.Mud, Aid.LowGear, false)]
    [InlineData(Wet.Mud, Aid.DiffLock, false)]
    [InlineData(Wet.Rain, Aid.None, false)]
    public void FrontWheelsHeldInMud_StayLockedThroughThePhysicsSteps(Wet wet, Aid aid, bool held)
    {
        using var rig = new CarRig().Spawn(z: -300);
        rig.Rcc.throttleInput = 1f;
        rig.Drive(6f);
        Take(rig, aid);
        if (wet == Wet.Mud) rig.Offroad.inDirt = true;
        else rig.Manager(rain: true);
        rig.Drive(0.5f);
        var front = rig.Rcc.FrontLeftWheel!.wheelCollider;
        var rear = rig.Rcc.RearLeftWheel!.wheelCollider;
        Assert.True(rig.Rcc.speed > 5f, $"the car already stopped: {rig.Rcc.speed} km/h");
        Assert.True(rear.rpm > 20f, $"rear wheel at {rear.rpm} rpm");
        if (held)
        {
            Assert.True(MathF.Abs(front.rpm) < 1f, $"held front wheel turns at {front.rpm} rpm");
            Assert.True(MathF.Abs(rig.Rcc.FrontRightWheel!.wheelCollider.rpm) < 1f);
        }
        else Assert.True(front.rpm > 0.5f * rear.rpm, $"free front wheel at {front.rpm} rpm, rear {rear.rpm}");
    }

    // Where the game tells the player to use the aids they matter: from a standstill in mud the stock car sticks
    // without them, and in rain it slides round a bend that it takes with them.
    [Theory]
    [InlineData(Aid.None, 0f, 2f)]
    [InlineData(Aid.LowGear, 8f, 30f)]
    [InlineData(Aid.DiffLock, 10f, 90f)]
    public void FromAStandstillInMud_TheAidsDecideWhetherTheCarMoves(Aid aid, float lowest, float highest)
    {
        using var rig = new CarRig().Spawn(z: -300);
        Take(rig, aid);
        rig.Offroad.inDirt = true;
        float top = rig.Drive(10f);
        Assert.InRange(top, lowest, highest);
    }

    [Theory]
    [InlineData(Aid.None, 0f, 35f)]
    [InlineData(Aid.DiffLock, 45f, 90f)]
    [InlineData(Aid.LowGear, 45f, 90f)]
    public void InRain_AFullLockBendAt30_TurnsTheCarOnlyWithAnAid(Aid aid, float lowest, float highest)
    {
        using var rig = new CarRig().Spawn(z: -300);
        rig.Manager(rain: true);
        Take(rig, aid);
        rig.Game.Step();
        rig.Body.velocity = rig.Car.transform.forward * (30f / 3.6f);
        rig.Drive(2f, throttle: 0.3f, steer: 1f);
        // Degrees the way it goes turned in two seconds: on slippery tyres it ploughs on.
        var v = rig.Body.velocity;
        float turned = MathF.Atan2(v.X, v.Z) * MathX.Rad2Deg;
        Assert.InRange(turned, lowest, highest);
    }

    [Fact]
    public void DryGroundAfterMud_RestoresPowerAtOnce_ButLeavesTheGripItSet()
    {
        using var rig = new CarRig().Spawn();
        float p = rig.Rcc.engineTorque, m = rig.Rcc.maxspeed;
        rig.Offroad.inDirt = true;
        Moving(rig, 10);
        rig.Offroad.inDirt = false;
        rig.Game.Step();
        Assert.Equal(p, rig.Rcc.engineTorque);
        Assert.Equal(m, rig.Rcc.maxspeed);
        // The curve still holds the 0.2 that mud wrote at 10 km/h; leaving does not reset it.
        Assert.All(rig.Rcc.Wheels, w => Assert.Equal(0.2f, w.forwardFrictionCurve.stiffness));
        // Out of the mud the wheels' own ground grip is back: the tyre as the template gives it, on plain ground.
        rig.Game.Step(2);
        // The wheel collider ignores that leftover: its friction at zero slip is the full extremum
        // value, not a fifth of it.
        Assert.All(rig.Rcc.Wheels, w => Assert.Equal(w.forwardFrictionCurve.extremumValue, w.wheelCollider.forwardFriction.Evaluate(0), 3));
    }

    [Fact]
    public void Rain_AppliesTheMudRuleEverywhere_ButSprayNeedsAVolume()
    {
        using var rig = new CarRig();
        rig.Spawn();
        rig.Manager(rain: true);
        Moving(rig, 10);
        // Spawn's default engine of 8 gives 8 × 50 = 400 torque, and the mud share of a seventh
        // leaves about 57.1, though inDirt was never set.
        Assert.Equal(8 * 50 / 7f, rig.Rcc.engineTorque, 3);
        Assert.All(rig.Offroad.dirtParaicles, ps => Assert.False(ps.emitting));
    }

    [Fact]
    public void LowGear_PicksFirstGearForwards_KeepsReverse_AndSwitchesTheButtons()
    {
        using var rig = new CarRig().Spawn();
        var on = new SceneObject("LowOn"); var off = new SceneObject("LowOff");
        // The differential buttons are null here, so toggling low gear must work without them.
        rig.Offroad.Init(on, off, null, null, rig.Rcc.engineTorque, rig.Rcc.maxspeed);
        rig.Rcc.currentGear = 3;
        rig.Offroad.LowGear();
        Assert.Equal(0, rig.Rcc.currentGear);
        Assert.False(rig.Rcc.automaticGear);
        Assert.True(on.activeSelf);
        Assert.False(off.activeSelf);
        // The second call switches low gear off, handing shifting back to the automatic and
        // swapping the buttons.
        rig.Offroad.LowGear();
        Assert.True(rig.Rcc.automaticGear);
        Assert.False(on.activeSelf);
        Assert.True(off.activeSelf);

        rig.Rcc.reverse = true;
        rig.Rcc.currentGear = 1;
        // In reverse, low gear must not select first gear forwards, or the car would change
        // direction.
        rig.Offroad.LowGear();
        Assert.True(rig.Rcc.reverse);
        Assert.Equal(1, rig.Rcc.currentGear);
    }

    [Fact]
    public void LowGear_CutsVelocityByTwoPercentEveryPhysicsStep()
    {
        using var rig = new CarRig();
        rig.Spawn(x: -60);
        var free = rig.Car;
        var freeBody = rig.Body;
        // A second Spawn replaces the rig's Car and Body but leaves the first car in the scene,
        // which is why its body was kept above.
        rig.Spawn(x: 60);
        rig.Offroad.LowGear();
        // Makes each frame as long as one physics step, so ten frames mean ten velocity cuts.
        rig.Game.Host.DeltaTime = Time.fixedDeltaTime;
        // Both cars coast in the air; only low gear tells them apart.
        foreach (var b in new[] { freeBody, rig.Body })
        {
            // Fifty units up and without gravity, neither car touches the ground, so tyres and
            // slopes cannot affect the speeds.
            b.transform.position += new Vector3(0, 50, 0);
            b.useGravity = false;
            b.velocity = new Vector3(0, 0, 10);
            b.angularVelocity = Vector3.Zero;
        }
        rig.Game.Step();
        // Baselines are taken after one settling frame.
        float a0 = freeBody.velocity.Z, b0 = rig.Body.velocity.Z;
        rig.Game.Step(10);
        // Dividing by the free car's own slowdown cancels any drag the two share, leaving 0.98 to
        // the tenth power, about 0.817.
        float ratio = rig.Body.velocity.Z / b0 / (freeBody.velocity.Z / a0);
        Assert.Equal(MathF.Pow(0.98f, 10), ratio, 3);
        _ = free;
    }

    [Fact]
    public void DiffLock_TogglesTheControllersLockAndTheButtons()
    {
        using var rig = new CarRig().Spawn();
        var on = new SceneObject("DiffOn"); var off = new SceneObject("DiffOff");
        // Only the differential buttons are given; the null low-gear pair must not get in the way.
        rig.Offroad.Init(null, null, on, off, rig.Rcc.engineTorque, rig.Rcc.maxspeed);
        rig.Offroad.DiffLock();
        Assert.True(rig.Rcc.diffLock);
        Assert.True(on.activeSelf && !off.activeSelf);
        rig.Offroad.DiffLock();
        Assert.False(rig.Rcc.diffLock);
        Assert.True(!on.activeSelf && off.activeSelf);
    }
}
