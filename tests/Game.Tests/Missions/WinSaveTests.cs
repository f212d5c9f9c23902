using Game.Tests.Data;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Missions;

/// <summary>
/// A won mission and the disk: the win is one change written once, a kill at any moment of its save keeps all
/// of it or none, and a disk that refuses the write costs neither the win nor the game.
/// </summary>
public class WinSaveTests
{
    sealed class Probe : Collider;

    static void Finish(MiniLevel level) =>
        level.Marker.GetComponent<FinishMission>()!.OnTriggerEnter(new SceneObject("CarBody") { tag = "Player" }.AddComponent<Probe>());

    static string SaveOf(MiniLevel level) => level.Profile.SaveFilePath;

    /// <summary>What the save file and its check on disk hold: the chapter's unlocked count, the gold written with it, the next pack's state.</summary>
    static (int unlocked, int gold, bool nextPackOpen) OnDisk(MiniLevel level)
    {
        Assert.True(SaveFile.TryRead(SaveOf(level), out var d, out var problem, out var written), problem);
        Assert.NotNull(written);
        return (d!.levelPackInfo[0].levelSubpackInfo[0].currentHighestLevel, written!.gold, d.levelPackInfo[1].isAvailable);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)] // the chapter's last mission also opens the next region
    public void Win_WritesTheSaveFileAndThePreferencesOnce(int mission)
    {
        using var level = new MiniLevel();
        int missions = level.Chapter.highestLevel;
        level.Chapter.currentHighestLevel = mission + 1;
        PlayerData.levelPackInformation.levelPackInfo[1].isAvailable = false;
        level.Profile.SaveData();
        // The day's reward is checked at the win too, and its marks are written with the win.
        new SceneObject("DailyReward").AddComponent<Tarn.Plugins.DailyReward.DailyRewardScript>();
        level.Start(mission: mission);
        level.Tasks.flag = true;
        // What was saved before the finish is on disk first, so only the win's writes are counted.
        Preferences.WaitForWrites();
        int gold = PlayerData.Gold, saves = 0, preferences = 0;
        SaveFile.AtStep = step => { if (step == "replaced") saves++; };
        Preferences.BeforeRename = () => Interlocked.Increment(ref preferences);

        Finish(level);
        // The preferences are written by their own writer: count once it is done.
        Preferences.WaitForWrites();

        Assert.Equal(1, saves);
        Assert.Equal(1, Volatile.Read(ref preferences));
        bool last = mission + 1 == missions;
        Assert.Equal((Math.Min(mission + 2, missions), gold + MissionReward.For(mission), last), OnDisk(level));
    }

    // Where the kill lands, and the mission won: 6 opens the chapter's last mission, 7 (the last) the next region.
    public static TheoryData<string, int> KillPoints()
    {
        var data = new TheoryData<string, int>();
        foreach (var at in new[] { "written", "checked", "backed up", "replaced", "preferences" })
            foreach (var mission in new[] { 6, 7 }) data.Add(at, mission);
        return data;
    }

    [Theory]
    [MemberData(nameof(KillPoints))]
    public void KillWhileAWinIsSaved_StartsWithAllOfTheWinOrNone(string at, int mission)
    {
        using var level = new MiniLevel();
        level.Chapter.currentHighestLevel = mission + 1;
        PlayerData.levelPackInformation.levelPackInfo[1].isAvailable = false;
        PlayerData.Gold = 1000;
        level.Profile.SaveData();
        level.Start(mission: mission);
        // The kill: nothing after this moment of the save reaches the disk.
        if (at == "preferences") Preferences.BeforeRename = () => throw new IOException("killed");
        else SaveFile.AtStep = step => { if (step == at) throw new IOException("killed"); };
        try { Finish(level); }
        catch (IOException) { } // the process is gone wherever the kill landed

        SaveFile.AtStep = null;
        Preferences.BeforeRename = null;

        RunContext.End(level.Game.Runtime);
        var restarted = TestGame.StartRun(level.Game.DataDir, dev: false);
        try
        {
            new SceneObject("Profile").AddComponent<PlayerData>();
            var chapter = PlayerData.levelPackInformation.levelPackInfo[0].levelSubpackInfo[0];
            bool won = at is "replaced" or "preferences";
            Assert.Equal(won ? 1000 + MissionReward.For(mission) : 1000, PlayerData.Gold);
            Assert.Equal(won ? 8 : mission + 1, chapter.currentHighestLevel);
            Assert.Equal(won && mission == 7, PlayerData.levelPackInformation.levelPackInfo[1].isAvailable);
        }
        finally { RunContext.End(restarted); }
    }

    [Theory]
    [MemberData(nameof(SaveWriteFailureTests.Failures), MemberType = typeof(SaveWriteFailureTests))]
    public void WinOnADiskThatRefusesTheSave_IsShownAndPaid_ToldOnce_AndSavedWhenTheDiskRecovers(string failure)
    {
        using var level = new MiniLevel().Start(mission: 1);
        var line = new SceneObject("SaveNotice");
        line.transform.SetParent(level.Win.sceneObject.transform, false);
        line.SetActive(false);
        var notice = level.Win.sceneObject.AddComponent<UnsavedNotice>();
        notice.notice = line.AddComponent<Text>();
        int gold = PlayerData.Gold;
        var before = OnDisk(level);
        SaveWriteFailureTests.Break(SaveOf(level), failure);
        using var log = Log.Capture();

        Finish(level);

        Assert.True(level.Win.sceneObject.activeSelf);
        Assert.Equal(gold + MissionReward.For(1), PlayerData.Gold);
        Assert.Equal(3, level.Chapter.currentHighestLevel);
        Assert.True(PlayerData.Unsaved);
        Assert.Equal(PlayerData.SaveFailedMessage, PlayerData.RecoveryMessage);
        Assert.Equal(before, OnDisk(level));
        level.Game.Step();
        Assert.True(line.activeInHierarchy);
        Assert.Equal(notice.unsavedText, notice.notice.text);
        Assert.Null(PlayerData.RecoveryMessage); // told on the win panel, not again in the menu

        // Retries, further saves and the reload every scene start makes keep the win and tell nothing new.
        level.Game.Step((int)(3 * PlayerData.SaveRetrySeconds * 60));
        level.Profile.SaveData();
        level.Profile.LoadData();
        Assert.Equal(gold + MissionReward.For(1), PlayerData.Gold);
        Assert.Equal(3, level.Chapter.currentHighestLevel);
        Assert.Null(PlayerData.RecoveryMessage);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Could not write the save file", StringComparison.Ordinal));
        // The next win's panel still says this win is not kept, with no second popup.
        var nextPanel = new SceneObject("NextWinPanel").AddComponent<UnsavedNotice>();
        nextPanel.notice = new SceneObject("Line").AddComponent<Text>();
        level.Game.Step();
        Assert.Equal(nextPanel.unsavedText, nextPanel.notice.text);
        Assert.Null(PlayerData.RecoveryMessage);
        Assert.Equal(before, OnDisk(level));

        SaveWriteFailureTests.Mend(SaveOf(level));
        Assert.True(level.Game.StepUntil(() => !PlayerData.Unsaved, (int)(2 * PlayerData.SaveRetrySeconds * 60)), "no retry saved the win");
        Assert.Equal((3, gold + MissionReward.For(1), before.nextPackOpen), OnDisk(level));
        Assert.True(log.Contains("written again"));
        Assert.Null(PlayerData.RecoveryMessage);
        level.Game.Step();
        Assert.Equal(notice.savedText, notice.notice.text);
    }

    [Fact]
    public void WinOnADiskThatRefusesTheSave_ThenAReplayWatched_KeepsTheWinAndNotTheReplaysRun()
    {
        using var level = new MiniLevel().Start(mission: 1);
        var car = PlayerData.carInformation.carInfo[0];
        SaveWriteFailureTests.Break(SaveOf(level), "full disk");
        Finish(level);
        int won = PlayerData.Gold;

        // A watch: nothing is written while it runs, its run pays and tunes the car for itself, and its end
        // reopens the preferences and reloads the profile.
        Preferences.Frozen = true;
        car.EngineUpgrade = 7;
        PlayerData.Commit(() => PlayerData.Gold += 999);
        level.Game.Step((int)(2 * PlayerData.SaveRetrySeconds * 60));
        Preferences.Frozen = false;
        Preferences.Open(level.Game.DataDir);
        level.Profile.LoadData();

        Assert.Equal(won, PlayerData.Gold);
        Assert.Equal(0, PlayerData.carInformation.carInfo[0].EngineUpgrade);
        Assert.Equal(3, level.Chapter.currentHighestLevel);
        Assert.True(PlayerData.Unsaved);

        SaveWriteFailureTests.Mend(SaveOf(level));
        Assert.True(level.Game.StepUntil(() => !PlayerData.Unsaved, (int)(2 * PlayerData.SaveRetrySeconds * 60)), "no retry saved the win");
        Assert.Equal((3, won, false), OnDisk(level));
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("Next")]
    public void WinScreenButtons_OnADiskThatRefusesTheSave_StillLoadTheirScene(string button)
    {
        using var level = new MiniLevel().Start(mission: 1);
        Finish(level);
        SaveWriteFailureTests.Break(SaveOf(level), "full disk");
        using var log = Log.Capture();

        if (button == "Menu") level.Manager.Menu();
        else level.Manager.NextLevel();

        Assert.True(level.Game.StepUntil(() => log.Contains("Scene loaded: "), 600), string.Join("\n", log.Entries));
    }
}
