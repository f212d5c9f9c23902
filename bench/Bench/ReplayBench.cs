using System.IO.Compression;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using TaigaEngine;

namespace Bench;

/// <summary>
/// Reading replay files: an hour-long drive (the longest a replay may be) and a 3 GB gzip bomb that must be refused.
/// The allocated column is the goal: both well under 1 GB, the bomb costing no more than the hour.
/// </summary>
[MemoryDiagnoser]
public class ReplayBench
{
    string hour = "", bomb = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        var run = new ReplayFile { pack = 0, chapter = 0, mission = 0, scene = "Level_Forest", outcome = "won", frames = ReplayFile.MaxSteps * 6 / 5 };
        var rng = new Random(8);
        for (int i = 0; i < ReplayFile.MaxSteps; i++) run.steps.Add(new ReplayStep(rng.NextSingle(), 0f, rng.NextSingle() * 2 - 1, false));
        hour = run.ToJson();

        var zeros = new byte[1 << 20];
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int i = 0; i < 3 * 1024; i++) gz.Write(zeros);
        var small = JsonNode.Parse(new ReplayFile { scene = "Level_Forest", outcome = "won", steps = { new ReplayStep(1f, 0f, 0f, false) } }.ToJson())!.AsObject();
        small["steps"] = Convert.ToBase64String(ms.ToArray());
        small["check"] = "";
        // Signed as its author would: the check alone does not stop it.
        var text = small.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
        var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text.ReplaceLineEndings("\n"))));
        bomb = text.Replace("\"check\": \"\"", "\"check\": \"" + hash + "\"", StringComparison.Ordinal);
    }

    [Benchmark]
    public int ReadAnHourLongReplay() => ReplayFile.Parse(hour, "hour").steps.Count;

    [Benchmark]
    public string RefuseA3GigabyteBomb()
    {
        try
        {
            ReplayFile.Parse(bomb, "bomb");
            return "read";
        }
        catch (ReplayException e)
        {
            return e.Message;
        }
    }
}
