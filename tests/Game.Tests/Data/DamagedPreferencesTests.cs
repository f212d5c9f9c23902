/*
 * Damages the preferences file between two runs and checks that cars, missions and gold come back
 * and that the player is told. Each test changes the profile, has Restart run the damage after the
 * old run's quit and before the next start, then reads PlayerData and its RecoveryMessage.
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

        // Nothing is saved by hand here: the quit inside Restart writes the gold, car and mission
        // set above before the file is torn.
        g.Restart(() => File.WriteAllText(Path.Combine(g.DataDir, TaigaEngine.Preferences.FileName), "{ torn"));

        Assert.True(PlayerData.carInformation.carInfo[2].Bougth);
        Assert.Equal(5, PlayerData.levelPackInformation.levelPackInfo[0].levelSubpackInfo[0].currentHighestLevel);
        // The preferences keep a backup: the file before the last write, which the quit's save made.
        Assert.Equal(900, PlayerData.Gold);
        Assert.Contains("restored from its backup", PlayerData.RecoveryMessage);
    }

    [Theory]
    [InlineData("value", "restored from its backup")]
    [InlineData("key", "restored from its backup")]
    [InlineData("backup only", "cars, missions and gold were kept")]
    public void PreferencesWithAByteThatIsNoUtf8_AreSetAside_AndTheProgressAndGoldKept(string where, string told)
    {
        using var g = new ProfileGame();
        g.StartProfile();
        PlayerData.Gold = 900;
        PlayerData.carInformation.carInfo[2].Bougth = true;
        PlayerData.instance!.SaveData();
        var file = Path.Combine(g.DataDir, TaigaEngine.Preferences.FileName);

        g.Restart(() =>
        {
            // The whole store as the game wrote it, with one stray byte in it.
            var bytes = File.ReadAllBytes(file).ToList();
            // The byte 0xFF cannot occur in UTF-8, and it goes into the entry's name or its value.
            // The entry ends in a comma and lands right after the opening brace, so the rest is
            // still well-formed JSON and only the stray byte is wrong.
            byte[] entry = where == "key" ? [.. "\"N"u8, 0xFF, .. "\": {\"t\": \"i\", \"v\": 1},"u8] : [.. "\"N\": {\"t\": \"s\", \"v\": \""u8, 0xFF, .. "\"},"u8];
            bytes.InsertRange(bytes.IndexOf((byte)'{') + 1, entry);
            // With the main file gone and the backup damaged, no readable preferences are left, so
            // the 900 gold has to come from outside them.
            if (where == "backup only")
            {
                File.Delete(file);
                File.WriteAllBytes(file + TaigaEngine.Preferences.BackupSuffix, [.. bytes]);
            }
            else File.WriteAllBytes(file, [.. bytes]);
        });

        Assert.True(PlayerData.carInformation.carInfo[2].Bougth);
        Assert.Equal(900, PlayerData.Gold);
        Assert.Contains(told, PlayerData.RecoveryMessage);
        // The pattern covers the main file and the backup alike, and exactly one of them may be
        // set aside.
        Assert.Single(Directory.GetFiles(g.DataDir, "preferences.json*.damaged-*"));
        // The next start is a clean one.
        g.Restart();
        Assert.Equal(900, PlayerData.Gold);
        Assert.Null(PlayerData.RecoveryMessage);
    }
}
