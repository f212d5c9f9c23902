/*
 * Checks that a profile's progress and gold outlive bad files and interrupted writes. The usual
 * path is that PlayAndQuit leaves a known state on disk, a test alters the save, its check file or
 * the preferences, and a restart through ProfileGame loads what is there. The assertions then read
 * PlayerData's static state, the files set aside, the recovery message and the log. Staged kills
 * throw from the static hooks SaveFile.AtStep and Preferences.BeforeRename, which CrashAndRestart
 * clears. Files have to be changed after the quit, because quitting saves the profile again.
 */
using TaigaEngine;
using Xunit;

namespace Game.Tests.Data;

/// <summary>
/// Save and preferences files that decode but cannot be right, that rotted on disk, that are lost or damaged,
/// and a process that dies in the middle of a purchase.
/// </summary>
public class HostileProfileTests
{
    /// <summary>A profile with progress worth keeping, saved twice (so the backup holds it too), then quit.</summary>
    internal static void PlayAndQuit(ProfileGame g)
    {
        var p = g.StartProfile();
        PlayerData.Gold = 700;
        var cars = PlayerData.carInformation.carInfo;
        cars[3].Bougth = true;
        PlayerData.levelPackInformation.levelPackInfo[0].levelSubpackInfo[0].currentHighestLevel = 5;
        p.SaveData();
        p.SaveData();
        g.Stop();
    }

    /// <summary>
    /// Reads PlayerData's static state, so a profile has to be running. The numbers mirror
    /// PlayAndQuit; change both together.
    /// </summary>
    internal static void AssertProgressKept(int gold = 700)
    {
        Assert.True(PlayerData.carInformation.carInfo[3].Bougth);
        Assert.Equal(5, PlayerData.levelPackInformation.levelPackInfo[0].levelSubpackInfo[0].currentHighestLevel);
        Assert.Equal(gold, PlayerData.Gold);
    }

    /// <summary>
    /// Decodes a fresh copy from disk, so changing it affects neither the running game nor the file
    /// until it is written back with GameDataFormat.Write.
    /// </summary>
    static GameData Stored(ProfileGame g) => GameDataFormat.Read(File.ReadAllBytes(g.SaveFile));

    /// <summary>
    /// Rows carry only names. As a property it is evaluated on access, after Mutations is
    /// initialised, although it is declared above it.
    /// </summary>
    public static TheoryData<string> Implausible => new(Mutations.Keys);

    /// <summary>
    /// The actions change decoded data that can still be encoded, so a check of the values has to
    /// reject the result. Some sit just past a limit: a new profile has 10 cars, indexes 0 to 9, so
    /// currentCar 10 is the first one out of range.
    /// </summary>
    static readonly Dictionary<string, Action<GameData>> Mutations = new()
    {
        ["scene the game lacks"] = d => d.levelPackInfo[0].SceneName = "Level_Foresu",
        ["downloadable pack's scene in a built-in slot"] = d => d.levelPackInfo[0].SceneName = "Level_Canyon",
        ["another built-in pack's scene in the slot"] = d => d.levelPackInfo[0].SceneName = "Level_Winter",
        ["two packs swapped"] = d => (d.levelPackInfo[1], d.levelPackInfo[2]) = (d.levelPackInfo[2], d.levelPackInfo[1]),
        ["built-in pack marked downloadable"] = d => d.levelPackInfo[1].isDLC = true,
        ["downloadable pack marked built in"] = d => d.levelPackInfo[3].isDLC = false,
        ["a chapter the pack lacks"] = d => d.levelPackInfo[0].levelSubpackInfo.Add(new() { highestLevel = 8 }),
        ["a chapter missing"] = d => d.levelPackInfo[2].levelSubpackInfo.RemoveAt(1),
        ["missions the chapter lacks"] = d => d.levelPackInfo[1].levelSubpackInfo[0] = new() { highestLevel = 1000, currentHighestLevel = 500 },
        ["a pack the game lacks after the last"] = d => d.levelPackInfo = [.. d.levelPackInfo, d.levelPackInfo[1]],
        ["unlocked beyond the chapter"] = d => d.levelPackInfo[0].levelSubpackInfo[0].currentHighestLevel = 9,
        ["negative unlocked count"] = d => d.levelPackInfo[1].levelSubpackInfo[1].currentHighestLevel = -1,
        ["negative mission count"] = d => d.levelPackInfo[0].levelSubpackInfo[0].highestLevel = -8,
        ["negative price"] = d => d.cars[2].Priсe = -5000,
        ["negative upgrade"] = d => d.cars[0].BrakeUpgrade = -1,
        ["upgrade past the top"] = d => d.cars[0].EngineUpgrade = 11,
        ["current car past the list"] = d => d.currentCar = 10,
        ["negative current car"] = d => d.currentCar = -1,
        ["steering type unknown"] = d => d.steeringType = 9,
    };

    /// <summary>
    /// The altered file is written after its check file, so it passes for one written by another
    /// tool and its hash does not decide the matter. The load has to reject it on its values, set
    /// it aside and take the backup.
    /// </summary>
    [Theory]
    [MemberData(nameof(Implausible))]
    public void SaveWithValuesThatCannotBeRight_CountsAsDamaged_AndTheBackupIsLoaded(string kind)
    {
        using var g = new ProfileGame();
        PlayAndQuit(g);
        var d = Stored(g);
        Mutations[kind](d);
        var bad = GameDataFormat.Write(d);
        File.WriteAllBytes(g.SaveFile, bad);
        using var log = Log.Capture();

        g.Restart();

        AssertProgressKept();
        Assert.Equal(bad, File.ReadAllBytes(Assert.Single(g.DamagedFiles())));
        Assert.Contains("backup", PlayerData.RecoveryMessage);
        Assert.True(log.Contains("values that cannot be right", LogLevel.Error), string.Join("\n", log.Entries));
        Assert.True(SaveFile.TryRead(g.SaveFile, out _, out var problem), problem);
    }

    [Fact]
    public void BitRotInsideAValue_IsCaughtByTheCheck_WhileAFileWrittenByAnotherToolLoads()
    {
        using var g = new ProfileGame();
        PlayAndQuit(g);
        var d = Stored(g);
        d.cars[3].Priсe += 1; // still a plausible price
        var rotten = GameDataFormat.Write(d);
        // Taken before the write, which would move it. With the old time put back, the file no
        // longer looks newer than its check, and the hash mismatch counts as rot.
        var written = File.GetLastWriteTimeUtc(g.SaveFile);
        File.WriteAllBytes(g.SaveFile, rotten);
        File.SetLastWriteTimeUtc(g.SaveFile, written); // rot does not touch the file's time

        g.Restart();

        AssertProgressKept();
        Assert.Single(g.DamagedFiles());
        Assert.Contains("backup", PlayerData.RecoveryMessage);

        // Another tool writes the file later: no check of ours names it, and it still loads.
        g.Stop();
        var edited = Stored(g);
        edited.cars[6].Bougth = true;
        File.WriteAllBytes(g.SaveFile, GameDataFormat.Write(edited));
        File.SetLastWriteTimeUtc(g.SaveFile, DateTime.UtcNow.AddMinutes(1));
        g.Restart();
        Assert.True(PlayerData.carInformation.carInfo[6].Bougth);
        Assert.Single(g.DamagedFiles());

        // And with no check file at all.
        g.Stop();
        File.Delete(g.SaveFile + SaveFile.CheckSuffix);
        g.Restart();
        Assert.True(PlayerData.carInformation.carInfo[6].Bougth);
        Assert.Null(PlayerData.RecoveryMessage);
    }

    /// <summary>
    /// The names from "written" to "replaced" are SaveFile.AtStep steps. "preferences" fails
    /// through Preferences.BeforeRename, "before the change" skips the purchase, and "after" lets
    /// it finish.
    /// </summary>
    public static TheoryData<string> KillPoints => new() { "before the change", "written", "checked", "backed up", "replaced", "preferences", "after" };

    /// <summary>
    /// The new save taking its place is the turning point. A kill at "written", "checked" or
    /// "backed up" must give back 50,000 gold and no car; from "replaced" on, the car is owned and
    /// the gold is 50,000 minus the price.
    /// </summary>
    [Theory]
    [MemberData(nameof(KillPoints))]
    public void KillDuringAPurchase_StartsWithTheStateBeforeOrAfter_Whole(string at)
    {
        using var g = new ProfileGame();
        var p = g.StartProfile();
        PlayerData.Gold = 50_000;
        p.SaveData();
        var car = PlayerData.carInformation.carInfo[4];
        int price = car.Priсe;
        // A price of zero would make both outcomes show the same gold, and one above 50,000 could
        // not be paid.
        Assert.InRange(price, 1, 50_000);
        if (at is "written" or "checked" or "backed up" or "replaced")
            SaveFile.AtStep = step => { if (step == at) throw new IOException("killed"); };
        if (at == "preferences") Preferences.BeforeRename = () => throw new IOException("killed");

        if (at != "before the change")
        {
            try
            {
                PlayerData.Commit(() =>
                {
                    car.Bougth = true;
                    PlayerData.Gold -= price;
                });
            }
            catch (IOException) { }
        }
        using var log = Log.Capture();
        // Sends no quit, so the purchase still held in memory is not saved on the way out.
        g.CrashAndRestart();

        bool bought = PlayerData.carInformation.carInfo[4].Bougth;
        // For "preferences" the save is in place but the new preferences are not, so the reduced
        // gold has to come from the check beside the save, which remembers it.
        Assert.Equal(bought ? 50_000 - price : 50_000, PlayerData.Gold);
        Assert.Equal(at is "replaced" or "preferences" or "after", bought);
        Assert.Empty(g.DamagedFiles());
        Assert.False(log.Contains("could not be read"));
    }

    /// <summary>
    /// The failure comes at "checked", before the new save takes its place, so the 5000 gold and
    /// engine level 0 have to return together.
    /// </summary>
    [Fact]
    public void Upgrades_AreOneChange_WithTheirPrice()
    {
        using var g = new ProfileGame();
        var p = g.StartProfile();
        PlayerData.Gold = 5000;
        p.SaveData();
        var car = PlayerData.carInformation.carInfo[0];
        var upgrades = new SceneObject("Upgrades").AddComponent<UpgradeController>();
        upgrades.plCar = car;
        SaveFile.AtStep = step => { if (step == "checked") throw new IOException("killed"); };
        try { upgrades.UpgradeEngine(); }
        catch (IOException) { }

        g.CrashAndRestart();
        Assert.Equal((5000, 0), (PlayerData.Gold, PlayerData.carInformation.carInfo[0].EngineUpgrade));
    }

    public static TheoryData<string> LostPreferences => new() { "missing", "empty object", "folder", "duplicate key", "oversized", "torn" };

    [Theory]
    [MemberData(nameof(LostPreferences))]
    public void LostOrDamagedPreferences_NeverWipeProgress_AndGoldLivesOn(string kind)
    {
        using var g = new ProfileGame();
        PlayAndQuit(g);
        var prefs = Path.Combine(g.DataDir, Preferences.FileName);

        g.Restart(() =>
        {
            // Backup and main file both go, so the preferences cannot restore the gold themselves.
            // The main file also has to be gone before a folder of the same name can be created.
            File.Delete(prefs);
            File.Delete(prefs + Preferences.BackupSuffix);
            switch (kind)
            {
                case "empty object": File.WriteAllText(prefs, "{}"); break;
                case "folder": Directory.CreateDirectory(prefs); break;
                case "duplicate key": File.WriteAllText(prefs, """{"GoldCurrent": {"t": "i", "v": 1}, "GoldCurrent": {"t": "i", "v": 2}}"""); break;
                case "oversized": File.WriteAllText(prefs, "{\"x\": {\"t\": \"s\", \"v\": \"" + new string('x', 2 << 20) + "\"}}"); break;
                case "torn": File.WriteAllText(prefs, "{ \"GoldCur"); break;
            }
        });

        // The save file's check remembers the gold it was written with.
        AssertProgressKept();
        Assert.Contains("were kept", PlayerData.RecoveryMessage);
        // One more run, and the backups hold the progress too, not defaults.
        g.Restart();
        AssertProgressKept();
        Assert.True(SaveFile.TryRead(g.Backup, out var backup, out _) && backup!.cars[3].Bougth);
        Assert.Equal(700, ReadGold(prefs + Preferences.BackupSuffix));
    }

    /// <summary>
    /// Parses the file directly instead of asking Preferences. GetInt32 throws on a string and on
    /// 900.0, so a successful read also proves that a whole number was stored.
    /// </summary>
    static int ReadGold(string prefsFile)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(prefsFile));
        return doc.RootElement.GetProperty(PlayerData.GoldKey).GetProperty("v").GetInt32();
    }

    [Fact]
    public void DamagedPreferences_FallBackOnTheirBackup()
    {
        using var g = new ProfileGame();
        PlayAndQuit(g);
        var prefs = Path.Combine(g.DataDir, Preferences.FileName);
        g.Restart(() =>
        {
            File.Delete(g.SaveFile + SaveFile.CheckSuffix); // the gold must come from the preferences' backup
            File.WriteAllText(prefs, "{ torn");
        });
        AssertProgressKept();
        Assert.Contains("backup", PlayerData.RecoveryMessage);
    }

    /// <summary>
    /// The check beside the save still remembers 700, so reading 900 shows that the odd entry was
    /// accepted and not replaced. The second restart then has to find it rewritten as a whole
    /// number.
    /// </summary>
    [Theory]
    [InlineData("""{"t": "f", "v": 900}""")]
    [InlineData("""{"t": "i", "v": 900.0}""")]
    public void GoldStoredWithAnotherNumberTag_LoadsAndIsSavedBack(string entry)
    {
        using var g = new ProfileGame();
        PlayAndQuit(g);
        var prefs = Path.Combine(g.DataDir, Preferences.FileName);
        g.Restart(() => File.WriteAllText(prefs, "{\"GoldCurrent\": " + entry + ", \"GoldSerial\": {\"t\": \"i\", \"v\": 99}}"));
        Assert.Equal(900, PlayerData.Gold);
        g.Restart();
        Assert.Equal(900, PlayerData.Gold);
        Assert.Equal(900, ReadGold(prefs));
    }
}

/// <summary>A check file beside the save that names too little, and gold stored out of shape or out of range.</summary>
public class ForgetfulCheckTests
{
    static string Check(ProfileGame g) => g.SaveFile + SaveFile.CheckSuffix;

    static void PlayAndQuit(ProfileGame g) => HostileProfileTests.PlayAndQuit(g);

    static void AssertProgressKept() => HostileProfileTests.AssertProgressKept();

    // Rewritten checks are newer than the files, so a file they do not name looks rotten.
    static readonly Dictionary<string, Action<ProfileGame>> Forgetful = new()
    {
        ["an empty list"] = g => File.WriteAllText(Check(g), """{"generations": []}"""),
        ["hashes in lower case"] = g => File.WriteAllText(Check(g), File.ReadAllText(Check(g)).ToLowerInvariant()),
        ["entries pushed out by interrupted saves"] = g =>
        {
            var p = g.Restart();
            var car = PlayerData.carInformation.carInfo[3];
            // Each write names its file in the check, then fails before the file takes its place.
            SaveFile.AtStep = step => { if (step == "checked") throw new IOException("No space left on device"); };
            // A different upgrade level each time gives each failed save different contents, and
            // so its own hash in the check. SaveData is called without a catch: the test relies on
            // it not letting the IOException out.
            for (int i = 1; i <= 4; i++)
            {
                car.EngineUpgrade = i;
                p.SaveData();
            }
            // Clears the hook, then makes the first load against a check filled with files that
            // never took their place. That load runs before the test's log capture, but a file it
            // set aside would still be counted by DamagedFiles.
            g.CrashAndRestart();
            g.Stop();
        },
    };

    public static TheoryData<string> ForgetfulKinds => new(Forgetful.Keys);

    [Theory]
    [MemberData(nameof(ForgetfulKinds))]
    public void CheckThatForgetsTheFiles_CostsNoGoodFile(string kind)
    {
        using var g = new ProfileGame();
        PlayAndQuit(g);
        Forgetful[kind](g);
        using var log = Log.Capture();

        g.Restart();

        AssertProgressKept();
        Assert.Equal(0, PlayerData.carInformation.carInfo[3].EngineUpgrade);
        Assert.Empty(g.DamagedFiles());
        Assert.Null(PlayerData.RecoveryMessage);
        Assert.False(log.Contains("could not be read"));
    }

    /// <summary>
    /// Unlike the empty list, the check here has an entry, but for other contents, so the mismatch
    /// is reported. The progress still loads, with 700 gold and not the 5 from the foreign entry.
    /// </summary>
    [Fact]
    public void CheckThatNamesNeitherFile_LoadsTheFileThatReadsWell_AndSaysSo()
    {
        using var g = new ProfileGame();
        PlayAndQuit(g);
        // Another profile's check: good entries, none of them for these files.
        File.WriteAllText(Check(g), """{"generations": [{"sha256": "00AA", "gold": 5, "serial": 999}]}""");
        using var log = Log.Capture();

        g.Restart();

        AssertProgressKept();
        Assert.Contains("reads well", PlayerData.RecoveryMessage);
        Assert.True(log.Contains("loaded without its check", LogLevel.Error));
        Assert.Single(g.DamagedFiles());
        // The file written in its place is named by the check again.
        g.Restart();
        AssertProgressKept();
        Assert.Null(PlayerData.RecoveryMessage);
    }

    static string Prefs(ProfileGame g) => Path.Combine(g.DataDir, Preferences.FileName);

    /// <summary>
    /// Replaces the whole preferences file with these two keys. The entry is pasted in as raw JSON,
    /// so a row can use a wrong type.
    /// </summary>
    static void StoreGold(ProfileGame g, string entry) =>
        File.WriteAllText(Prefs(g), "{\"GoldCurrent\": " + entry + ", \"GoldSerial\": {\"t\": \"i\", \"v\": 99}}");

    /// <summary>
    /// Text that reads as a number is accepted, spaces included, and values out of range go to the
    /// nearest end: -5 becomes 0 and 2147483647 becomes MaxGold. For "lots" the check's 700 is
    /// used, or 0 once the check is deleted, and the player is told.
    /// </summary>
    [Theory]
    [InlineData("""{"t": "s", "v": "900"}""", true, 900, false)]
    [InlineData("""{"t": "s", "v": " 900 "}""", true, 900, false)]
    [InlineData("""{"t": "s", "v": "lots"}""", true, 700, true)] // the save's check gives it back
    [InlineData("""{"t": "s", "v": "lots"}""", false, 0, true)]
    [InlineData("""{"t": "s", "v": "99999999999999"}""", true, PlayerData.MaxGold, false)]
    [InlineData("""{"t": "i", "v": 2147483647}""", true, PlayerData.MaxGold, false)]
    [InlineData("""{"t": "i", "v": -5}""", true, 0, false)]
    public void GoldStoredOutOfShape_LoadsInRange_AndIsStoredBackAsANumber(string entry, bool keepCheck, int expected, bool told)
    {
        using var g = new ProfileGame();
        PlayAndQuit(g);
        using var log = Log.Capture();

        g.Restart(() =>
        {
            StoreGold(g, entry);
            if (!keepCheck) File.Delete(Check(g));
        });

        Assert.Equal(expected, PlayerData.Gold);
        Assert.True(log.Contains("gold", LogLevel.Warning) || log.Contains("gold", LogLevel.Error));
        if (told) Assert.Contains("gold", PlayerData.RecoveryMessage);
        else Assert.Null(PlayerData.RecoveryMessage);
        g.Restart();
        Assert.Equal(expected, PlayerData.Gold);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Prefs(g)));
        Assert.Equal(expected, doc.RootElement.GetProperty(PlayerData.GoldKey).GetProperty("v").GetInt32());
    }

    /// <summary>
    /// The compound assignment works out the full sum first, and the result has to be clamped:
    /// MaxGold - 100 + 350 is 250 too much and ends at MaxGold, while 100 - 350 is -250 and ends at
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(PlayerData.MaxGold - 100, 350, PlayerData.MaxGold)]
    [InlineData(PlayerData.MaxGold, 1, PlayerData.MaxGold)]
    [InlineData(100, -350, 0)]
    public void GoldChanges_StayInRange(int start, int change, int expected)
    {
        using var g = new ProfileGame();
        g.StartProfile();
        PlayerData.Gold = start;
        PlayerData.Gold += change;
        Assert.Equal(expected, PlayerData.Gold);
    }
}
