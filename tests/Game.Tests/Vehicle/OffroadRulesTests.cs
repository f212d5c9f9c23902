/*
 * Pins down the numbers of the off-road rules: what mud and rain do to torque, top speed, grip and
 * front brakes, and how low gear and the differential lock change that. Tests set flags or call
 * the toggles on the controller, then step the game, because the rules are applied during a frame.
 * Torque and top speed are noted before a rule acts and compared as shares of those values.
 */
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

    /// <summary>
    /// Without an aid, mud leaves a seventh of the torque and holds the front wheels. Low gear
    /// doubles the torque, while the differential lock keeps torque and top speed whole; both free
    /// the front wheels. Grip starts at 0.2, or 0.6 with an aid, and is 0.1 higher at 20 km/h than
    /// at 10.
    /// </summary>
    [Theory]
    [InlineData(Aid.None, 10f, 1f / 7f, 0.5f, 0.2f, true)]
    [InlineData(Aid.None, 20f, 1f / 7f, 0.5f, 0.3f, true)]
    [InlineData(Aid.LowGear, 10f, 2f, 0.5f, 0.6f, false)]
    [InlineData(Aid.LowGear, 20f, 2f, 0.5f, 0.7f, false)]
    [InlineData(Aid.DiffLock, 10f, 1f, 1f, 0.6f, false)]
    [InlineData(Aid.DiffLock, 20f, 1f, 1f, 0.7f, false)]
    public void InMud_TorqueTopSpeedGripAndFrontBrake(Aid aid, float kmh, float torqueShare, float speedShare, float grip, bool frontHeld)
    {
        using var rig = new CarRig().Spawn();
        // Read before any aid or mud is switched on, since the rules overwrite both fields.
        float p = rig.Rcc.engineTorque, m = rig.Rcc.maxspeed;
        if (aid == Aid.LowGear) rig.Offroad.LowGear();
        if (aid == Aid.DiffLock) rig.Offroad.DiffLock();
        rig.Offroad.inDirt = true;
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
        // While in mud the wheels take this grip as it is, without the ground's own.
        rig.Game.Step();
        Assert.Equal(rig.Rcc.FrontLeftWheel.forwardFrictionCurve.extremumValue * grip, rig.Rcc.FrontLeftWheel.wheelCollider.forwardFriction.Evaluate(0), 3);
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
