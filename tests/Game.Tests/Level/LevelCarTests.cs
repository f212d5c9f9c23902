/*
 * Loads whole scenes and checks what loading leaves behind: a car with its parts wired to it, and
 * weather that follows the level's own field. The scene tests create a TestGame and a Profile
 * holding PlayerData before they load, then read the result through GameManager.instance and scene
 * searches. The caller tests run no scene; they compare the callers found in the game's source
 * with a fixed list.
 */
using System.Text.Json.Nodes;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Level;

/// <summary>Every level and the test track get the whole car from the one maker, and the level's own weather.</summary>
public class LevelCarTests
{
    [Theory]
    [InlineData("Level_Forest", false)]
    [InlineData("Level_Village", false)]
    [InlineData("Level_Winter", false)]
    [InlineData("TestTrack", false)]
    // The track's own change of car goes through the maker too, and the level points at the new car.
    [InlineData("TestTrack", true)]
    public void TheCarALevelDrives_HasEveryPart(string scene, bool changeCar)
    {
        using var g = new TestGame(dev: true);
        new SceneObject("Profile").AddComponent<PlayerData>();
        g.Load(scene);
        if (changeCar)
        {
            // The change comes before gm and body are read below, so the checks look at the new
            // car and not the one it replaced.
            SceneObject.FindComponent<TestDriveSpawner>()!.NextCar();
            g.Step(2);
        }
        var gm = GameManager.instance!;
        var body = gm.playerTransform!;
        var missing = new List<string>();
        // Gathers the names of missing parts instead of stopping at the first, so one failure
        // lists all that the car lacks.
        void Need(string part, bool there) { if (!there) missing.Add(part); }

        Need("an enabled car controller", gm.Vehicle is { enabled: true } && ReferenceEquals(gm.Vehicle.transform, body));
        Need("four wheels", gm.Vehicle?.Wheels.Count() == 4);
        Need("the off-road controller", gm.carController != null && ReferenceEquals(gm.carController.transform, body));
        // IsInstanceOfType also accepts a subclass of the named component.
        foreach (var part in new[] { typeof(CarLights), typeof(WheelRuts), typeof(BlobShadow), typeof(ObjectBreaker), typeof(TowHitch), typeof(CarWear), typeof(CargoBed) })
            Need(part.Name, body.sceneObject.GetComponents<Component>().Any(part.IsInstanceOfType));
        Need("the engine sound on this car", gm.engineSound?.car == gm.Vehicle && gm.engineSound?.transform.parent == body);
        Need("the mud and splash sounds riding on it", gm.MudAudioSource?.transform.parent == body && gm.SplashAudioSource?.transform.parent == body);
        Need("the follow camera on it", SceneObject.FindComponent<CarCamera>()?.playerCar == body);
        var edges = SceneObject.FindComponents<WorldEdge>();
        Need("one world edge watching it", edges.Length == 1 && edges[0].car == body);
        // All is true for an empty list, so a scene without water passes this check.
        Need("the water watching it", SceneObject.FindComponents<WaterSurfaces>().All(w => w.car == body));
        Assert.True(missing.Count == 0, $"{scene}'s car lacks: " + string.Join(", ", missing));
    }

    [Theory]
    // Neither the winter scene's name nor its snowy ground makes it snow: the level's own field does.
    [InlineData("Level_Forest", true, "Snowfall")]
    [InlineData("Level_Winter", false, null)]
    [InlineData("Level_Village", false, "Rainfall")]
    public void TheSnowField_DrivesTheSnow(string scene, bool snow, string? weather)
    {
        using var g = new TestGame(dev: true);
        new SceneObject("Profile").AddComponent<PlayerData>();
        // The scene is changed in memory only. Single throws unless exactly one object is named
        // Level, so a renamed or doubled Level stops the test here.
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(Resources.ContentRoot, "Scenes", scene + ".json")))!;
        var level = json["objects"]!.AsArray().Single(o => (string?)o!["name"] == "Level")!;
        level["overrides"]!["GameManager"]!["GameManager"]!["snow"] = snow;
        var text = json.ToJsonString();
        // The provider must be added before Load. It answers for this scene alone and returns null
        // for other names.
        SceneManager.AddProvider(name => name == scene ? (text, scene + " with snow " + snow) : null);
        g.Load(scene);

        Assert.Equal(snow, GameManager.instance!.snow);
        var fall = SceneObject.FindComponents<Precipitation>();
        // The whole list is compared, so a second precipitation object fails as surely as a
        // missing one. Level_Winter with snow off expects an empty list.
        Assert.Equal(weather == null ? [] : [weather], fall.Select(p => p.sceneObject.name));
        if (snow) Assert.Equal(PrecipitationKind.Snow, fall[0].kind);
    }

    [Fact]
    public void TheWinterLevel_SaysItSnows()
    {
        using var g = new TestGame(dev: true);
        new SceneObject("Profile").AddComponent<PlayerData>();
        g.Load("Level_Winter");
        // Unlike the test above, this one reads the winter scene as it is stored, with no override
        // put in.
        Assert.Equal(PrecipitationKind.Snow, Assert.Single(SceneObject.FindComponents<Precipitation>()).kind);
    }
}

/// <summary>Who may make a car and set a level up: one place each, so no path builds half of either.</summary>
public class LevelStartCallerTests
{
    /// <summary>
    /// The callers are joined in the order CallersOf gives them, so an extra caller, a lost one or
    /// a changed order fails. A deliberate new caller has to be added to its row.
    /// </summary>
    [Theory]
    [InlineData("LevelSetup", "Prepare", "GameManager.OnCreate")]
    [InlineData("WorldEdge", "Build", "LevelSetup.Prepare")]
    [InlineData("WaterSurfaces", "Start", "LevelSetup.Prepare")]
    [InlineData("CarSetup", "Make", "GameManager.OnCreate, TestDriveSpawner.Spawn")]
    public void OnlyTheseCall(string type, string method, string callers) =>
        Assert.Equal(callers, string.Join(", ", House.GameSource.Instance.CallersOf(type, method)));
}
