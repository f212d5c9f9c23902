/*
 * Run goes through five kinds of frame and, for each, starts a fresh run, builds the scene and
 * widgets in code, opens a window and times the gap between successive BeforeFrame callbacks.
 * BuildLevel and BuildHud make the same objects for each kind, so the figures differ by preset,
 * drawing path or stopped time, not by content. OpenWindow yields null when no window can be had,
 * which ends the whole bench with exit code 1. The table is printed only after the last kind has
 * finished, so an early end prints no figures.
 */
using System.Diagnostics;
using System.Numerics;
using TaigaEngine;

namespace Bench;

/// <summary>
/// Frame times of a level-like frame in a real window: a 256x256-point terrain, 300 trees, a car, water, mud,
/// an arrow and 40 interface widgets, drawn the optimised way and the naive way (every part one call, no
/// culling, the whole terrain at full detail). Run under a display: xvfb-run -a -s "-screen 0 1280x720x24"
/// dotnet run -c Release --project bench/Bench -- render [frames [screenshot.png]].
/// </summary>
public static class RenderBench
{
    public static int Run(string[] args)
    {
        // The first argument is the mode word, so the frame count is the second; a missing or
        // unreadable one gives 300.
        int frames = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 300;
        string? shot = args.Length > 2 ? Path.GetFullPath(args[2]) : null;
        Log.ToConsole = false;
        var results = new List<(string name, double median, double p95, int calls, double cpu)>();
        // Each preset drawn the optimised way, then the naive frame (at Medium's settings) for comparison, then
        // Medium with the game's time stopped (a paused level, its world held; the run is over before the window
        // would slow down to its rest rate, so the figures are what one held frame costs).
        foreach (var (name, optimised, preset) in new[] { ("low", true, QualityPreset.Low), ("medium", true, QualityPreset.Medium), ("high", true, QualityPreset.High), ("naive", false, QualityPreset.Medium), ("paused", true, QualityPreset.Medium) })
        {
            // Each kind of frame in a run of its own, as the game has one: settings, preferences (in memory) and runtime.
            using var run = RunContext.Start(new LaunchOptions(), GameDefinition.None);
            // With vsync or a cap on, the gap between frames would include waiting and the presets
            // would look alike.
            Settings.Set("render.vsync", false);
            Settings.Set("render.frameCap", 0);
            var rt = run.Runtime;
            GraphicsQuality.Use(preset);
            BuildLevel();
            BuildHud();
            using var host = OpenWindow(rt);
            // Returning here drops the results gathered so far; the using declarations still
            // dispose the run.
            if (host == null) return 1;
            host.Renderer.optimise = optimised;
            Time.timeScale = name == "paused" ? 0f : 1f;
            var times = new List<double>();
            var clock = Stopwatch.StartNew();
            double last = 0;
            int warmup = 30, calls = 0;
            TimeSpan cpuFrom = TimeSpan.Zero;
            using var self = Process.GetCurrentProcess();
            // The first 30 frames are warm-up. Frame 31 only sets the starting points for the
            // clock and the CPU time, and frame 32 records the first gap, from 31 to 32. The
            // lambda shares times, last, calls and cpuFrom with the code after host.Run.
            rt.BeforeFrame += () =>
            {
                double now = clock.Elapsed.TotalMilliseconds;
                if (Time.frameCount > warmup + 1) times.Add(now - last);
                if (Time.frameCount == warmup + 1) { self.Refresh(); cpuFrom = self.TotalProcessorTime; }
                last = now;
                // Overwritten at each callback, so the table shows the last reading and not an
                // average.
                calls = host.Renderer.drawCalls;
                // Requested at frame 30, so the gap that follows, 30 to 31, is not among the
                // recorded ones. The kind goes into the file name: shot.png becomes shot.low.png,
                // shot.medium.png and so on.
                if (shot != null && Time.frameCount == warmup) ScreenCapture.CaptureScreenshot(Path.ChangeExtension(shot, "." + name + ".png"));
            };
            // The extra 31 frames cover the warm-up and the starting point, leaving the requested
            // number of gaps to record.
            host.Run(frames + warmup + 1);
            self.Refresh();
            // Processor time is summed over all threads, so this can exceed the frame time itself.
            // Math.Max keeps the divisor at 1 or more.
            double cpu = (self.TotalProcessorTime - cpuFrom).TotalMilliseconds / Math.Max(1, times.Count);
            rt.Shutdown();
            // The time scale is static and the paused kind, which comes last, sets it to 0; this
            // leaves it running again.
            Time.timeScale = 1f;
            times.Sort();
            // Both figures are positions in the sorted list: with 300 gaps the median is entry 150
            // and the 95th percentile entry 285.
            results.Add((name, times[times.Count / 2], times[(int)(times.Count * 0.95)], calls, cpu));
        }
        Console.WriteLine($"Level-like frame at 1280x720, {frames} frames each (CPU: all the process's threads, the driver's included)");
        Console.WriteLine($"{"frame",-10} {"median ms",10} {"p95 ms",10} {"FPS",6} {"draw calls",11} {"CPU ms",8}");
        foreach (var (name, median, p95, calls, cpu) in results)
            Console.WriteLine($"{name,-10} {median,10:F2} {p95,10:F2} {1000 / median,6:F1} {calls,11} {cpu,8:F1}");
        return 0;
    }

    static WindowHost? OpenWindow(Runtime rt)
    {
        // Only InvalidOperationException is turned into a message and null; another exception
        // passes up through Run.
        try { return new WindowHost(rt, new LaunchOptions { WindowWidth = 1280, WindowHeight = 720 }); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("render bench: " + e.Message);
            return null;
        }
    }

    /// <summary>Forty interface widgets: panels with a bar and a label, along the top and bottom edges.</summary>
    static void BuildHud()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        for (int i = 0; i < 40; i++)
        {
            // Ten panels to a row, with integer division giving the row; from the third row on,
            // 480 is added to reach the other edge. Panel 25 lands at x = 20 + 5 * 124 = 640, y =
            // 20 + 2 * 60 + 480 = 620.
            float x = 20 + (i % 10) * 124, y = 20 + (i / 10) * 60 + (i >= 20 ? 480 : 0);
            var panel = UiBuild.Widget(canvas, "Panel" + i, Vector2.Zero, new Vector2(x, y), new Vector2(110, 44));
            var img = panel.AddComponent<TaigaEngine.Image>();
            img.color = new TaigaEngine.Color(0.08f, 0.12f, 0.16f, 0.65f);
            // Panels alternate, 20 with a bar and 20 with a label, so images and text are both
            // drawn. Bars grow from 60 to 98 wide and stay inside the 110-wide panel.
            if (i % 2 == 0)
            {
                var bar = UiBuild.Widget(panel, "Bar", Vector2.Zero, new Vector2(4, 30), new Vector2(60 + i, 8)).AddComponent<TaigaEngine.Image>();
                bar.color = new TaigaEngine.Color(0.95f, 0.8f, 0.25f);
            }
            else
            {
                var label = UiBuild.Widget(panel, "Label", Vector2.Zero, new Vector2(6, 4), new Vector2(100, 24)).AddComponent<Text>();
                label.text = "Button " + i;
                label.fontSize = 18;
            }
        }
    }


    /// <summary>
    /// Points along one side of the terrain; heights holds Res * Res values, row after row, so x =
    /// 3, z = 2 is entry 515.
    /// </summary>
    const int Res = 256;
    const float Size = 512f;

    static void BuildLevel()
    {
        RenderSettings.Reset();
        RenderSettings.fogDensity = 0.006f;
        RenderSettings.skybox = new TaigaEngine.Material(new TaigaEngine.Color(0.35f, 0.55f, 0.85f));
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(50, -30, 0);

        var ground = new SceneObject("Ground");
        // Half the size back on both axes centres the ground on the origin, where the car stands.
        ground.transform.position = new Vector3(-Size / 2, 0, -Size / 2);
        var t = new Terrain { resolution = Res, size = Size, heights = new float[Res * Res] };
        for (int z = 0; z < Res; z++)
            for (int x = 0; x < Res; x++)
                t.heights[z * Res + x] = 25f * MathX.PerlinNoise(x * 0.02f, z * 0.02f) + 4f * MathX.PerlinNoise(x * 0.1f, z * 0.1f);
        ground.AddComponent(t);

        // The fixed seed puts the trees in the same places for each kind of frame; without it the
        // figures could not be compared.
        var rng = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            // Coordinates fall within 230.4 of the centre, which keeps trunks about 25 units
            // inside the terrain's edge at 256.
            float x = (float)(rng.NextDouble() - 0.5) * Size * 0.9f, z = (float)(rng.NextDouble() - 0.5) * Size * 0.9f;
            var tree = new SceneObject("Tree" + i) { tag = "Tree" };
            tree.transform.position = new Vector3(x, t.SampleHeight(x, z), z);
            Part(tree, "Trunk", MeshShape.Cylinder, new Vector3(0, 1, 0), new Vector3(0.4f, 2, 0.4f), new TaigaEngine.Color(0.42f, 0.29f, 0.17f));
            Part(tree, "Crown", MeshShape.Cone, new Vector3(0, 4.5f, 0), new Vector3(3, 6, 3), new TaigaEngine.Color(0.18f, 0.42f, 0.23f));
            // As the level's trees: one merged mesh each, with a soft shadow.
            tree.AddComponent<MergedModel>();
            tree.AddComponent<BlobShadow>().radius = 2f;
        }

        var car = new SceneObject("Car");
        car.transform.position = new Vector3(0, t.SampleHeight(0, 0) + 1, 0);
        Part(car, "Body", MeshShape.Box, new Vector3(0, 0.6f, 0), new Vector3(2, 1, 4.2f), new TaigaEngine.Color(0.75f, 0.2f, 0.12f));
        Part(car, "Cab", MeshShape.Box, new Vector3(0, 1.5f, -0.4f), new Vector3(1.8f, 0.9f, 2.2f), new TaigaEngine.Color(0.85f, 0.85f, 0.8f));
        Part(car, "Bumper", MeshShape.Box, new Vector3(0, 0.3f, 2.1f), new Vector3(2.1f, 0.3f, 0.3f), new TaigaEngine.Color(0.2f, 0.2f, 0.2f));
        foreach (var (wx, wz) in new[] { (-1f, 1.4f), (1f, 1.4f), (-1f, -1.4f), (1f, -1.4f) })
        {
            var w = Part(car, "Wheel", MeshShape.Cylinder, new Vector3(wx, 0.1f, wz), new Vector3(0.9f, 0.35f, 0.9f), new TaigaEngine.Color(0.1f, 0.1f, 0.1f));
            // The cylinder's axis is its local y, so a quarter turn about z lays it across the car
            // and the 0.35 scale becomes the wheel's width.
            w.transform.localEulerAngles = new Vector3(0, 0, 90);
        }
        car.AddComponent<BlobShadow>().radius = 2.3f;
        var arrow = Part(car, "Arrow", MeshShape.Cone, new Vector3(0, 4, 0), new Vector3(0.6f, 1.2f, 0.6f), new TaigaEngine.Color(1f, 0.85f, 0.1f));
        arrow.transform.localEulerAngles = new Vector3(90, 0, 0);

        var water = Part(new SceneObject("WaterRoot"), "Water", MeshShape.Plane, new Vector3(40, 6, 60), new Vector3(120, 1, 80), new TaigaEngine.Color(0.2f, 0.45f, 0.7f, 0.6f));
        water.material.transparent = true;
        // The height is sampled at the patch's centre only, and the 0.2 lifts the flat plane off
        // the ground there.
        var mud = Part(new SceneObject("MudRoot"), "Mud", MeshShape.Plane, new Vector3(0, t.SampleHeight(0, 12) + 0.2f, 12), new Vector3(12, 1, 10), new TaigaEngine.Color(0.35f, 0.25f, 0.15f, 0.8f));
        mud.material.transparent = true;

        // Weather and spray: rain round the camera and mud thrown from a wheel.
        new SceneObject("Rain").AddComponent<Precipitation>();
        var spray = new SceneObject("Spray");
        // Just behind the rear wheel at (1, -1.4), in the car's own offsets; the car is not
        // rotated, so adding them to its position is enough.
        spray.transform.position = car.transform.position + new Vector3(1, 0.3f, -1.5f);
        spray.transform.eulerAngles = new Vector3(-60, 180, 0);
        var ps = spray.AddComponent<ParticleSystem>();
        ps.emissionRate = 60; ps.startSpeed = 4; ps.startSize = 0.22f; ps.startLifetime = 1.2f; ps.gravityModifier = 1;
        ps.color = new TaigaEngine.Color(0.35f, 0.25f, 0.15f);

        var cam = new SceneObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        // Beyond the farthest corner of the terrain, roughly 370 units from the camera, so the far
        // plane does not shorten the view.
        cam.farClipPlane = 600;
        cam.transform.position = car.transform.position + new Vector3(0, 4, -9);
        // Aiming 6 units ahead of the car from 9 behind it tilts the view slightly down, with the
        // car in the foreground and the terrain beyond.
        cam.transform.LookAt(car.transform.position + new Vector3(0, 1, 6));
    }

    /// <summary>
    /// Position and scale are local to the parent, so a part follows the object it belongs to. The
    /// renderer is returned for callers that go on to turn the part or make its material
    /// transparent.
    /// </summary>
    static MeshRenderer Part(SceneObject parent, string name, MeshShape shape, Vector3 pos, Vector3 scale, TaigaEngine.Color c)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        o.transform.localPosition = pos;
        o.transform.localScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = c;
        return r;
    }
}
