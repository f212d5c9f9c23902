/*
 * Checks GameDataFormat against the platform's BinaryFormatter: one test reads the formatter's
 * bytes with our reader, the other reads our bytes with the formatter. Both start from the same
 * Profile and compare the results through SaveFormatTests.Describe. StoredNames makes the
 * formatter use the names found in the save file, without which the two sides would not recognise
 * each other's classes. Where the formatter throws NotSupportedException, both tests return early
 * and pass without comparing anything.
 */
#pragma warning disable SYSLIB0011, SYSLIB0050 // the old formatter serves here only as an independent reader and writer
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Xunit;

namespace Game.Tests.Data;

/// <summary>Our writer against the platform's old formatter, in both directions, under the stored names.</summary>
public class BinaryFormatterCheckTests
{
    const string Lib = GameDataFormat.LibraryName;

    /// <summary>Names the game's records as the save file does and finds them again by those names.</summary>
    sealed class StoredNames : SerializationBinder
    {
        /// <summary>
        /// The list has to be tested by itself because its type lives in the runtime's assembly,
        /// not the game's. Game types, arrays included, are stored by bare name, such as
        /// "CarInfo[]" without a namespace. Null leaves the formatter's own name in place.
        /// </summary>
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            if (serializedType == typeof(List<LevelSubpackInfo>))
            {
                assemblyName = null;
                typeName = GameDataFormat.ListClassName;
            }
            else if (serializedType.Assembly == typeof(GameData).Assembly)
            {
                assemblyName = Lib;
                typeName = serializedType.Name;
            }
            else
            {
                assemblyName = null;
                typeName = null;
            }
        }

        /// <summary>
        /// The reverse of BindToName; a record class added to the save needs an entry here as well.
        /// Null hands the name back to the formatter's own lookup.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName) => typeName switch
        {
            GameDataFormat.ListClassName => typeof(List<LevelSubpackInfo>),
            "GameData" => typeof(GameData),
            "CarInfo" => typeof(CarInfo),
            "CarInfo[]" => typeof(CarInfo[]),
            "CarType" => typeof(CarType),
            "LevelPackInfo" => typeof(LevelPackInfo),
            "LevelPackInfo[]" => typeof(LevelPackInfo[]),
            "LevelSubpackInfo" => typeof(LevelSubpackInfo),
            "LevelSubpackInfo[]" => typeof(LevelSubpackInfo[]),
            _ => null,
        };
    }

    static BinaryFormatter Formatter() => new() { Binder = new StoredNames() };

    /// <summary>
    /// Changes a few values away from the catalogue's, so that a reader which fell back on defaults
    /// would be caught.
    /// </summary>
    static GameData Profile()
    {
        var cat = TaigaEngine.Resources.Load<CarInformation>("Data/CarInfo")!;
        var packs = TaigaEngine.Resources.Load<LevelPackInformation>("Data/level_pack_information")!;
        cat.carInfo[4].Bougth = true;
        cat.carInfo[4].SteerUpgrade = 6;
        packs.levelPackInfo[1].levelSubpackInfo[1].currentHighestLevel = 5;
        // A capacity above the count leaves the list's backing array with empty slots, so the file
        // has to carry nulls after the real chapters.
        packs.levelPackInfo[2].levelSubpackInfo.Capacity = 40;
        return new GameData
        {
            currentCar = 4, steeringType = 2, menuSteeringChoose = true, needTutor = true,
            cars = cat.carInfo.ToArray(), levelPackInfo = packs.levelPackInfo.ToArray(),
        };
    }

    /// <summary>
    /// Probes by serializing an empty GameData, since support can only be learned by trying. Other
    /// exceptions are let through and fail the test.
    /// </summary>
    static bool FormatterWorks()
    {
        try
        {
            Formatter().Serialize(new MemoryStream(), new GameData());
            return true;
        }
        catch (NotSupportedException)
        {
            // Gone from this platform: the other tests check the format on their own.
            return false;
        }
    }

    [Fact]
    public void FormattersFile_ReadsAsTheSameProfile()
    {
        if (!FormatterWorks()) return;
        var d = Profile();
        var ms = new MemoryStream();
        Formatter().Serialize(ms, d);
        var back = GameDataFormat.Read(ms.ToArray());
        Assert.Equal(SaveFormatTests.Describe(d), SaveFormatTests.Describe(back));
        // The root's own numbers and flags are compared here because Describe lists just the cars
        // and packs.
        Assert.Equal((4, 2, true, true), (back.currentCar, back.steeringType, back.menuSteeringChoose, back.needTutor));
    }

    [Fact]
    public void OurFile_IsReadByTheFormatter()
    {
        if (!FormatterWorks()) return;
        var d = Profile();
        var back = (GameData)Formatter().Deserialize(new MemoryStream(GameDataFormat.Write(d)));
        Assert.Equal(SaveFormatTests.Describe(d), SaveFormatTests.Describe(back));
        // The formatter takes the stored array as the list's backing array, so 40 comes back only
        // if our writer stored the empty slots too.
        Assert.Equal(40, back.levelPackInfo[2].levelSubpackInfo.Capacity);
    }
}
