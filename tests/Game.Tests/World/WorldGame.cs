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
        DataDir = Directory.CreateTempSubdirectory("tt-world").FullName;
        Runtime = TestGame.StartRun(DataDir, dev: false);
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
    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Host.StepUntil(condition, maxFrames);

    public void Dispose()
    {
        RunContext.End(Runtime);
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
