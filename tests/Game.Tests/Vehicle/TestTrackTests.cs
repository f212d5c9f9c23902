/*
 * Loads the TestTrack level in a development game and checks how it starts, how its cars drive,
 * how upgrades reach them and what changing car leaves behind. Track() starts the level and steps
 * past its opening hold, while tests that need other starting conditions load the level
 * themselves. Car() goes through GameManager at each call, since NextCar replaces the car and a
 * reference taken before it belongs to the old one. Whoever calls Track() has to dispose the game
 * it returns.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Vehicle;

public class TestTrackTests
{
    static (TestGame g, TestDriveSpawner spawner) Track()
    {
        var g = new TestGame(dev: true);
        // A fresh profile: the level makes its current stock car, and the track drives it.
        g.Load("TestTrack");
        // Past the level's two-second hold, whose brake stays on for a car driven without the level's input.
        g.Step(130);
        Car().brakeInput = 0f;
        return (g, SceneObject.FindComponent<TestDriveSpawner>()!);
    }

    [Fact]
    public void StartedByItself_OnAFreshDataFolder_MakesTheProfile_AndTheCurrentCar()
    {
        using var g = new TestGame(dev: true);
        // Captured before the load, so that errors logged while the level is being made count too.
        using var log = Log.Capture();
        g.Load("TestTrack");
        g.Step(5);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.NotNull(PlayerData.instance);
        Assert.Equal(PlayerData.DevelopmentGold, PlayerData.Gold);
        Assert.NotNull(GameManager.instance!.playerCar);
        Assert.Same(GameManager.instance.playerTransform, SceneObject.FindComponent<CarCamera>()!.playerCar);
    }

    static CarController Car() => GameManager.instance!.playerTransform!.GetComponent<CarController>()!;

    [Fact]
    public void EveryCar_DrivesOffTheStartLine()
    {
        var (g, spawner) = Track();
        using var _ = g;
        foreach (var type in Enum.GetValues<CarType>())
        {
            // NextCar moves on by one type, so the type before the wanted one is set first: 2 to
            // get 3, and 9 to come round to 0.
            spawner.carType = type == 0 ? (CarType)9 : type - 1;
            spawner.NextCar();
            g.Step(2);
            var car = Car();
            Assert.Equal(type, car.GetComponent<CarView>()!.type);
            car.externalInput = true;
            // A second to settle on the wheels, so that the drop after spawning is not counted as
            // driving.
            g.Step(60);
            var start = car.transform.position;
            car.throttleInput = 1;
            g.Step(180);
            var moved = car.transform.position - start;
            Assert.True(moved.Z > 10f, $"{type} moved {moved}");
            Assert.True(car.transform.up.Y > 0.95f, $"{type} tipped");
        }
    }

    [Fact]
    public void ACarTheTrackMakes_IsTunedFromItsRecordsUpgrades_AsTheLevelTunesIt()
    {
        using var g = new TestGame(dev: true);
        new SceneObject("Profile").AddComponent<PlayerData>();
        // The same numbers go into all records, so it does not matter which type NextCar makes.
        // They must be saved before the level loads. Engine: 10 * 50 + 2 * 100 = 700; brakes: 4 *
        // 200 + 1 * 100 = 900.
        foreach (var c in PlayerData.carInformation.carInfo) (c.engineOriginal, c.EngineUpgrade, c.brakeOriginal, c.BrakeUpgrade) = (10, 2, 4, 1);
        PlayerData.instance!.SaveData();
        g.Load("TestTrack");
        var spawner = SceneObject.FindComponent<TestDriveSpawner>()!;
        spawner.NextCar();
        g.Step(2);
        Assert.Equal(10 * 50 + 2 * 100, Car().engineTorque);
        Assert.Equal(4 * 200 + 1 * 100, Car().brakeTorque);
    }

    [Fact]
    public void StockCar_BogsDownOnTheMudHill_AndGetsUpWithLowGear()
    {
        var (g, _) = Track();
        using var _g = g;
        var car = Car();
        var offroad = car.GetComponent<OffroadCarController>()!;
        car.externalInput = true;
        car.throttleInput = 1f;
        Assert.True(g.StepUntil(() => offroad.inDirt, 600));
        // The furthest point is kept, not the last, since a bogged car may slide back after its
        // best try.
        float furthest = float.MinValue;
        for (int i = 0; i < 20 * 60; i++)
        {
            g.Step();
            furthest = MathF.Max(furthest, car.transform.position.Z);
        }
        Assert.True(furthest < -6f, $"got to z = {furthest}");
        // Taken through GameManager, as the level's own control would, so that the lowOn lamp is
        // checked along with the gear.
        GameManager.instance!.LowGear();
        Assert.True(SceneObject.Find("lowOn")!.activeSelf);
        Assert.True(g.StepUntil(() => car.transform.position.Z > -4f, 40 * 60), $"low gear left the car at {car.transform.position}");
    }

    [Fact]
    public void ChangingCar_MakesTheWholeCar_AndTheLevelDrivesTheNewOne()
    {
        var (g, spawner) = Track();
        using var _g = g;
        var gm = GameManager.instance!;
        // Held from before the changes: this same sound has to outlive each old car and move to
        // the new one.
        var engine = gm.engineSound!;
        // Twice: the second change replaces a car the track made itself.
        for (int i = 0; i < 2; i++)
        {
            spawner.NextCar();
            g.Step(2);
            var body = gm.playerTransform!;
            Assert.Equal(spawner.carType, gm.playerCar!.type);
            Assert.Same(body.GetComponent<CarController>(), gm.Vehicle);
            Assert.Same(body.GetComponent<OffroadCarController>(), gm.carController);
            Assert.NotNull(body.GetComponent<CarLights>());
            Assert.NotNull(body.GetComponent<BlobShadow>());
            Assert.NotNull(body.GetComponent<WheelRuts>());
            Assert.NotNull(body.GetComponent<ObjectBreaker>());
            Assert.True(engine.Alive, "the engine sound went with the old car");
            Assert.Same(gm.Vehicle, engine.car);
            // These sources are children of the car's body, so they would be destroyed with it
            // unless moved to the new body first.
            foreach (var ridesOn in new Component[] { engine, gm.MudAudioSource!, gm.SplashAudioSource! })
            {
                Assert.True(ridesOn.Alive, ridesOn.sceneObject.name + " went with the old car");
                Assert.Same(body, ridesOn.transform.parent);
            }
            Assert.Same(body, SceneObject.FindComponent<CarCamera>()!.playerCar);
            Assert.Same(body, SceneObject.FindComponent<WorldEdge>()!.car);
        }
    }
}
