/*
 * Times runtime.Step over objects that Setup creates once and that stay alive between calls, so a
 * measured frame covers a rotation, a physics-step movement and a component with no work of its
 * own, at the scale of a full scene.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TaigaEngine;

namespace Bench;

/// <summary>One headless frame of a scene of 2000 objects with 3 components each.</summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    sealed class Spinner : Component
    {
        public override void OnFrame() => transform.Rotate(new Vector3(0, 90f * Time.deltaTime, 0));
    }

    sealed class Mover : Component
    {
        float phase;
        public override void OnPhysicsStep()
        {
            phase += Time.fixedDeltaTime;
            transform.localPosition = new Vector3(MathF.Sin(phase), 0, 0);
        }
    }

    sealed class Idle : Component { }

    Runtime runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Preferences.OpenInMemory();
        runtime = new Runtime();
        for (int i = 0; i < 2000; i++)
        {
            var o = new SceneObject("o" + i);
            o.AddComponent<Spinner>();
            o.AddComponent<Mover>();
            o.AddComponent<Idle>();
        }
        // One step is taken here so that first-frame work for the new objects stays out of the
        // measured frames.
        runtime.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Shutdown();

    [Benchmark]
    public void Frame() => runtime.Step(1f / 60f);
}
