using System.Text;
using BenchmarkDotNet.Attributes;
using TaigaEngine;

namespace Bench;

/// <summary>
/// Building a scene file of many objects: with a root added in constant time the cost per object stays the same
/// from 10 000 to 100 000 objects (compare the two rows' time divided by the count).
/// </summary>
[MemoryDiagnoser]
public class SceneBuildBench
{
    [Params(10_000, 100_000)]
    public int Objects;

    string json = "";
    Runtime runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Preferences.OpenInMemory();
        runtime = new Runtime();
        // The limits guard packs; this measures the building itself.
        SceneLimits.Current = SceneLimits.Default with { MaxObjects = 1_000_000, MaxComponents = 1_000_000 };
        var sb = new StringBuilder("{ \"objects\": [");
        for (int i = 0; i < Objects; i++)
        {
            if (i > 0) sb.Append(',');
            // Every tenth object has a child and a component, as a level's props do.
            sb.Append("{\"name\":\"O").Append(i).Append("\",\"position\":[").Append(i % 100).Append(",0,").Append(i / 100).Append(']');
            if (i % 10 == 0) sb.Append(",\"components\":[{\"type\":\"BoxCollider\",\"fields\":{\"isTrigger\":true}}],\"children\":[{\"name\":\"C\"}]");
            sb.Append('}');
        }
        json = sb.Append("] }").ToString();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SceneLimits.Current = SceneLimits.Default;
        runtime.Shutdown();
    }

    [Benchmark]
    public int Build()
    {
        var scene = new Scene("Bench", "bench.json");
        SceneLoader.BuildScene(json, "bench.json", scene);
        int n = scene.roots.Count;
        scene.DestroyRoots();
        return n;
    }
}
