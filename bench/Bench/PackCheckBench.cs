using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using BenchmarkDotNet.Attributes;
using TaigaEngine;

namespace Bench;

/// <summary>
/// A memory bomb inside every per-file limit: 46 mesh files, each list just under the list limit, in a pack of a
/// few hundred kilobytes. Its check must refuse it on the pack's budget, allocating far less than 1.5 GB (see the
/// Allocated column; the peak working set of the process is printed after the run) and within a second or so.
/// </summary>
[MemoryDiagnoser]
public class PackCheckBench
{
    string dir = "", bomb = "";
    Runtime runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Preferences.OpenInMemory();
        runtime = new Runtime();
        dir = Directory.CreateTempSubdirectory("tt-packbench-").FullName;
        bomb = Path.Combine(dir, "bomb");
        // Each mesh just under the list limit: only the pack's budget, counted before anything is built, refuses them.
        int n = SceneLimits.Default.MaxListLength - 1;
        var mesh = MeshFile.Write("bomb", [System.Numerics.Vector3.Zero], [new Color(0.5f, 0.5f, 0.5f)], new int[n / 3 * 3]);
        using var zip = ZipFile.Open(bomb, ZipArchiveMode.Create);
        void Add(string path, byte[] bytes)
        {
            using var s = zip.CreateEntry(path, CompressionLevel.SmallestSize).Open();
            s.Write(bytes);
        }
        Add("bundle.json", Encoding.UTF8.GetBytes("""{"format": 1, "name": "bomb", "scenes": ["S"]}"""));
        Add("Scenes/S.json", Encoding.UTF8.GetBytes("{\"objects\": [" + string.Join(",", Enumerable.Range(0, 46).Select(i =>
            "{\"name\": \"M" + i + "\", \"components\": [{\"type\": \"MeshRenderer\", \"fields\": {\"shape\": \"Custom\", \"mesh\": \"Bomb/M" + i + "\"}}]}")) + "]}"));
        for (int i = 0; i < 46; i++) Add($"Bomb/M{i}.glb", mesh);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"Pack {new FileInfo(bomb).Length / 1024} KB; peak working set {Process.GetCurrentProcess().PeakWorkingSet64 >> 20} MB");
        runtime.Shutdown();
        Directory.Delete(dir, true);
    }

    [Benchmark]
    public string? CheckMeshBomb() => ContentBundle.Check(bomb) ?? throw new InvalidOperationException("the bomb was accepted");
}
