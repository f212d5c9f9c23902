using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Vehicle;

public class TerrainDriveTests
{
    // Without an aid the held front wheels stop the car in mud; the diff lock taken there frees them but keeps the
    // mud's power and top speed.
    [Fact]
    public void TopSpeedInMud_WithTheDiffLockTakenThere_IsAboutHalfTheDryTopSpeed()
    {
        using var rig = new CarRig().Spawn(z: -450);
        float dry = rig.Drive(25);
        rig.Car.transform.SetPositionAndRotation(new Vector3(30, 1, -450), Quaternion.Identity);
        rig.Body.velocity = Vector3.Zero;
        rig.Offroad.inDirt = true;
        rig.Drive(1, throttle: 0);
        rig.Offroad.DiffLock();
        float mud = rig.Drive(40);
        Assert.InRange(dry, rig.Offroad.GetComponent<CarController>()!.maxspeed * 1.9f, 90f);
        Assert.InRange(mud / dry, 0.45f, 0.55f);
    }

    // A mud pit 1.6 units deep: a flat bottom 8 units across each way, walls rising one in four.
    static float Pit(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        // The pieces meet without a step: at r = 8 the wall starts at -1.6, at r = 12 it is at
        // -0.6, and at 14.4 it reaches 0.
        return r < 8 ? -1.6f : r < 14.4f ? -1.6f + (r - 8) * 0.25f : 0f;
    }

    public enum Aid { None, LowGear, DiffLockBeforeMud, DiffLockInMud }

    [Theory]
    [InlineData(Aid.None, false)]
    [InlineData(Aid.DiffLockInMud, false)]
    [InlineData(Aid.LowGear, true)]
    [InlineData(Aid.DiffLockBeforeMud, true)]
    public void StockCar_InDeepMud_GetsOutOnlyWithAnAid(Aid aid, bool escapes)
    {
        using var rig = new CarRig(Pit).Spawn();
        // The moment of locking is what two of the cases compare: before the mud it frees the car,
        // half a second into it it does not.
        if (aid == Aid.DiffLockBeforeMud) rig.Offroad.DiffLock();
        rig.Offroad.inDirt = true;
        rig.Seconds(0.5f);
        if (aid == Aid.DiffLockInMud) rig.Offroad.DiffLock();
        if (aid == Aid.LowGear) rig.Offroad.LowGear();
        rig.Drive(25);
        var p = rig.Car.transform.position;
        // Only the horizontal distance from the pit's centre counts; 16 is 1.6 units beyond the
        // rim.
        Assert.Equal(escapes, new Vector2(p.X, p.Z).Length() > 16f);
    }

    // A hill of 38 degrees from z = 0 up to a plateau 30 units high.
    static float Hill(float x, float z) => Math.Clamp(z * MathF.Tan(38 * MathX.Deg2Rad), 0f, 30f);

    [Theory]
    [InlineData("UAZ_stock", 8, 0, false)]
    [InlineData("UAZPickup2", 20, 0, true)]
    [InlineData("UAZ_stock", 8, 5, true)]
    public void SteepHill_TakesTheStrongerCar(string type, int engine, int upgrades, bool climbs)
    {
        using var rig = new CarRig(Hill, cell: 2f).Spawn(type, z: -10, engine: engine);
        rig.Rcc.engineTorque += upgrades * 100;
        // Init takes the torque as an argument, so it has to follow the upgrades added above.
        rig.Offroad.Init(null, null, null, null, rig.Rcc.engineTorque, rig.Rcc.maxspeed);
        rig.Rcc.throttleInput = 1;
        float highest = 0;
        for (int i = 0; i < 20 * 60 && highest < 29f; i++)
        {
            rig.Game.Step();
            // The best height is kept, so a car that slides back down is still judged by its
            // highest point.
            highest = MathF.Max(highest, rig.Car.transform.position.Y);
        }
        Assert.Equal(climbs, highest > 29f);
    }

    // Off the throttle on a slope of 12 degrees the car stays put, facing up or down, in either direction; only the
    // throttle moves it. Without the hold it rolls away: the slope is steep enough to show it.
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    public void ReleasedOnASlope_TheCarHolds_AndOnlyTheThrottleMovesIt(bool reverse, bool facingDown, bool hold)
    {
        float tan = MathF.Tan(12 * MathX.Deg2Rad);
        using var rig = new CarRig((x, z) => (facingDown ? -z : z) * tan).Spawn();
        rig.Rcc.holdWhenIdle = hold;
        rig.Rcc.reverse = reverse;
        var start = rig.Car.transform.position;
        float top = rig.Drive(6f, throttle: 0f);
        float moved = Vector3.Distance(start, rig.Car.transform.position);
        // These rows are the control: they prove the slope can move a free car, and skip the
        // throttle part.
        if (!hold)
        {
            Assert.True(moved > 3f, $"rolled only {moved:F2} m");
            return;
        }
        Assert.True(moved < 0.5f && top < 3f, $"rolled {moved:F2} m, up to {top:F1} km/h");

        rig.Drive(3f, throttle: 0.6f);
        // Measured along world Z from the first start, so any small creep during the hold is
        // included; reverse must give a negative value.
        float along = Vector3.Dot(rig.Car.transform.position - start, Vector3.UnitZ);
        Assert.True(reverse ? along < -1f : along > 1f, $"the throttle moved it {along:F2} m along its heading");
    }
}
