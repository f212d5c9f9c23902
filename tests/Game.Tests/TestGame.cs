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
        Log.ToConsole = false;
        DataDir = Directory.CreateTempSubdirectory("tt-game").FullName;
        Platform.SetDataFolder(DataDir);
        Platform.IsDevelopmentBuild = dev;
        LaunchOptions.Current = new LaunchOptions { DataDir = DataDir, Dev = dev, Headless = true };
        Settings.Load(DataDir);
        Preferences.Open(DataDir);
        ComponentTypes.AddAssembly(typeof(Loading).Assembly);
        SceneManager.ResetEvents();
        Resources.ClearCache();
        Runtime = new Runtime();
        Host = new HeadlessHost(Runtime);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs frames until the condition holds; false when it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Step();
        }
        return condition();
    }

    /// <summary>Loads a scene of content/Scenes and runs its first frame.</summary>
    public void Load(string scene)
    {
        if (SceneManager.LoadSceneNow(scene) == null) throw new InvalidOperationException("scene failed to load: " + scene);
        Step();
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        Preferences.OpenInMemory();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
