/*
 * Pins down the binary layout of saved games. GameDataFormat.Write turns the small profile from
 * Sample into bytes, and the tests compare these with sequences built by hand in Bytes, either at
 * the start of the file or as a run somewhere inside it. One test also decodes the result with the
 * platform's NrbfDecoder, as a reader independent of the game's code. The others send profiles
 * through Write and Read, and the round trip compares both sides as text from Describe.
 */
using System.Formats.Nrbf;
using System.Text;
using Xunit;

namespace Game.Tests.Data;

/// <summary>The stored graph, checked byte by byte where other readers depend on it.</summary>
public class SaveFormatTests
{
    /// <summary>
    /// Used twice in the expected bytes: as the library that the game's classes refer to by id 2,
    /// and inside the full type name of the chapter list.
    /// </summary>
    const string Lib = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    // Builds expected bytes: ints little-endian, strings length-prefixed UTF-8.
    sealed class Bytes
    {
        readonly List<byte> b = new();
        public Bytes U8(params byte[] v) { b.AddRange(v); return this; }
        public Bytes I32(int v) { b.AddRange(BitConverter.GetBytes(v)); return this; }
        /// <summary>
        /// The length must fit in one byte with the top bit clear, as a longer string would need a
        /// second length byte. The longest one here, the list type name with Lib inside, takes 125
        /// bytes.
        /// </summary>
        public Bytes Str(string s)
        {
            var u = Encoding.UTF8.GetBytes(s);
            Assert.True(u.Length < 128);
            b.Add((byte)u.Length);
            b.AddRange(u);
            return this;
        }
        public Bytes Strs(params string[] s) { foreach (var x in s) Str(x); return this; }
        public byte[] ToArray() => b.ToArray();
    }

    /// <summary>
    /// The byte tests repeat these values literally, so a change here must be made there too.
    /// Numbers within the car differ where they can be mixed up: 8, 3, 10 for the originals and 1,
    /// 2, 3 for the upgrades.
    /// </summary>
    static GameData Sample()
    {
        var car = new CarInfo { name = "Scout", type = CarType.Hammer, current = true, engineOriginal = 8, brakeOriginal = 3, steerOriginal = 10 };
        // The c in this property name is the Cyrillic letter, as in the stored member name; typed
        // with a Latin c it would be a different name.
        car.Priсe = 5000;
        car.Bougth = true;
        car.EngineUpgrade = 1;
        car.BrakeUpgrade = 2;
        car.SteerUpgrade = 3;
        // One chapter in a list with room for four leaves three empty slots, which the list test
        // expects to find as nulls.
        var chapters = new List<LevelSubpackInfo>(4) { new() { currentHighestLevel = 2, highestLevel = 8 } };
        return new GameData
        {
            currentCar = 3, steeringType = 2, menuSteeringChoose = true, isLoadedFromGame = false, needTutor = true,
            cars = [car],
            levelPackInfo = [new LevelPackInfo { SceneName = "Level_Forest", isAvailable = true, levelSubpackInfo = chapters }],
        };
    }

    /// <summary>
    /// Proves that the bytes stand together in this order, but not where they are or how often they
    /// occur.
    /// </summary>
    static void AssertContains(byte[] haystack, byte[] needle, string what) =>
        Assert.True(haystack.AsSpan().IndexOf(needle) >= 0, what + " not found as expected");

    [Fact]
    public void WrittenFile_HeaderLibraryAndRootRecord_AreExact()
    {
        var bytes = GameDataFormat.Write(Sample());
        // The last row holds Sample's values in member order: 3 and 2, true and false as 1 and 0,
        // references to objects 3 and 4 for the cars and the packs, then needTutor as 1. Only this
        // opening stretch is compared, as the records behind it have their own tests.
        var expected = new Bytes()
            .U8(0).I32(1).I32(-1).I32(1).I32(0)
            .U8(12).I32(2).Str(Lib)
            .U8(5).I32(1).Str("GameData").I32(7)
            .Strs("currentCar", "steeringType", "menuSteeringChoose", "isLoadedFromGame", "cars", "levelPackInfo", "needTutor")
            .U8(0, 0, 0, 0, 4, 4, 0)
            .U8(8, 8, 1, 1).Str("CarInfo[]").I32(2).Str("LevelPackInfo[]").I32(2).U8(1)
            .I32(2)
            .I32(3).I32(2).U8(1, 0).U8(9).I32(3).U8(9).I32(4).U8(1)
            .ToArray();
        Assert.Equal(expected, bytes[..expected.Length]);
        Assert.Equal(11, bytes[^1]);
    }

    [Fact]
    public void WrittenFile_CarRecord_NamesThePriceWithTheCyrillicLetter_AndNestsTheType()
    {
        var bytes = GameDataFormat.Write(Sample());
        // Eleven members have eleven type bytes, but the string member needs no further detail. So
        // ten details follow: the class name and library of CarType, then nine primitive codes,
        // with 1 for the two booleans and 8 for the integers.
        var carClass = new Bytes()
            .Str("CarInfo").I32(11)
            .Strs("name", "type", "pri\u0441e", "current", "bought", "engineOriginal", "brakeOriginal", "steerOriginal", "engineUpgrade", "brakeUpgrade", "steerUpgrade")
            .U8(1, 4, 0, 0, 0, 0, 0, 0, 0, 0, 0)
            .Str("CarType").I32(2).U8(8, 1, 1, 8, 8, 8, 8, 8, 8)
            .I32(2)
            .ToArray();
        AssertContains(bytes, carClass, "the CarInfo class record");
        // Five letters make six UTF-8 bytes because the Cyrillic one takes two, D1 81; hence the
        // leading length of 6.
        AssertContains(bytes, [0x06, 0x70, 0x72, 0x69, 0xD1, 0x81, 0x65], "the price member name");
        Assert.True(bytes.AsSpan().IndexOf("price"u8) < 0, "a Latin price member name");
        // After the name string comes the nested type record and then the values in member order.
        var carValues = new Bytes()
            .Str("CarType").I32(1).Str("value__").U8(0).U8(8).I32(2).I32((int)CarType.Hammer)
            .I32(5000).U8(1, 1).I32(8).I32(3).I32(10).I32(1).I32(2).I32(3)
            .ToArray();
        AssertContains(bytes, carValues, "the nested CarType record and the car's values");
    }

    [Fact]
    public void WrittenFile_ChapterList_IsThePlatformListRecord_WithSpareCapacityAsNulls()
    {
        var bytes = GameDataFormat.Write(Sample());
        var listClass = new Bytes()
            .Str("System.Collections.Generic.List`1[[LevelSubpackInfo, " + Lib + "]]").I32(3)
            .Strs("_items", "_size", "_version")
            .U8(4, 0, 0).Str("LevelSubpackInfo[]").I32(2).U8(8, 8)
            .ToArray();
        AssertContains(bytes, listClass, "the list class record");
        // The match begins at the length byte of the class name. The four bytes before it are the
        // object id, so the byte that gives the kind of record is at i - 5.
        var i = bytes.AsSpan().IndexOf(listClass);
        Assert.Equal(4, bytes[i - 5]); // a system class record: no library id follows the member types
        AssertContains(bytes, new Bytes().Str("LevelPackInfo").I32(4).Strs("SceneName", "isDLC", "isAvailable", "levelSubpackInfo").U8(1, 0, 0, 3).ToArray(), "the pack class record");
        // The stored name is the private field's, with its underscore. Of the three closing
        // numbers the first 2 is the library id, and the second 2 and the 8 are the chapter's
        // values.
        AssertContains(bytes, new Bytes().Str("LevelSubpackInfo").I32(2).Strs("_currentHighestLevel", "highestLevel").U8(0, 0, 8, 8).I32(2).I32(2).I32(8).ToArray(), "the chapter record");

        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        var pack = (ClassRecord)((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("levelPackInfo")!).GetArray()[0]!;
        var list = pack.GetClassRecord("levelSubpackInfo")!;
        Assert.Equal(SerializationRecordType.SystemClassWithMembersAndTypes, list.RecordType);
        var items = ((SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!).GetArray();
        Assert.Equal(4, items.Length);
        Assert.Equal(1, list.GetInt32("_size"));
        Assert.NotNull(items[0]);
        Assert.All(items[1..], Assert.Null);
    }

    [Fact]
    public void LaterRecordsOfAClass_ReferToTheFirstById_AndRepeatedTextsAreShared()
    {
        var d = Sample();
        // Same name but another type: the name may be shared in the file, while the rest of the
        // second car must still be read as its own.
        var other = new CarInfo { name = "Scout", type = CarType.Ford };
        d.cars = [d.cars[0], other];
        var bytes = GameDataFormat.Write(d);
        var ascii = Encoding.UTF8.GetBytes("CarInfo");
        Assert.Equal(3, Count(bytes, ascii)); // "CarInfo[]", the array's element class and one class record
        Assert.Equal(1, Count(bytes, "Scout"u8.ToArray()));
        var back = GameDataFormat.Read(bytes);
        Assert.Equal(["Scout", "Scout"], back.cars.Select(c => c.name));
        Assert.Equal(CarType.Ford, back.cars[1].type);
    }

    /// <summary>
    /// Counts matches that do not overlap by cutting the span behind each one. The needle must not
    /// be empty, since an empty one matches at 0 without end.
    /// </summary>
    static int Count(byte[] hay, byte[] needle)
    {
        int n = 0;
        for (var s = hay.AsSpan(); ; n++)
        {
            int i = s.IndexOf(needle);
            if (i < 0) return n;
            s = s[(i + needle.Length)..];
        }
    }

    /// <summary>
    /// Car index, spare list slots and chapters. The cases are an empty list without slots, 255
    /// empty slots, the most that a one-byte count can hold, and 300, which is beyond it.
    /// </summary>
    public static TheoryData<int, int, int> Profiles => new()
    {
        { 0, 0, 0 },
        { 3, 255, 1 },
        { 9, 300, 40 },
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void RoundTrip_KeepsEveryField(int carIndex, int spareCapacity, int chapters)
    {
        // Covers awkward values: empty and two-byte-letter names, negative numbers and some near
        // int.MaxValue. With carIndex 3, cars 0 to 3 are bought and only car 3 is current.
        var cars = Enum.GetValues<CarType>().Select((t, i) =>
        {
            var c = new CarInfo { name = i % 3 == 0 ? "" : "Car \u0436" + i, type = t, current = i == carIndex, engineOriginal = i, brakeOriginal = -i, steerOriginal = i * 7 };
            c.Priсe = i * 1000;
            c.Bougth = i <= carIndex;
            c.EngineUpgrade = i % 11;
            c.BrakeUpgrade = (i + 1) % 11;
            c.SteerUpgrade = int.MaxValue - i;
            return c;
        }).ToArray();
        // The exact capacity matters: 40 chapters and 300 spare slots give 340, so adding the
        // chapters never makes the list grow.
        var list = new List<LevelSubpackInfo>(chapters + spareCapacity);
        for (int i = 0; i < chapters; i++) list.Add(new() { currentHighestLevel = i + 1, highestLevel = 8 + i });
        var d = new GameData
        {
            currentCar = carIndex, steeringType = -1, menuSteeringChoose = true, isLoadedFromGame = true, needTutor = false,
            cars = cars,
            levelPackInfo =
            [
                new() { SceneName = "Level_Forest", isAvailable = true, levelSubpackInfo = [new() { highestLevel = 8 }] },
                new() { SceneName = "Level_Canyon", isDLC = true, levelSubpackInfo = list },
            ],
        };
        var back = GameDataFormat.Read(GameDataFormat.Write(d));
        Assert.Equal((d.currentCar, d.steeringType, d.menuSteeringChoose, d.isLoadedFromGame, d.needTutor),
            (back.currentCar, back.steeringType, back.menuSteeringChoose, back.isLoadedFromGame, back.needTutor));
        Assert.Equal(Describe(d), Describe(back));
    }

    /// <summary>
    /// Read returns new objects, so they are compared by content: one line for each car, then one
    /// for each pack with its chapters as current/highest. Spare list capacity does not appear. A
    /// new field must be added here, or the round trip will not notice its loss.
    /// </summary>
    internal static string Describe(GameData d) => string.Join("\n",
        d.cars.Select(c => $"{c.name}|{c.type}|{c.Priсe}|{c.current}|{c.Bougth}|{c.engineOriginal}|{c.brakeOriginal}|{c.steerOriginal}|{c.EngineUpgrade}|{c.BrakeUpgrade}|{c.SteerUpgrade}")
        .Concat(d.levelPackInfo.Select(p => $"{p.SceneName}|{p.isDLC}|{p.isAvailable}|" + string.Join(",", p.levelSubpackInfo.Select(s => s.currentHighestLevel + "/" + s.highestLevel)))));
}
