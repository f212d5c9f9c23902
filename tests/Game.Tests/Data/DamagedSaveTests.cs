/*
 * Feeds the game save files damaged in many ways and checks how it recovers. Damages maps a name
 * to a function that builds the bytes, some cut from a good file and some laid out record by
 * record with NrbfWriter. The tests play and quit, overwrite the save, restart, and then look at
 * PlayerData, the file set aside, the log and the recovery message. With a good backup the
 * progress returns; without one the catalogues take over but gold stays. The last test reloads in
 * the middle of a run, where memory is the source.
 */
using TaigaEngine;
using Xunit;
using static NrbfWriter;

namespace Game.Tests.Data;

/// <summary>A save file that cannot be read is set aside, the backup or the catalogues take over, and the player is told.</summary>
public class DamagedSaveTests
{
    /// <summary>
    /// The writer is disposed before the bytes are taken, so whatever it still holds is in the
    /// stream by then.
    /// </summary>
    static byte[] Graph(Action<NrbfWriter> body)
    {
        using var ms = new MemoryStream();
        using (var w = new NrbfWriter(ms)) body(w);
        return ms.ToArray();
    }

    /// <summary>
    /// The order matters: a class record is followed by bare values, which EnormousArray writes in
    /// this same order. The 2 is the id it gives the library.
    /// </summary>
    static readonly (string, MemberType)[] RootMembers =
    [
        ("currentCar", MemberType.Int32), ("steeringType", MemberType.Int32), ("menuSteeringChoose", MemberType.Boolean),
        ("isLoadedFromGame", MemberType.Boolean), ("cars", MemberType.Class("CarInfo[]", 2)),
        ("levelPackInfo", MemberType.Class("LevelPackInfo[]", 2)), ("needTutor", MemberType.Boolean),
    ];

    // A root whose car list is an array claiming a huge number of entries, in a file of a few hundred bytes.
    static byte[] EnormousArray(int length, bool nullsFollow) => Graph(w =>
    {
        // Record 1 is the root, and its car list refers to record 3, an array that claims the
        // given length. With nullsFollow a run of nulls accounts for all the entries, so the claim
        // is kept; otherwise the graph ends with none of them present.
        w.Header(1);
        w.Library(2, GameDataFormat.LibraryName);
        w.ClassWithMembersAndTypes(1, "GameData", 2, RootMembers);
        w.Int32(0); w.Int32(0); w.Boolean(false); w.Boolean(false);
        w.Reference(3); w.Null(); w.Boolean(false);
        w.ClassArray(3, length, "CarInfo", 2);
        if (nullsFollow) w.Nulls(length);
        w.End();
    });

    static byte[] Good() => GameDataFormat.Write(new GameData
    {
        cars = [new CarInfo { name = "x" }],
        levelPackInfo = [new LevelPackInfo { levelSubpackInfo = [new() { highestLevel = 8 }] }],
    });

    /// <summary>
    /// Worked out when asked for, so Damages is already filled even though it is declared further
    /// down.
    /// </summary>
    public static TheoryData<string> Kinds => new(Damages.Keys);

    /// <summary>
    /// The damage ranges from bytes that are no graph at all to graphs that decode but make no
    /// usable profile, such as one without cars or with car model 42. The random garbage has a
    /// fixed seed, so a failure can be repeated. Bytes are flipped at 40, 63, 86 and so on, past
    /// the start of the file.
    /// </summary>
    static readonly Dictionary<string, Func<byte[]>> Damages = new()
    {
        ["zero-length"] = () => [],
        ["no object"] = () => Graph(w => { w.Header(1); w.End(); }),
        ["truncated"] = () => Good()[..(Good().Length / 2)],
        ["last byte cut"] = () => Good()[..^1],
        ["garbage"] = () => { var b = new byte[4096]; new Random(7).NextBytes(b); return b; },
        ["text"] = () => "{\"gold\": 100}"u8.ToArray(),
        ["flipped bytes"] = () => { var b = Good(); for (int i = 40; i < b.Length; i += 23) b[i] ^= 0x5A; return b; },
        ["wrong root"] = () => Graph(w =>
        {
            // A well-formed graph of a real game class, one chapter with 1 of 8 missions unlocked.
            // Nothing but the type of the root gives it away.
            w.Header(1);
            w.Library(2, GameDataFormat.LibraryName);
            w.ClassWithMembersAndTypes(1, "LevelSubpackInfo", 2, [("_currentHighestLevel", MemberType.Int32), ("highestLevel", MemberType.Int32)]);
            w.Int32(1); w.Int32(8);
            w.End();
        }),
        ["text root"] = () => Graph(w => { w.Header(1); w.String(1, "GameData"); w.End(); }),
        ["enormous array"] = () => EnormousArray(int.MaxValue, nullsFollow: false),
        ["enormous array of nulls"] = () => EnormousArray(Array.MaxLength, nullsFollow: true),
        ["enormous text length"] = () => [.. Good()[..17], 6, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x07, (byte)'a'],
        ["no cars"] = () => GameDataFormat.Write(new GameData { levelPackInfo = [new LevelPackInfo { levelSubpackInfo = [new()] }] }),
        ["null car"] = () => GameDataFormat.Write(new GameData { cars = [null!], levelPackInfo = [new LevelPackInfo { levelSubpackInfo = [new()] }] }),
        ["unknown car model"] = () => GameDataFormat.Write(new GameData { cars = [new CarInfo { type = (CarType)42 }], levelPackInfo = [new LevelPackInfo { levelSubpackInfo = [new()] }] }),
    };

    /// <summary>Plays a few sessions: two cars bought, the profile saved twice, then the game quits.</summary>
    static void PlayAndQuit(ProfileGame g)
    {
        // The backup test expects car 4 and its brake upgrade from the backup, so by the end of
        // Stop that state must have reached both files, not just the newest one.
        var p = g.StartProfile();
        PlayerData.Gold = 500;
        var cars = PlayerData.carInformation.carInfo;
        cars[2].Bougth = true;
        p.SaveData();
        cars[4].Bougth = true;
        cars[4].BrakeUpgrade = 3;
        p.SaveData();
        g.Stop();
    }

    /// <summary>
    /// The damaged bytes must be kept exactly, in a single file, and the normal path must hold a
    /// readable save again.
    /// </summary>
    static void AssertSetAsideAndRewritten(ProfileGame g, byte[] damaged)
    {
        var aside = Assert.Single(g.DamagedFiles());
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.True(SaveFile.TryRead(g.SaveFile, out _, out var problem), problem);
        Assert.NotNull(PlayerData.RecoveryMessage);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void DamagedFile_WithAGoodBackup_RestoresTheBackup(string kind)
    {
        using var g = new ProfileGame();
        PlayAndQuit(g);
        var damaged = Damages[kind]();
        // Written after the quit, so no save of the finished run can replace the damage.
        File.WriteAllBytes(g.SaveFile, damaged);
        using var log = Log.Capture();

        g.Restart();

        var car = PlayerData.carInformation.carInfo[4];
        Assert.True(car.Bougth && car.BrakeUpgrade == 3);
        Assert.Equal(500, PlayerData.Gold);
        AssertSetAsideAndRewritten(g, damaged);
        Assert.Contains("backup", PlayerData.RecoveryMessage);
        Assert.True(log.Contains("could not be read", LogLevel.Error));

        // The next start finds a good file and has nothing to report.
        g.Restart();
        Assert.Null(PlayerData.RecoveryMessage);
        Assert.Single(g.DamagedFiles());
        Assert.True(PlayerData.carInformation.carInfo[4].Bougth);
    }

    /// <summary>
    /// The flag chooses between a backup with the same damage and no backup at all; each leads to
    /// its own log message.
    /// </summary>
    [Theory]
    [InlineData("garbage", false)]
    [InlineData("truncated", false)]
    [InlineData("enormous array of nulls", true)]
    [InlineData("wrong root", true)]
    public void DamagedFile_WithoutAUsableBackup_GoesOnFromTheCatalogues_KeepingGold(string kind, bool backupDamagedToo)
    {
        using var g = new ProfileGame();
        PlayAndQuit(g);
        var damaged = Damages[kind]();
        File.WriteAllBytes(g.SaveFile, damaged);
        if (backupDamagedToo) File.WriteAllBytes(g.Backup, damaged);
        else File.Delete(g.Backup);
        using var log = Log.Capture();

        g.Restart();

        // Gold is not part of the lost file, so it survives where the cars do not.
        Assert.Equal(500, PlayerData.Gold);
        Assert.Equal(10, PlayerData.carInformation.carInfo.Count);
        // Car 2 was bought before the damage and is lost here; just the catalogue's free first car
        // remains.
        Assert.Equal([true, false, false, false], PlayerData.carInformation.carInfo.Take(4).Select(c => c.Bougth));
        AssertSetAsideAndRewritten(g, damaged);
        Assert.Contains("could not be restored", PlayerData.RecoveryMessage);
        Assert.True(log.Contains(backupDamagedToo ? "backup cannot be used" : "no backup", LogLevel.Error));
    }

    [Fact]
    public void DamageMidRun_OnReload_KeepsWhatIsInMemory()
    {
        using var g = new ProfileGame();
        var p = g.StartProfile();
        PlayerData.carInformation.carInfo[6].Bougth = true;
        p.SaveData();
        File.WriteAllBytes(g.SaveFile, Damages["garbage"]());
        // With the backup gone too, the running game's memory is the one place left that knows
        // about car 6.
        File.Delete(g.Backup);
        p.LoadData();
        Assert.True(PlayerData.carInformation.carInfo[6].Bougth);
        // The reload must also repair the disk: the save is readable again and holds the car from
        // memory.
        Assert.True(SaveFile.TryRead(g.SaveFile, out var d, out _) && d!.cars[6].Bougth);
    }
}
