/*
 * Pins down what PlayerData stores and when: the defaults of a first start, the round trip through
 * quit and restart, and reloads within a run. The tests change PlayerData directly, let SaveData
 * or the quit inside Restart write the state, and compare what the next load brings back. The
 * state is partly static and partly on the instance, so a test that needs instance values after a
 * restart takes the profile that Restart returns.
 */
using TaigaEngine;
using Xunit;

namespace Game.Tests.Data;

public class ProfileLifecycleTests
{
    [Theory]
    [InlineData(true, 100500)]
    [InlineData(false, 0)]
    public void FirstStart_WritesDefaults_GoldKeyAndSaveFile(bool dev, int gold)
    {
        using var g = new ProfileGame(dev);
        var p = g.StartProfile();
        Assert.Same(p, PlayerData.instance);
        Assert.Equal(gold, PlayerData.Gold);
        Assert.True(p.needTutor);
        Assert.False(PlayerData.menuSteeringChoose);
        var cars = PlayerData.carInformation.carInfo;
        Assert.Equal(10, cars.Count);
        Assert.Single(cars, c => c.Bougth);
        Assert.Same(cars[0], PlayerData.carInformation.currentCar);
        Assert.True(cars[0].Bougth);
        Assert.Equal(1, PlayerData.levelPackInformation.levelPackInfo[0].levelSubpackInfo[0].currentHighestLevel);
        // The fallback of -1 tells a missing key from a stored 0, which is what the non-dev row
        // expects.
        Assert.Equal(gold, Preferences.GetInt("GoldCurrent", -1));
        Assert.True(File.Exists(g.SaveFile));
        Assert.Equal(g.SaveFile, p.SaveFilePath);
    }

    [Fact]
    public void Progress_SurvivesRestarts()
    {
        using var g = new ProfileGame();
        var p = g.StartProfile();
        PlayerData.Gold = 4321;
        var cars = PlayerData.carInformation.carInfo;
        cars[3].Bougth = true;
        cars[3].EngineUpgrade = 4;
        cars[3].SteerUpgrade = 10;
        PlayerData.levelPackInformation.levelPackInfo[1].isAvailable = true;
        PlayerData.levelPackInformation.levelPackInfo[0].levelSubpackInfo[1].currentHighestLevel = 6;
        p.currentCar = 3;
        p.needTutor = false;
        PlayerData.steeringType = 2;
        PlayerData.isLoadedFromGame = true;

        // No SaveData call comes before this: the quit inside Restart has to save. p is reassigned
        // because currentCar and needTutor belong to the new instance.
        p = g.Restart();

        Assert.Equal(4321, PlayerData.Gold);
        var c = PlayerData.carInformation.carInfo[3];
        Assert.Equal((true, 4, 0, 10), (c.Bougth, c.EngineUpgrade, c.BrakeUpgrade, c.SteerUpgrade));
        Assert.Equal("Brute", c.name);
        Assert.True(PlayerData.levelPackInformation.levelPackInfo[1].isAvailable);
        Assert.Equal(6, PlayerData.levelPackInformation.levelPackInfo[0].levelSubpackInfo[1].currentHighestLevel);
        Assert.Equal((3, false, 2, true), (p.currentCar, p.needTutor, PlayerData.steeringType, PlayerData.isLoadedFromGame));
    }
}

public class ProfileStartsTests
{
    /// <summary>
    /// Start one stores the key and loses it to the defaults, start two stores it for good, and
    /// start three is the first to find it, so the reward shows from then on.
    /// </summary>
    [Fact]
    public void NotFirstTime_DailyRewardAtStartOnlyFromTheThirdStart()
    {
        using var g = new ProfileGame();
        g.StartProfile();
        Assert.False(PlayerData.DailyRewardShowAtStart);
        // The first start's defaults wiped the key it had just stored.
        Assert.False(Preferences.HasKey("NotFirstTime"));
        g.Restart();
        Assert.False(PlayerData.DailyRewardShowAtStart);
        Assert.True(Preferences.HasKey("NotFirstTime"));
        g.Restart();
        Assert.True(PlayerData.DailyRewardShowAtStart);
        g.Restart();
        Assert.True(PlayerData.DailyRewardShowAtStart);
    }

    /// <summary>
    /// The handler is attached before the profile starts, so the first load is covered too. Setting
    /// 0 over 0 still counts, which makes two events; the save and reload add none.
    /// </summary>
    [Fact]
    public void Gold_SetterAlwaysRaisesTheEvent_LoadingRaisesNothing()
    {
        using var g = new ProfileGame();
        int raised = 0;
        PlayerData.OnGoldChanged += () => raised++;
        var p = g.StartProfile();
        Assert.Equal(0, raised);
        PlayerData.Gold = 0;
        PlayerData.Gold = 5;
        Assert.Equal((2, 5), (raised, PlayerData.gold));
        p.SaveData();
        p.LoadData();
        Assert.Equal((2, 5), (raised, PlayerData.Gold));
    }

    [Fact]
    public void SecondProfile_RemovesItself_AndLeavesTheFirstUntouched()
    {
        using var g = new ProfileGame();
        var first = g.StartProfile();
        PlayerData.Gold = 77;
        var cars = PlayerData.carInformation.carInfo;
        var second = g.StartProfile();
        // One frame runs before the check, so the test does not require the second profile to
        // vanish at once.
        g.Step();
        Assert.True(second == null);
        Assert.True(first != null);
        Assert.Same(first, PlayerData.instance);
        Assert.Same(cars, PlayerData.carInformation.carInfo);
        Assert.Equal(77, PlayerData.Gold);
    }

    [Fact]
    public void Profile_SurvivesSceneLoads()
    {
        using var g = new ProfileGame();
        var p = g.StartProfile();
        SceneManager.LoadSceneNow("Menu");
        g.Step(2);
        Assert.True(p != null);
        Assert.Same(p, SceneObject.FindComponent<PlayerData>());
    }

    [Fact]
    public void ErasedPreferences_MakeTheNextLoadAFirstStart()
    {
        using var g = new ProfileGame();
        var p = g.StartProfile();
        PlayerData.Gold = 900;
        PlayerData.carInformation.carInfo[5].Bougth = true;
        PlayerData.levelPackInformation.levelPackInfo[0].levelSubpackInfo[0].currentHighestLevel = 7;
        p.needTutor = false;
        p.SaveData();
        // The save file stays on disk with car 5 and level 7 in it, yet after this deliberate
        // erase the load must start over and ignore it. A preferences file lost between runs is
        // treated differently and keeps the progress.
        Preferences.DeleteAll();
        p.LoadData();
        Assert.Equal(0, PlayerData.Gold);
        Assert.True(p.needTutor);
        Assert.False(PlayerData.carInformation.carInfo[5].Bougth);
        Assert.Equal(1, PlayerData.levelPackInformation.levelPackInfo[0].levelSubpackInfo[0].currentHighestLevel);
        // A second load shows that the defaults also replaced the old save on disk, not just the
        // state in memory.
        p.LoadData();
        Assert.False(PlayerData.carInformation.carInfo[5].Bougth);
    }

    [Fact]
    public void GoldKeyWithoutSaveFile_KeepsTheGold_AndWritesTheFileFromTheCatalogues()
    {
        using var g = new ProfileGame();
        g.StartProfile();
        PlayerData.Gold = 1234;
        PlayerData.carInformation.carInfo[1].Bougth = true;
        // The reverse case: the quit has stored the gold, then only the save file goes. Car 1 is
        // lost with it, the gold stays, and no recovery is announced.
        g.Restart(() => File.Delete(g.SaveFile));
        Assert.Equal(1234, PlayerData.Gold);
        Assert.False(PlayerData.carInformation.carInfo[1].Bougth);
        Assert.True(File.Exists(g.SaveFile));
        Assert.Null(PlayerData.RecoveryMessage);
    }

    [Fact]
    public void StoredPackList_ReplacesTheCatalogueWhateverTheResourceHolds()
    {
        using var g = new ProfileGame();
        var p = g.StartProfile();
        var packs = PlayerData.levelPackInformation.levelPackInfo;
        // Keeps the first two packs; with four in the list, RemoveRange(2, 2) drops the rest. A
        // list cut short like this must load as it is.
        packs.RemoveRange(2, packs.Count - 2);
        p.SaveData();
        var before = packs[0];
        p.LoadData();
        Assert.Equal(["Level_Forest", "Level_Village"], PlayerData.levelPackInformation.levelPackInfo.Select(x => x.SceneName));
        // A reload hands out new records; references kept from before are no longer in the catalogue.
        Assert.DoesNotContain(before, PlayerData.levelPackInformation.levelPackInfo);
        g.Restart();
        Assert.Equal(2, PlayerData.levelPackInformation.levelPackInfo.Count);
    }

    [Fact]
    public void SetSteeringType_SavesAtOnce()
    {
        using var g = new ProfileGame();
        var p = g.StartProfile();
        p.SetSteeringType(3);
        // Changes memory only; the 3 can come back from LoadData only if SetSteeringType stored it
        // itself.
        PlayerData.steeringType = 1;
        p.LoadData();
        Assert.Equal(3, PlayerData.steeringType);
    }
}
