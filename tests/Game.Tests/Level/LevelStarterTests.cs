/*
 * Presses the buttons that leave a level, then watches which scene becomes active, and also covers
 * starts that fail. The first two tests begin mission 0:0:0 and keep the active scene object, so
 * that a reload can be told from a level that never left. The pack test calls the starter directly
 * and collects its failure message through a callback.
 */
using Game.Tests.World;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Level;

/// <summary>Every way out of a level goes through one starter: the backdrop shows, and a failed start says so and gives the level back.</summary>
public class LevelStarterTests
{
    static bool Shown(string name) => SceneObject.Find(name) is { } o && o.activeInHierarchy;

    /// <summary>The ways out a player has: the pause menu's buttons and the win screen's.</summary>
    [Theory]
    [InlineData("pause", "PauseRestartButton", "Level_Forest", 0)]
    [InlineData("pause", "PauseMenuButton", "Menu", 0)]
    [InlineData("win", "NextButton", "Level_Forest", 1)]
    [InlineData("win", "WinRestartButton", "Level_Forest", 0)]
    [InlineData("win", "WinMenuButton", "Menu", 0)]
    public void LeavingALevel_ShowsTheBackdrop_ThenTheNextSceneReplacesIt(string from, string button, string next, int mission)
    {
        using var game = new WorldGame();
        game.StartMission(0, 0, 0);
        var level = SceneManager.GetActiveScene();
        if (from == "win") GameManager.instance!.taskController!.CompleteMission();
        else UiTest.TapOrThrow("PauseButton");
        // The tap is tried again on each step, up to 120, because the panel holding the button may
        // need some frames to open; lastError then tells why the last try missed.
        Assert.True(game.StepUntil(() => UiTest.Tap(button), 120), UiTest.lastError);
        Assert.True(Shown("LoadingBack"));
        // The scene object is compared, not its name: a restart goes from Level_Forest to
        // Level_Forest, so only a new object proves the change.
        Assert.True(game.StepUntil(() => SceneManager.GetActiveScene() != level, 60));
        Assert.Equal(next, SceneManager.GetActiveScene().name);
        Assert.Equal(mission, PlayerData.missionLevel);
    }

    [Fact]
    public void LevelThatCannotLoad_SaysSoOnTheBackdrop_ThenGivesTheLevelBack()
    {
        using var game = new WorldGame();
        game.StartMission(0, 0, 0);
        var level = SceneManager.GetActiveScene();
        // Renamed only once the level is running, so the first load succeeds and the restart is
        // what meets the missing scene.
        PlayerData.levelPackInformation.levelPackInfo[0].SceneName = "NoSuchLevel";
        using var log = Log.Capture();
        GameManager.instance!.Restart();
        game.Step(5);
        Assert.True(log.Contains("NoSuchLevel could not be loaded", LogLevel.Error));
        Assert.Equal("This region could not be loaded. Please choose another one.", UiTest.GetText("LoadingText"));
        Assert.True(game.StepUntil(() => !Shown("LoadingBack"), 300));
        Assert.Same(level, SceneManager.GetActiveScene());
    }

    [Theory]
    [InlineData("not downloaded")]
    [InlineData("damaged")]
    public void DownloadablePackThatCannotOpen_FailsAtOnce(string kind)
    {
        using var game = new WorldGame();
        var dlc = DLCSystem.DLCManager.Instance;
        dlc.Init();
        var pack = PlayerData.levelPackInformation.levelPackInfo.First(p => p.isDLC);
        if (kind == "damaged")
        {
            // A file does exist at the pack's path here, but it holds text, so this case fails on
            // opening it and not on its absence.
            var path = dlc.GetDLCPath(pack.SceneName);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "<html>not found</html>");
        }
        string? said = null;
        using var log = Log.Capture();
        LevelStarter.Start(pack, m => said = m);
        // The pack file is opened on a worker thread: a busy machine gets real seconds, not frames.
        Assert.True(game.Host.StepUntilReal(() => said != null, DlcTestGameExtensions.RealWaitSeconds), "the failure was never reported");
        // The first letter is left out so that both "Download" and "download" match under ordinal
        // comparison.
        Assert.Contains("ownload", said, StringComparison.Ordinal);
        Assert.True(log.Contains(pack.SceneName, LogLevel.Error));
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
    }
}
