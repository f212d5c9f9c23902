/*
 * Builds a save by hand, record by record, and checks that the reader accepts a layout our own
 * writer would not produce. OtherWritersGraph makes the bytes with NrbfWriter, and CarValues fills
 * in the parts the two cars share. One test reads the bytes directly and compares the fields, the
 * other puts them in place of the save file and starts the game on them. Values are written
 * without names, so every run of writes must follow the order of its member table.
 */
using Xunit;
using static NrbfWriter;

namespace Game.Tests.Data;

/// <summary>Graphs laid out differently from our own writer, as another valid writer may lay them out.</summary>
public class HandMadeGraphTests
{
    const string Lib = GameDataFormat.LibraryName;

    /// <summary>
    /// The order here fixes the order of the values written after record 10. The 7 is the id given
    /// to the library record, and both must stay the same.
    /// </summary>
    static readonly (string, MemberType)[] Root =
    [
        ("currentCar", MemberType.Int32), ("steeringType", MemberType.Int32), ("menuSteeringChoose", MemberType.Boolean),
        ("isLoadedFromGame", MemberType.Boolean), ("cars", MemberType.Class("CarInfo[]", 7)),
        ("levelPackInfo", MemberType.Class("LevelPackInfo[]", 7)), ("needTutor", MemberType.Boolean),
    ];

    static readonly (string, MemberType)[] Car =
    [
        ("name", MemberType.String), ("type", MemberType.Class("CarType", 7)), ("pri\u0441e", MemberType.Int32),
        ("current", MemberType.Boolean), ("bought", MemberType.Boolean), ("engineOriginal", MemberType.Int32),
        ("brakeOriginal", MemberType.Int32), ("steerOriginal", MemberType.Int32), ("engineUpgrade", MemberType.Int32),
        ("brakeUpgrade", MemberType.Int32), ("steerUpgrade", MemberType.Int32),
    ];

    /// <summary>
    /// Writes all of a car's members but the name, which the caller must write just before. A
    /// typeMeta of 0 describes the CarType class in full under typeId; any other value is the id of
    /// an earlier record whose description is reused. The bought value fills both current and
    /// bought, and up fills all three upgrades.
    /// </summary>
    static void CarValues(NrbfWriter w, int typeId, int typeMeta, CarType type, int price, bool bought, int up)
    {
        if (typeMeta == 0) w.ClassWithMembersAndTypes(typeId, "CarType", 7, [("value__", MemberType.Int32)]);
        else w.ClassWithId(typeId, typeMeta);
        w.Int32((int)type);
        w.Int32(price);
        w.Boolean(bought);
        w.Boolean(bought);
        for (int i = 0; i < 3; i++) w.Int32(10 + i);
        for (int i = 0; i < 3; i++) w.Int32(up);
    }

    /// <summary>
    /// Records written inline where they are met or ahead of time by reference (arrays are always referenced, as
    /// the format has it), ids out of order (negative for
    /// the nested type records), the root not first, a text shared by reference (also forward), the second
    /// record of each class by id, a chapter list with spare capacity in three kinds of null runs and an odd change counter.
    /// </summary>
    static byte[] OtherWritersGraph()
    {
        using var ms = new MemoryStream();
        using (var w = new NrbfWriter(ms))
        {
            // Names 10 as the root's id, and the root's record comes only after the library's.
            w.Header(10);
            w.Library(7, Lib);
            w.ClassWithMembersAndTypes(10, "GameData", 7, Root);
            w.Int32(1);
            w.Int32(3);
            w.Boolean(false);
            w.Boolean(true);
            // Objects 20 and 40, the car and pack arrays, are written further down, so the reader
            // has to resolve these references later.
            w.Reference(20);
            w.Reference(40);
            w.Boolean(true);

            w.ClassArray(20, 2, "CarInfo", 7);
            w.ClassWithMembersAndTypes(21, "CarInfo", 7, Car);
            w.String(30, "Twin");
            CarValues(w, -5, 0, CarType.Patriot, 12000, true, 4);
            w.ClassWithId(22, 21);
            // Reuses text 30, defined inside the first car, so both cars are called "Twin".
            w.Reference(30);
            CarValues(w, -6, -5, CarType.Ford, 3000, false, 0);
            w.ClassArray(40, 1, "LevelPackInfo", 7);
            w.Reference(41);
            w.ClassWithMembersAndTypes(41, "LevelPackInfo", 7,
                [("SceneName", MemberType.String), ("isDLC", MemberType.Boolean), ("isAvailable", MemberType.Boolean),
                 ("levelSubpackInfo", MemberType.SystemClass(GameDataFormat.ListClassName))]);
            // Points ahead to text 31, which is written only after the list record below.
            w.Reference(31);
            w.Boolean(false);
            w.Boolean(true);
            w.SystemClassWithMembersAndTypes(42, GameDataFormat.ListClassName,
                [("_items", MemberType.Class("LevelSubpackInfo[]", 7)), ("_size", MemberType.Int32), ("_version", MemberType.Int32)]);
            w.Reference(43);
            // The list's size is 2 although its array has 300 slots, so the reader must go by the
            // size and ignore the spare ones.
            w.Int32(2);
            w.Int32(99);
            w.String(31, "Level_Forest");
            w.ClassArray(43, 300, "LevelSubpackInfo", 7);
            w.ClassWithMembersAndTypes(44, "LevelSubpackInfo", 7, [("_currentHighestLevel", MemberType.Int32), ("highestLevel", MemberType.Int32)]);
            w.Int32(5);
            w.Int32(8);
            w.ClassWithId(45, 44);
            w.Int32(1);
            w.Int32(8);
            // Two chapters and 200 + 1 + 97 nulls fill the 300 slots exactly; changing one count
            // means changing another to match.
            w.Nulls(200);
            w.Null();
            w.Nulls(97);
            w.End();
        }
        return ms.ToArray();
    }

    [Fact]
    public void OtherWritersLayout_ReadsAsTheSameProfile()
    {
        var d = GameDataFormat.Read(OtherWritersGraph());
        Assert.Equal((1, 3, false, true, true), (d.currentCar, d.steeringType, d.menuSteeringChoose, d.isLoadedFromGame, d.needTutor));
        Assert.Equal(
            "Twin|Patriot|12000|True|True|10|11|12|4|4|4\n" +
            "Twin|Ford|3000|False|False|10|11|12|0|0|0\n" +
            "Level_Forest|False|True|5/8,1/8",
            SaveFormatTests.Describe(d));
    }

    /// <summary>
    /// The two cars can only come from the file, as a fresh profile has more. The current car goes
    /// by the flag, which Patriot carries, while the root's own number 1 is kept as read. A null
    /// message shows that the file was taken as sound and no backup was needed.
    /// </summary>
    [Fact]
    public void OtherWritersLayout_ServesAsTheSaveFile()
    {
        using var g = new ProfileGame();
        g.StartProfile();
        var p = g.Restart(() => File.WriteAllBytes(g.SaveFile, OtherWritersGraph()));
        Assert.Equal(2, PlayerData.carInformation.carInfo.Count);
        Assert.Equal(CarType.Patriot, PlayerData.carInformation.currentCar?.type);
        Assert.Equal(5, PlayerData.levelPackInformation.levelPackInfo[0].levelSubpackInfo[0].currentHighestLevel);
        Assert.Equal(1, p.currentCar);
        Assert.Null(PlayerData.RecoveryMessage);
    }
}
