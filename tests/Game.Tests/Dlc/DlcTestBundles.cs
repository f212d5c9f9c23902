using System.Text;
using TaigaEngine;

namespace Game.Tests;

/// <summary>Bundle files and a stand-in configuration for the content manager's tests.</summary>
public static class DlcTestBundles
{
    public const string StartScene = """{"objects": [{"name": "CanyonStart"}]}""";

    public static byte[] Bytes(string name, string scene = "Dlc_Test_Scene", string sceneJson = StartScene)
    {
        var tmp = Path.Combine(Path.GetTempPath(), "tt-dlc-" + Guid.NewGuid().ToString("N"));
        try
        {
            BundleArchive.Write(tmp, new BundleManifest(1, name, [scene]),
                new Dictionary<string, byte[]> { [BundleArchive.ScenePath(scene)] = Encoding.UTF8.GetBytes(sceneJson) });
            return File.ReadAllBytes(tmp);
        }
        finally { File.Delete(tmp); }
    }

    public static void WriteTo(string path, string name, string scene = "Dlc_Test_Scene")
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Bytes(name, scene));
    }
}

/// <summary>Serves a resource in place of the shipped one while it lives.</summary>
public sealed class ResourceOverride : IResourceSource, IDisposable
{
    readonly string path;
    readonly byte[] data;

    public ResourceOverride(string path, string text)
    {
        this.path = path;
        data = Encoding.UTF8.GetBytes(text);
        Resources.AddSource(this);
    }

    public string Describe(string path) => "test:" + path;
    public byte[]? TryRead(string pathWithExtension) => pathWithExtension == path ? data : null;
    public void Dispose() => Resources.RemoveSource(this);
}

public static class DlcTestGameExtensions
{
    /// <summary>
    /// How long a test waits for worker threads at most. Only a fault waits it out, so it is generous: a loaded
    /// machine can keep a worker from starting for seconds.
    /// </summary>
    public const double RealWaitSeconds = 60;

    /// <summary>Steps frames while worker threads (downloads, bundle reads) get real time to finish.</summary>
    public static bool StepUntilReal(this TestGame game, Func<bool> condition, double seconds = RealWaitSeconds) =>
        game.Host.StepUntilReal(condition, seconds);
}
