/*
 * Measures the physics work of one fixed step without running whole engine frames. Setup builds
 * the ground, the crates, the trigger volumes and the car, lets the world settle, and then sets
 * the throttle and steering. Step calls the physics moments of the car and its wheels by hand
 * before stepping the world. The scene carries on from one call to the next, so the car keeps
 * moving through it during the measurement.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TaigaEngine;

namespace Bench;

/// <summary>
/// One physics step of a driving car among 100 loose bodies and 50 trigger volumes on a 256 × 256 height field.
/// Bodies that come to rest fall asleep as they would in a level; the car stays awake.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    Runtime? runtime;
    CarController? car;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Preferences.OpenInMemory();
        Resources.ClearCache();
        runtime = new Runtime();
        var ground = new SceneObject("Ground");
        // The 256 points have 255 gaps over 510 units, so 2 units each, and the ground reaches
        // from -256 to 254. The random positions below, -200 to 199, stay inside it.
        ground.transform.position = new Vector3(-256, 0, -256);
        var t = ground.AddComponent<Terrain>();
        t.resolution = 256;
        t.size = 510;
        t.heights = new float[256 * 256];
        for (int z = 0; z < 256; z++)
            for (int x = 0; x < 256; x++)
                t.heights[z * 256 + x] = 3f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f);
        ground.AddComponent<TerrainCollider>();

        // The fixed seed gives the same layout in each run, which keeps results comparable.
        var rng = new Random(3);
        for (int i = 0; i < 100; i++)
        {
            var o = new SceneObject("Crate" + i);
            float px = rng.Next(-200, 200), pz = rng.Next(-200, 200);
            o.transform.position = new Vector3(px, t.SampleHeight(px, pz) + 2 + rng.Next(0, 3), pz);
            // Even crates are boxes with sides of 1, 1.5 or 2. Odd ones are spheres, where i % 4
            // is 1 or 3, so the radius is 0.7 or 1.1.
            if (i % 2 == 0) o.AddComponent<BoxCollider>().size = new Vector3(1 + i % 3 * 0.5f);
            else o.AddComponent<SphereCollider>().radius = 0.5f + i % 4 * 0.2f;
            o.AddComponent<Rigidbody>().mass = 20 + i;
        }
        for (int i = 0; i < 50; i++)
        {
            var v = new SceneObject("Volume" + i);
            v.transform.position = new Vector3(rng.Next(-200, 200), 0, rng.Next(-200, 200));
            var box = v.AddComponent<BoxCollider>();
            box.size = new Vector3(12, 6, 12);
            box.isTrigger = true;
        }
        car = BuildCar();
        // Let the loose bodies land and settle.
        for (int i = 0; i < 300; i++) runtime.Physics.Step(Time.FixedStep);
        // Set after the settling loop, so the car starts to drive when the measurement does.
        car.throttleInput = 1f;
        car.steerInput = 0.3f;
    }

    static CarController BuildCar()
    {
        var o = new SceneObject("Car") { tag = "Player" };
        // Kept inactive until the colliders, the body and the four wheels are in place, so that
        // activation meets a complete car.
        o.SetActive(false);
        o.transform.position = new Vector3(0, 5, 0);
        o.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1f, 4f);
        o.AddComponent<BoxCollider>().isTrigger = true;
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = 1600;
        rb.neverSleep = true;
        rb.centerOfMass = new Vector3(0, -0.3f, 0);
        var cc = o.AddComponent<CarController>();
        cc.externalInput = true;
        foreach (var (name, x, z) in new[] { ("FL", -0.85f, 1.3f), ("FR", 0.85f, 1.3f), ("RL", -0.85f, -1.3f), ("RR", 0.85f, -1.3f) })
        {
            var w = new SceneObject(name);
            w.transform.SetParent(o.transform, false);
            w.transform.localPosition = new Vector3(x, -0.2f, z);
            w.AddComponent<WheelCollider>();
            w.AddComponent<CarWheel>();
        }
        o.SetActive(true);
        return cc;
    }

    [GlobalCleanup]
    public void Cleanup() => runtime?.Shutdown();

    /// <summary>The car's and wheels' physics moment, then the world step with trigger reports.</summary>
    [Benchmark]
    public void Step()
    {
        // The forces of this step have to be worked out before the world moves, so the car and
        // wheels come first and Physics.Step last.
        car!.OnPhysicsStep();
        foreach (var w in car.Wheels) w.wheelCollider.OnPhysicsStep();
        runtime!.Physics.Step(Time.FixedStep);
    }
}
