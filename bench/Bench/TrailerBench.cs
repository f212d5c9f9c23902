using System.Numerics;
using BenchmarkDotNet.Attributes;
using TaigaEngine;

namespace Bench;

/// <summary>
/// What a trailer adds to a frame: a catalogue car circling on rolling ground, alone or pulling each trailer
/// (its joints, wheels and rattle).
/// </summary>
[MemoryDiagnoser]
public class TrailerBench
{
    Runtime runtime = null!;
    HeadlessHost host = null!;

    [Params("", "LogTrailer", "FlatbedTrailer")]
    public string Trailer { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        (runtime, host) = GameRun.Start();
        var ground = new SceneObject("Ground") { tag = "Terrain" };
        ground.transform.position = new Vector3(-256, 0, -256);
        var t = ground.AddComponent<Terrain>();
        t.resolution = 257;
        t.size = 512;
        t.heights = new float[257 * 257];
        for (int z = 0; z < 257; z++)
            for (int x = 0; x < 257; x++)
                t.heights[z * 257 + x] = 0.6f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.25f);
        ground.AddComponent<TerrainCollider>();
        var car = CarSetup.Make(CarType.UAZ_stock, null, null)!;
        car.driven.position = new Vector3(0, 2, 0);
        host.Step(30);
        if (Trailer.Length > 0)
        {
            var hitch = car.driven.GetComponent<TowHitch>()!;
            var trailer = SceneObject.Instantiate("Templates/Level/" + Trailer).GetComponent<Trailer>()!;
            trailer.PlaceBehind(hitch);
            trailer.Hitch(hitch);
        }
        var controller = car.controller!;
        controller.externalInput = true;
        controller.throttleInput = 0.5f;
        controller.steerInput = 0.4f;
        host.Step(120);
    }

    /// <summary>A frame and its physics steps of the rig driving round.</summary>
    [Benchmark]
    [InvocationCount(600)]
    public void Frame() => host.Step(1);

    [GlobalCleanup]
    public void Cleanup() => runtime.Shutdown();
}
