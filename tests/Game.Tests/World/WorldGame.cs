using TaigaEngine;
using Xunit;

namespace Game.Tests.World;

/// <summary>
/// The game booted headless on a data folder of its own, then put straight into one mission of a built-in pack,
/// the way the level grid would start it.
/// </summary>
public sealed class WorldGame : IDisposable
{
    public string DataDir { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }

    public WorldGame()
    {
        Log.ToConsole = false;
        DataDir = Directory.CreateTempSubdirectory("tt-world").FullName;
        Platform.SetDataFolder(DataDir);
        Platform.IsDevelopmentBuild = false;
        LaunchOptions.Current = new LaunchOptions { DataDir = DataDir, Headless = true };
        Settings.Load(DataDir);
        Preferences.Open(DataDir);
        ComponentTypes.AddAssembly(typeof(Loading).Assembly);
        SceneManager.ResetEvents();
        Resources.ClearCache();
        PlayerData.ResetStatics();
        Time.timeScale = 1f;
        Runtime = new Runtime();
        Host = new HeadlessHost(Runtime);
        if (SceneManager.LoadSceneNow("Boot") == null) throw new InvalidOperationException("the first scene failed to load");
        Assert.True(StepUntil(() => MenuController.instance != null), "the menu never opened");
    }

    /// <summary>Selects a mission and loads its pack's level scene.</summary>
    public void StartMission(int pack, int chapter, int mission)
    {
        PlayerData.missionPack = pack;
        PlayerData.missionSubpack = chapter;
        PlayerData.missionLevel = mission;
        var scene = PlayerData.levelPackInformation.levelPackInfo[pack].SceneName;
        if (SceneManager.LoadSceneNow(scene) == null) throw new InvalidOperationException("scene failed to load: " + scene);
        Step();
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

    public void Dispose()
    {
        Runtime.Shutdown();
        Preferences.OpenInMemory();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
