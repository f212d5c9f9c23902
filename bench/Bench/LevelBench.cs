using System.Numerics;
using BenchmarkDotNet.Attributes;
using TaigaEngine;

namespace Bench;

/// <summary>The shortest-path search on a large road graph, and one whole frame of the first pack's level.</summary>
[MemoryDiagnoser]
public class LevelBench
{
    Runtime runtime = null!;
    PathFounder founder = null!;
    NavPoint from = null!, to = null!;
    HeadlessHost host = null!;

    [GlobalSetup(Target = nameof(FoundPath1000))]
    public void SetupGraph()
    {
        Log.ToConsole = false;
        Preferences.OpenInMemory();
        runtime = new Runtime();
        // A 40 x 25 grid of crossroads with roads both ways to the right and down, and a few one-way shortcuts.
        const int w = 40, h = 25;
        var points = new NavPoint[w * h];
        var rng = new Random(3);
        for (int i = 0; i < points.Length; i++)
        {
            var o = new SceneObject("P" + i);
            o.transform.position = new Vector3(i % w * 20 + (float)rng.NextDouble() * 6, 0, i / w * 20 + (float)rng.NextDouble() * 6);
            points[i] = o.AddComponent<NavPoint>();
        }
        for (int i = 0; i < points.Length; i++)
        {
            if (i % w + 1 < w) { points[i].navLinks.Add(points[i + 1]); points[i + 1].navLinks.Add(points[i]); }
            if (i + w < points.Length) { points[i].navLinks.Add(points[i + w]); points[i + w].navLinks.Add(points[i]); }
            if (i % 7 == 0 && i + w + 1 < points.Length && i % w + 1 < w) points[i].navLinks.Add(points[i + w + 1]);
        }
        founder = new PathFounder();
        founder.RefreshGraph(points);
        from = points[0];
        to = points[^1];
    }

    [Benchmark]
    public int FoundPath1000()
    {
        founder.FoundPath(from, to, out var path);
        return path?.Count ?? 0;
    }

    [GlobalSetup(Target = nameof(ForestFrame))]
    public void SetupForest()
    {
        (runtime, host) = GameRun.Start();
        new SceneObject("Profile").AddComponent<PlayerData>();
        PlayerData.missionLevel = 4;
        SceneManager.LoadSceneNow("Level_Forest");
        SceneObject.FindComponent<Autopilot>()!.drive = true;
        // The bench drives the route over and over; it never finishes.
        SceneObject.Destroy(SceneObject.FindComponent<FinishMission>());
        host.Step(150);
    }

    /// <summary>Each iteration puts the car back at the start of the route, so every frame is a frame of driving.</summary>
    [IterationSetup(Target = nameof(ForestFrame))]
    public void Restart()
    {
        var gm = GameManager.instance!;
        var route = gm.taskController!.currentTask!.pathPoints;
        var car = gm.playerTransform!;
        car.position = route[0].transform.position + Vector3.UnitY;
        car.rotation = route[0].transform.rotation;
        var body = car.GetComponent<Rigidbody>()!;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        gm.navigationController!.StartTracking(route);
        host.Step(30);
    }

    /// <summary>Frame and physics steps with the autopilot driving the car.</summary>
    [Benchmark]
    [InvocationCount(600)]
    public void ForestFrame() => host.Step(1);

    [GlobalCleanup]
    public void Cleanup()
    {
        Log.ToConsole = false;
        runtime.Shutdown();
    }
}
