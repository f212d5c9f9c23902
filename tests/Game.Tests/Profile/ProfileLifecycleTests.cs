/*
 * Checks what a profile holds on its very first start and what it keeps over a restart. Both tests
 * work through the static PlayerData and a ProfileGame with its own data folder. Restart saves,
 * clears the statics and loads again, so values seen afterwards have come from disk.
 */
using TaigaEngine;
using Xunit;

namespace Game.Tests.Profile;

public class ProfileLifecycleTests
{
    /// <summary>
    /// Only the starting gold depends on the development build flag; the other defaults are the
    /// same in both rows.
    /// </summary>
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
        // The fallback of -1 tells a missing key from a stored 0, which is the expected value in
        // the second row.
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

        // The component from before the restart belongs to a runtime that has ended, so p must be
        // replaced by the new one.
        p = g.Restart();

        Assert.Equal(4321, PlayerData.Gold);
        var c = PlayerData.carInformation.carInfo[3];
        // BrakeUpgrade was left alone and has to stay 0 between 4 and 10, which would show
        // upgrades being stored in each other's place.
        Assert.Equal((true, 4, 0, 10), (c.Bougth, c.EngineUpgrade, c.BrakeUpgrade, c.SteerUpgrade));
        Assert.Equal("Brute", c.name);
        Assert.True(PlayerData.levelPackInformation.levelPackInfo[1].isAvailable);
        Assert.Equal(6, PlayerData.levelPackInformation.levelPackInfo[0].levelSubpackInfo[1].currentHighestLevel);
        Assert.Equal((3, false, 2, true), (p.currentCar, p.needTutor, PlayerData.steeringType, PlayerData.isLoadedFromGame));
    }
}
