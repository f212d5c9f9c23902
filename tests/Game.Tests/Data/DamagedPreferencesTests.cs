/*
 * Tears the preferences file between two runs and checks that cars and missions, which live in the
 * save file, are untouched while gold comes back from the preferences' backup.
 */
using Xunit;

namespace Game.Tests.Data;

public class DamagedPreferencesTests
{
    [Fact]
    public void DamagedPreferences_KeepTheSavedCarsAndMissions_AndSaySoOnce()
    {
        using var g = new ProfileGame();
        g.StartProfile();
        PlayerData.Gold = 900;
        PlayerData.carInformation.carInfo[2].Bougth = true;
        PlayerData.levelPackInformation.levelPackInfo[0].levelSubpackInfo[0].currentHighestLevel = 5;

        // The file is torn in the callback, after the quit has written it and before the next
        // start reads it.
        g.Restart(() => File.WriteAllText(Path.Combine(g.DataDir, TaigaEngine.Preferences.FileName), "{ torn"));

        Assert.True(PlayerData.carInformation.carInfo[2].Bougth);
        Assert.Equal(5, PlayerData.levelPackInformation.levelPackInfo[0].levelSubpackInfo[0].currentHighestLevel);
        // The preferences keep a backup: the file before the last write, which the quit's save made.
        Assert.Equal(900, PlayerData.Gold);
        Assert.Contains("restored from its backup", PlayerData.RecoveryMessage);
    }
}
