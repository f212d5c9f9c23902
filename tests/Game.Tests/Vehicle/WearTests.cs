/*
 * Checks how crashes, a rollover and direct calls to CarWear.Damage harm a simulated car, and how
 * that harm changes its driving. The crash and rollover tests let physics cause the damage; the
 * rest call Damage themselves and then read the log or measure speed, drift, ride height or smoke.
 * Log lines starting with "Damage: " are the main evidence, so the capture has to be open before
 * the hit. Each run spawns its own CarRig and disposes it, which keeps damage from carrying over.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Vehicle;

public class WearTests
{
    /// <summary>Counts the knocks its obstacle took, so a harmless case proves the car did reach it.</summary>
    sealed class Knocks : Component
    {
        public int count;
        public override void OnCollisionEnter(Collider other) => count++;
    }

    /// <summary>Something solid a few metres from the car: ahead of its nose, or beside its right flank.</summary>
    static Knocks Place(string what, bool beside)
    {
        var o = new SceneObject(what);
        // The near face of the obstacle in world coordinates, so the car has to stand at about the
        // origin with its nose along +Z. The cases below add their own half depth: the house, 6
        // deep, gets its centre at 4.5 + 3 = 7.5 ahead, which leaves its wall at 4.5.
        var near = beside ? new Vector3(2.1f, 0, 0) : new Vector3(0, 0, 4.5f);
        switch (what)
        {
            case "tree":
                o.tag = ObjectBreaker.COLLIDERTAG;
                var trunk = o.AddComponent<CapsuleCollider>();
                trunk.radius = 0.35f; trunk.height = 8f; trunk.direction = 1;
                // Half the height of 8 lifts the trunk so that it stands from 0 to 8. The radius
                // is added along Z only, which suits the tree rows, as they all lie ahead.
                o.transform.position = near + new Vector3(0, 4f, 0.35f);
                break;
            case "rock":
                o.AddComponent<SphereCollider>().radius = 1f;
                // With its centre at 0.6 and a radius of 1, the rock is sunk by 0.4 and shows 1.6
                // above zero height.
                o.transform.position = near + (beside ? new Vector3(1f, 0.6f, 0) : new Vector3(0, 0.6f, 1f));
                break;
            default:
                o.AddComponent<BoxCollider>().size = new Vector3(8, 6, 6);
                o.transform.position = near + (beside ? new Vector3(4f, 3f, 0) : new Vector3(0, 3f, 3f));
                break;
        }
        return o.AddComponent<Knocks>();
    }

    [Theory]
    [InlineData("tree", 40f, false, "engine")]
    [InlineData("tree", 12f, false, null)]
    [InlineData("rock", 45f, false, "engine")]
    [InlineData("rock", 15f, false, null)]
    [InlineData("house", 35f, false, "engine")]
    [InlineData("house", 18f, false, null)]
    [InlineData("rock", 45f, true, "tyre")]
    [InlineData("house", 15f, true, null)]
    public void Hit_AboveTheThreshold_DamagesTheModuleFacingIt_AndASmallOneNothing(string what, float kmh, bool beside, string? module)
    {
        using var rig = new CarRig().Spawn();
        using var log = Log.Capture();
        var wear = rig.Car.GetComponent<CarWear>()!;
        var knocks = Place(what, beside);
        rig.Game.Step();
        var t = rig.Car.transform;
        // The speed is set outright, so the row's km/h does not depend on acceleration: 45 / 3.6 =
        // 12.5 m/s. For a side hit the car slides to its right with no throttle.
        rig.Body.velocity = (beside ? t.right : t.forward) * (kmh / 3.6f);
        rig.Drive(1.5f, throttle: beside ? 0f : 0.3f);
        var said = log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Damage: ", StringComparison.Ordinal)).ToList();
        Assert.True(knocks.count > 0, "the car never reached the " + what);
        if (module == null)
        {
            Assert.Empty(said);
            Assert.False(wear.AnyDamage);
            return;
        }
        // The car is driven for 1.5 s and may go on touching the obstacle, yet one crash must log
        // one module.
        Assert.Single(said);
        Assert.StartsWith($"Damage: {module} at ", said[0], StringComparison.Ordinal);
        // Any name but "tyre" is checked as the engine, so a row for another module needs this
        // choice extended.
        Assert.True(wear.IsDamaged(module == "tyre" ? CarModule.Tyre : CarModule.Engine));
        // The flank hit was on the right: that side's tyre went.
        if (module == "tyre") Assert.Contains(wear.puncturedWheel, new[] { rig.Rcc.FrontRightWheel, rig.Rcc.RearRightWheel });
    }

    [Fact]
    public void Roll_DamagesTheSuspension_Once_UntilTheCarIsBackOnItsWheels()
    {
        using var rig = new CarRig().Spawn();
        using var log = Log.Capture();
        var t = rig.Car.transform;
        t.position += new Vector3(0, 2f, 0);
        // 2.2 radians is about 126 degrees about the car's long axis, well past lying on its side,
        // so it does not simply drop back onto its wheels.
        t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2.2f);
        rig.Seconds(3f);
        Assert.True(rig.Car.GetComponent<CarWear>()!.IsDamaged(CarModule.Suspension));
        Assert.Single(log.Entries, e => e.Message.StartsWith("Damage: suspension at ", StringComparison.Ordinal));
    }

    [Fact]
    public void DamagedModule_HitAgain_PassesTheDamageOn_AndAWreckTakesNoMore()
    {
        using var rig = new CarRig().Spawn();
        using var log = Log.Capture();
        var wear = rig.Car.GetComponent<CarWear>()!;
        // Each call names the engine. The first damages it, the second passes on to the tyre, the
        // third to the suspension, and the fourth logs nothing, which the exact list below proves.
        for (int i = 0; i < 4; i++) wear.Damage(CarModule.Engine, null, 50f);
        Assert.Equal(["Damage: engine at 50 km/h", "Damage: tyre at 50 km/h", "Damage: suspension at 50 km/h"],
            log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Damage: ", StringComparison.Ordinal)));
    }

    /// <summary>Where the car is after driving straight from a standstill for a while, full throttle, hands off.</summary>
    static (float speed, float drift, float height) StraightDrive(CarModule? damage)
    {
        using var rig = new CarRig().Spawn();
        var wear = rig.Car.GetComponent<CarWear>()!;
        // The front left wheel is named so that the pull has a known side.
        if (damage is { } m) wear.Damage(m, m == CarModule.Tyre ? rig.Rcc.FrontLeftWheel : null, 50f);
        rig.Seconds(1f);
        // Read after a second of settling and before the drive, so that throttle does not tilt the
        // measurement.
        float height = rig.Car.transform.position.Y - rig.Ground.SampleHeight(rig.Car.transform.position.X, rig.Car.transform.position.Z);
        rig.Drive(4f);
        return (rig.Rcc.speed, rig.Car.transform.position.X, height);
    }

    [Theory]
    [InlineData(CarModule.Engine)]
    [InlineData(CarModule.Tyre)]
    [InlineData(CarModule.Suspension)]
    public void DamagedModule_ChangesHowTheCarDrives(CarModule module)
    {
        var whole = StraightDrive(null);
        var hurt = StraightDrive(module);
        switch (module)
        {
            case CarModule.Engine:
                // If the whole car reaches 60 km/h, the damaged one must stay below 54.
                Assert.True(hurt.speed < whole.speed * 0.9f, $"{hurt.speed} km/h against {whole.speed}");
                break;
            case CarModule.Tyre:
                // The flat front left tyre drags: slower, and the car pulls to the left (−x) with the wheel straight.
                Assert.True(hurt.speed < whole.speed - 1f, $"{hurt.speed} km/h against {whole.speed}");
                Assert.True(hurt.drift < whole.drift - 0.3f, $"drifted to {hurt.drift} against {whole.drift}");
                break;
            default:
                Assert.True(hurt.height < whole.height - 0.03f, $"sits at {hurt.height} against {whole.height}");
                break;
        }
    }

    [Fact]
    public void DamagedEngine_Smokes()
    {
        using var rig = new CarRig().Spawn();
        var wear = rig.Car.GetComponent<CarWear>()!;
        Assert.Null(wear.EngineSmoke);
        wear.Damage(CarModule.Engine, null, 40f);
        rig.Seconds(1f);
        // The second of running gives the emitter time to release particles. The pattern also
        // fails if the emitter is still null.
        Assert.True(wear.EngineSmoke is { emitting: true, particleCount: > 0 });
    }
}
