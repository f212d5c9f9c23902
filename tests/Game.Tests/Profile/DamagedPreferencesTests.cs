/*
 * Checks that a torn preferences file costs the player only the gold, while cars and mission
 * progress come back from the separate save file.
 */
using Xunit;

namespace Game.Tests.Profile;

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

        // The file is torn after the quit has saved and before the new start reads it, so the
        // damage is what gets loaded.
        g.Restart(() => File.WriteAllText(Path.Combine(g.DataDir, TaigaEngine.Preferences.FileName), "{ torn"));

        Assert.True(PlayerData.carInformation.carInfo[2].Bougth);
        Assert.Equal(5, PlayerData.levelPackInformation.levelPackInfo[0].levelSubpackInfo[0].currentHighestLevel);
        Assert.Equal(0, PlayerData.Gold); // only the preferences held it
        Assert.Contains("gold could not be recovered", PlayerData.RecoveryMessage);
    }
}
