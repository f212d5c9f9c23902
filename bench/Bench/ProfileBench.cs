/*
 * Compares the game's own profile format with BinaryFormatter on the same data. Setup fills one
 * profile and serializes it once in each format, and the read benchmarks then parse those stored
 * bytes again and again. StoredNames makes the formatter write the type names that GameDataFormat
 * uses. Where the runtime refuses the formatter, its field stays null and the two old-formatter
 * benchmarks return at once.
 */
#pragma warning disable SYSLIB0011 // the old formatter runs only as a yardstick
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using TaigaEngine;

namespace Bench;

/// <summary>Writing and reading a full profile: every car with upgrades, every pack and chapter.</summary>
[MemoryDiagnoser]
public class ProfileBench
{
    GameData profile = null!;
    byte[] stored = [];
    string folder = "";
    BinaryFormatter? formatter;
    byte[] formatterStored = [];

    /// <summary>Gives the records the stored names, so the old formatter writes the same graph.</summary>
    sealed class StoredNames : SerializationBinder
    {
        /// <summary>
        /// Names left null keep the formatter's defaults. The list gets its stored class name, and
        /// types from the assembly of GameData get the library name and their short name, without a
        /// namespace.
        /// </summary>
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = null;
            typeName = null;
            if (serializedType == typeof(List<LevelSubpackInfo>)) typeName = GameDataFormat.ListClassName;
            else if (serializedType.Assembly == typeof(GameData).Assembly)
            {
                assemblyName = GameDataFormat.LibraryName;
                typeName = serializedType.Name;
            }
        }

        /// <summary>
        /// The reverse of BindToName. An array name such as "X[]" is looked up as "X" and then
        /// turned back into an array type; an unknown name gives null.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName) =>
            typeName == GameDataFormat.ListClassName ? typeof(List<LevelSubpackInfo>)
            : typeof(GameData).Assembly.GetType(typeName.Replace("[]", "", StringComparison.Ordinal)) is { } t
                ? (typeName.EndsWith("[]", StringComparison.Ordinal) ? t.MakeArrayType() : t) : null;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        // The loop changes the loaded records themselves, and the profile's array refers to the
        // same records, so the upgrades show up in it.
        var cars = Resources.Load<CarInformation>("Data/CarInfo")!.carInfo;
        foreach (var c in cars)
        {
            c.Bougth = true;
            c.EngineUpgrade = c.BrakeUpgrade = c.SteerUpgrade = 7;
        }
        var packs = Resources.Load<LevelPackInformation>("Data/level_pack_information")!.levelPackInfo;
        profile = new GameData { currentCar = 3, steeringType = 2, cars = cars.ToArray(), levelPackInfo = packs.ToArray() };
        stored = GameDataFormat.Write(profile);
        // The process id keeps the folders of two runs at the same time apart.
        folder = Path.Combine(Path.GetTempPath(), "taiga-profile-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        // The benchmark's own build does not carry the project's switch; it is turned on here for this process only.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        try
        {
            formatter = new BinaryFormatter { Binder = new StoredNames() };
            var ms = new MemoryStream();
            formatter.Serialize(ms, profile);
            formatterStored = ms.ToArray();
        }
        catch (NotSupportedException)
        {
            // PlatformNotSupportedException derives from the caught type, so a runtime without the
            // formatter also ends here. The old-formatter rows then time little more than a null
            // check.
            formatter = null;
        }
    }

    /// <summary>
    /// Deletes recursively, because SaveToDisk leaves its files in the folder.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, true);

    /// <summary>
    /// As the baseline, this is the row the other benchmarks' ratios are worked out against.
    /// </summary>
    [Benchmark(Baseline = true)]
    public byte[] Write() => GameDataFormat.Write(profile);

    [Benchmark]
    public GameData Read() => GameDataFormat.Read(stored);

    /// <summary>The whole save as the game does it: temporary file flushed to disk, check written, backup kept, rename.</summary>
    [Benchmark]
    public void SaveToDisk() => SaveFile.Write(Path.Combine(folder, "playerDatav0_1.dat"), GameDataFormat.Write(profile), 500, 1);

    [Benchmark]
    public long OldFormatterWrite()
    {
        if (formatter == null) return 0;
        var ms = new MemoryStream();
        formatter.Serialize(ms, profile);
        return ms.Length;
    }

    [Benchmark]
    public object? OldFormatterRead() => formatter?.Deserialize(new MemoryStream(formatterStored));
}
