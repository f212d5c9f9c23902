using System.Numerics;
using TaigaEngine;

namespace Game.Tests.Vehicle;

/// <summary>A car from its template on generated ground, tuned the way the level sets a car up.</summary>
internal sealed class CarRig : IDisposable
{
    public readonly TestGame Game = new();
    public readonly Terrain Ground;
    public SceneObject Car = null!;
    public CarController Rcc = null!;
    public OffroadCarController Offroad = null!;
    public Rigidbody Body = null!;

    /// <summary>Ground of 257 × 257 points, <paramref name="cell"/> units apart, centred on the origin; heights from the given rule.</summary>
    public CarRig(Func<float, float, float>? height = null, float cell = 4f)
    {
        var g = new SceneObject("Ground") { tag = "Terrain", layer = 8 };
        float half = 128 * cell;
        g.transform.position = new Vector3(-half, 0, -half);
        Ground = g.AddComponent<Terrain>();
        Ground.resolution = 257;
        Ground.size = 256 * cell;
        Ground.heights = new float[257 * 257];
        if (height != null)
            for (int z = 0; z < 257; z++)
                for (int x = 0; x < 257; x++)
                    Ground.heights[z * 257 + x] = height(-half + x * cell, -half + z * cell);
        g.AddComponent<TerrainCollider>();
    }

    /// <summary>Puts a car on the ground at (x, z) facing +Z, with the catalogue's engine and brake numbers.</summary>
    public CarRig Spawn(string type = "UAZ_stock", float x = 0, float z = 0, int engine = 8, int brake = 3)
    {
        var setup = CarSetup.Make(Enum.Parse<CarType>(type), new CarInfo { engineOriginal = engine, brakeOriginal = brake }, null)!;
        Car = setup.root;
        Car.transform.position = new Vector3(x, Ground.SampleHeight(x, z) + 1f, z);
        Rcc = setup.controller!;
        Rcc.externalInput = true;
        Offroad = setup.offroad!;
        Body = Car.GetComponent<Rigidbody>()!;
        Game.Step(60);
        return this;
    }

    /// <summary>
    /// A level's game manager that hands out this rig's car. The manager makes a car of its own from the profile's
    /// catalogue when one is loaded; that one is removed.
    /// </summary>
    public GameManager Manager(bool rain = false)
    {
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        if (gm.playerCar != null && gm.playerCar.sceneObject != Car) SceneObject.DestroyImmediate(gm.playerCar.sceneObject);
        gm.rain = rain;
        gm.playerCar = Car.GetComponent<CarView>();
        gm.playerTransform = Car.transform;
        gm.carController = Offroad;
        return gm;
    }

    public void Seconds(float s) => Game.Step((int)(s * 60));

    /// <summary>Drives with the given inputs for a time and returns the highest speed seen (km/h).</summary>
    public float Drive(float seconds, float throttle = 1f, float steer = 0f)
    {
        Rcc.throttleInput = throttle;
        Rcc.steerInput = steer;
        float top = 0;
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            Game.Step();
            top = MathF.Max(top, Rcc.speed);
        }
        return top;
    }

    /// <summary>Steps until the condition holds or the seconds run out.</summary>
    public void StepUntilStopped(Func<bool> done, float seconds)
    {
        for (int i = 0; i < (int)(seconds * 60) && !done(); i++) Game.Step();
    }

    public void Dispose() => Game.Dispose();
}
