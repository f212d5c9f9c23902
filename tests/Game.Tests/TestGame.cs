using TaigaEngine;

namespace Game.Tests;

/// <summary>A fresh engine runtime on the headless host with the game's components registered.</summary>
public sealed class TestGame : IDisposable
{
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    /// <summary>A data folder of this test's own, removed afterwards.</summary>
    public string DataDir { get; }

    public TestGame(bool dev = false)
    {
        DataDir = Directory.CreateTempSubdirectory("tt-game").FullName;
        Runtime = StartRun(DataDir, dev);
        Host = new HeadlessHost(Runtime);
    }

    /// <summary>What every game fixture does before its first frame: a fresh run of the game on the data folder (ending the one before).</summary>
    public static Runtime StartRun(string dataDir, bool dev)
    {
        Log.ToConsole = false;
        var runtime = RunContext.Start(new LaunchOptions { DataDir = dataDir, Dev = dev, Headless = true }, TaigaTrailGame.Definition).Runtime;
        // The shipped address is a local port a developer may be serving the promotion list on: tests that want
        // the list start a server of their own.
        Settings.Set("crossPromo.listUrl", System.Text.Json.Nodes.JsonValue.Create("http://127.0.0.1:1/{0}/{1}/games.txt"));
        return runtime;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs frames until the condition holds; false when it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Host.StepUntil(condition, maxFrames);

    /// <summary>Loads a scene of content/Scenes and runs its first frame.</summary>
    public void Load(string scene)
    {
        if (SceneManager.LoadSceneNow(scene) == null) throw new InvalidOperationException("scene failed to load: " + scene);
        Step();
    }

    public void Dispose()
    {
        RunContext.End(Runtime);
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
