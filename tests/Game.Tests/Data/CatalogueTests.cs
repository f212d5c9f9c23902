/*
 * Checks the car and level pack catalogues in two ways: as shipped, loaded from resources, and as
 * small hand-built lists that pin down lookup and reset rules. The shipped-data tests guard
 * content that is edited by hand, such as order, prices and chapter counts. The hand-built ones
 * hold duplicates and values off the default, so that a wrong match or a reset reaching too far
 * shows up. Only the selection test needs a running game, because the selection lives in
 * PlayerData.
 */
using TaigaEngine;
using Xunit;

namespace Game.Tests.Data;

public class CatalogueTests
{
    /// <summary>
    /// The name is the type's own text, which is what lets the reset test expect "Hammer"
    /// afterwards.
    /// </summary>
    static CarInfo Car(CarType t, bool current = false, bool bought = false) => new() { name = t.ToString(), type = t, current = current, Bougth = bought };

    /// <summary>
    /// The list must match the CarType enum in its value order, so a new type needs a catalogue
    /// entry at the same place.
    /// </summary>
    [Fact]
    public void CarCatalogue_FromResources_ListsEveryModelInOrder_FirstFree_PricesAndStatsRising()
    {
        var cat = Resources.Load<CarInformation>("Data/CarInfo");
        Assert.NotNull(cat);
        Assert.Equal(Enum.GetValues<CarType>(), cat.carInfo.Select(c => c.type));
        Assert.All(cat.carInfo, c => Assert.False(string.IsNullOrWhiteSpace(c.name)));
        var first = cat.carInfo[0];
        Assert.True(first.Bougth && first.current && first.Priсe == 0);
        Assert.Single(cat.carInfo, c => c.current);
        for (int i = 1; i < cat.carInfo.Count; i++)
        {
            var (a, b) = (cat.carInfo[i - 1], cat.carInfo[i]);
            // The price has to rise strictly from car to car, while each stat may stay level but
            // not drop.
            Assert.True(b.Priсe > a.Priсe && b.engineOriginal >= a.engineOriginal && b.brakeOriginal >= a.brakeOriginal && b.steerOriginal >= a.steerOriginal, b.name);
            Assert.False(b.Bougth);
        }
        Assert.InRange(cat.carInfo[^1].Priсe, 20000, 30000);
    }

    /// <summary>
    /// The first three packs need two chapters or more, each with at least 8 missions and only the
    /// first unlocked. The downloadable pack must hold exactly one chapter, of 8.
    /// </summary>
    [Fact]
    public void PackCatalogue_FromResources_HasBuiltInPacksAndOneDownloadablePack()
    {
        var cat = Resources.Load<LevelPackInformation>("Data/level_pack_information");
        Assert.NotNull(cat);
        var packs = cat.levelPackInfo;
        Assert.Equal(["Level_Forest", "Level_Village", "Level_Winter", "Level_Canyon"], packs.Select(p => p.SceneName));
        Assert.Equal([false, false, false, true], packs.Select(p => p.isDLC));
        Assert.True(packs[0].isAvailable);
        foreach (var p in packs.Take(3))
        {
            Assert.True(p.levelSubpackInfo.Count >= 2, p.SceneName);
            Assert.All(p.levelSubpackInfo, s => Assert.True(s.highestLevel >= 8 && s.currentHighestLevel == 1));
        }
        Assert.Equal(8, Assert.Single(packs[3].levelSubpackInfo).highestLevel);
    }

    /// <summary>
    /// Ford is listed twice and two cars are current, so list order decides: index 1 is the first
    /// current car and index 0 the first Ford. No match gives null, not an exception.
    /// </summary>
    [Fact]
    public void CurrentCar_And_GetCarOfType_TakeTheFirstMatchInListOrder()
    {
        var cat = new CarInformation { carInfo = [Car(CarType.Ford), Car(CarType.Hammer, current: true), Car(CarType.Ford, current: true)] };
        Assert.Same(cat.carInfo[1], cat.currentCar);
        Assert.Same(cat.carInfo[0], cat.GetCarOfType(CarType.Ford));
        Assert.Null(cat.GetCarOfType(CarType.Patriot));
        foreach (var c in cat.carInfo) c.current = false;
        Assert.Null(cat.currentCar);
    }

    /// <summary>
    /// The first car starts neither bought nor current, so Clear has to set its flags as well as
    /// drop those of the others. Price, original stats and name belong to the catalogue and must
    /// survive.
    /// </summary>
    [Fact]
    public void CarClear_LeavesOnlyTheFirstCarBoughtAndCurrent_AndKeepsCatalogueData()
    {
        var cars = new List<CarInfo> { Car(CarType.UAZ_stock), Car(CarType.Ford, true, true), Car(CarType.Hammer, true, true) };
        cars[2].Priсe = 5000;
        cars[2].engineOriginal = 11;
        cars[2].EngineUpgrade = cars[2].BrakeUpgrade = cars[2].SteerUpgrade = 7;
        var cat = new CarInformation { carInfo = cars };
        cat.Clear();
        Assert.Equal([true, false, false], cars.Select(c => c.Bougth));
        Assert.Equal([true, false, false], cars.Select(c => c.current));
        Assert.All(cars, c => Assert.Equal(0, c.EngineUpgrade + c.BrakeUpgrade + c.SteerUpgrade));
        Assert.Equal((5000, 11, "Hammer"), (cars[2].Priсe, cars[2].engineOriginal, cars[2].name));
    }

    /// <summary>
    /// The three chapters start at 6, 5 and 4, so the result 1, 5, 4 shows that nothing beyond the
    /// first was touched. The capture opens before Clear so that its log line is caught.
    /// </summary>
    [Fact]
    public void PackClear_ResetsOnlyTheFirstChapterOfTheFirstPack_AndLogsIt()
    {
        var cat = new LevelPackInformation
        {
            levelPackInfo =
            [
                new() { isAvailable = true, levelSubpackInfo = [new() { highestLevel = 8, currentHighestLevel = 6 }, new() { highestLevel = 8, currentHighestLevel = 5 }] },
                new() { isAvailable = true, levelSubpackInfo = [new() { highestLevel = 8, currentHighestLevel = 4 }] },
            ],
        };
        using var log = Log.Capture();
        cat.Clear();
        Assert.Equal(1, cat.levelPackInfo[0].levelSubpackInfo[0].currentHighestLevel);
        Assert.Equal(5, cat.levelPackInfo[0].levelSubpackInfo[1].currentHighestLevel);
        Assert.Equal(4, cat.levelPackInfo[1].levelSubpackInfo[0].currentHighestLevel);
        Assert.True(cat.levelPackInfo[1].isAvailable);
        Assert.True(log.Contains("levelPackInfo[0].levelSubpackInfo[0].currentHighestLevel = 1"));
    }

    [Fact]
    public void NewChapter_StartsWithOneUnlockedMissionOfNone()
    {
        var s = new LevelSubpackInfo();
        Assert.Equal((1, 0), (s.currentHighestLevel, s.highestLevel));
    }

    [Fact]
    public void SelectedPackAndChapter_FollowTheProfileSelection()
    {
        // The selection is the run's profile's.
        using var game = new TestGame();
        // Only the chapter at index 1 of the pack at index 1 holds 3, so reading 3 proves that
        // both selections count from zero and are both followed.
        var cat = new LevelPackInformation { levelPackInfo = [new(), new() { levelSubpackInfo = [new(), new() { highestLevel = 3 }] }] };
        PlayerData.missionPack = 1;
        PlayerData.missionSubpack = 1;
        Assert.Equal(3, cat.CurrentLevelPackInfo.CurrentLevelSubpackInfo.highestLevel);
    }
}
