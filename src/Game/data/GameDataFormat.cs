/*
 * Turns a GameData into bytes and back. Write goes through the graph breadth-first: the root
 * record comes first, and each reference it meets hands out an id and queues the object, until the
 * queue runs dry and the end record closes the stream. Read lets the decoder parse the bytes, then
 * checks class names, array sizes and nulls while copying the values into new objects. The member
 * tables fix the order of written values, whereas reading looks members up by name, so a new
 * member needs its table entry, its write in the same position and its read.
 */
using System.Formats.Nrbf;
using System.Runtime.CompilerServices;
using static NrbfWriter;

/// <summary>
/// The save file's object graph: a <see cref="GameData"/> root with the car array, the pack array, the packs'
/// chapter lists and their records, laid out as a binary object-graph stream. Written by our own writer,
/// read with the platform's decoder, which only reads records and never creates the types a file names.
/// </summary>
internal static class GameDataFormat
{
    /// <summary>
    /// Also part of ListClassName, which Read compares with the stored list's full type name;
    /// changing it makes existing saves unreadable.
    /// </summary>
    public const string LibraryName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string ListClassName = "System.Collections.Generic.List`1[[LevelSubpackInfo, " + LibraryName + "]]";
    /// <summary>
    /// The escape is a Cyrillic letter that looks like a Latin c. Table and reader share this
    /// constant because a name typed with the Latin letter would not match the stored member.
    /// </summary>
    public const string PriceMember = "pri\u0441e";
    const int RootId = 1;
    const int LibraryId = 2;
    /// <summary>
    /// 65,536 entries; Elements accepts exactly this many and refuses more.
    /// </summary>
    const int MaxArrayLength = 1 << 16;

    /// <summary>
    /// Values follow the class record without names, so GraphWriter.Write must emit them in exactly
    /// this order and with these types.
    /// </summary>
    static readonly (string, MemberType)[] GameDataMembers =
    [
        ("currentCar", MemberType.Int32),
        ("steeringType", MemberType.Int32),
        ("menuSteeringChoose", MemberType.Boolean),
        ("isLoadedFromGame", MemberType.Boolean),
        ("cars", MemberType.Class("CarInfo[]", LibraryId)),
        ("levelPackInfo", MemberType.Class("LevelPackInfo[]", LibraryId)),
        ("needTutor", MemberType.Boolean),
    ];

    static readonly (string, MemberType)[] CarInfoMembers =
    [
        ("name", MemberType.String),
        ("type", MemberType.Class("CarType", LibraryId)),
        (PriceMember, MemberType.Int32),
        ("current", MemberType.Boolean),
        ("bought", MemberType.Boolean),
        ("engineOriginal", MemberType.Int32),
        ("brakeOriginal", MemberType.Int32),
        ("steerOriginal", MemberType.Int32),
        ("engineUpgrade", MemberType.Int32),
        ("brakeUpgrade", MemberType.Int32),
        ("steerUpgrade", MemberType.Int32),
    ];

    /// <summary>
    /// An enum value is stored as a small record of its own, with its number in this one member.
    /// </summary>
    static readonly (string, MemberType)[] CarTypeMembers = [("value__", MemberType.Int32)];

    /// <summary>
    /// The title is not stored, so a pack that was read has an empty one.
    /// </summary>
    static readonly (string, MemberType)[] LevelPackInfoMembers =
    [
        ("SceneName", MemberType.String),
        ("isDLC", MemberType.Boolean),
        ("isAvailable", MemberType.Boolean),
        ("levelSubpackInfo", MemberType.SystemClass(ListClassName)),
    ];

    /// <summary>
    /// The array in _items may be longer than the list; _size says how many entries count.
    /// </summary>
    static readonly (string, MemberType)[] ListMembers =
    [
        ("_items", MemberType.Class("LevelSubpackInfo[]", LibraryId)),
        ("_size", MemberType.Int32),
        ("_version", MemberType.Int32),
    ];

    /// <summary>
    /// The first name is that of the private field behind the currentHighestLevel property.
    /// </summary>
    static readonly (string, MemberType)[] LevelSubpackInfoMembers =
    [
        ("_currentHighestLevel", MemberType.Int32),
        ("highestLevel", MemberType.Int32),
    ];

    public static byte[] Write(GameData data)
    {
        using var ms = new MemoryStream(4096);
        // The writer is disposed before the bytes are taken, so nothing can remain in its buffer;
        // it leaves the memory stream open.
        using (var w = new NrbfWriter(ms)) new GraphWriter(w).Write(data);
        return ms.ToArray();
    }

    /// <summary>Objects get ids in the order they are met; each is written once, after the one that refers to it.</summary>
    sealed class GraphWriter(NrbfWriter w)
    {
        /// <summary>
        /// Starts at 3, as the root and the library hold 1 and 2. Objects, strings and enum records
        /// all draw from this counter, so no id is used twice.
        /// </summary>
        int nextId = LibraryId + 1;
        /// <summary>
        /// Compares by identity: an object reached twice keeps one id, while two objects with equal
        /// contents stay separate.
        /// </summary>
        readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Strings are matched by content instead, so a repeated text is stored once and referred
        /// to afterwards.
        /// </summary>
        readonly Dictionary<string, int> strings = new(StringComparer.Ordinal);
        /// <summary>
        /// Maps a class name to the id of the first object written with it, whose record carries
        /// the full description.
        /// </summary>
        readonly Dictionary<string, int> classIds = new(StringComparer.Ordinal);
        readonly Queue<(int id, object value)> pending = new();

        /// <summary>
        /// With two cars and one pack, the car array gets id 3 and the pack array 4, then the cars
        /// 5 and 6 and the pack 7. Only then is car 5 written, its name taking 8 and its type 9.
        /// </summary>
        public void Write(GameData d)
        {
            w.Header(RootId);
            w.Library(LibraryId, LibraryName);
            w.ClassWithMembersAndTypes(RootId, "GameData", LibraryId, GameDataMembers);
            w.Int32(d.currentCar);
            w.Int32(d.steeringType);
            w.Boolean(d.menuSteeringChoose);
            w.Boolean(d.isLoadedFromGame);
            Reference(d.cars);
            Reference(d.levelPackInfo);
            w.Boolean(d.needTutor);
            // Writing an object may queue more. The loop still ends, because Reference queues an
            // object only when it first gives it an id.
            while (pending.Count > 0)
            {
                var (id, value) = pending.Dequeue();
                switch (value)
                {
                    case CarInfo[] cars: Array(id, "CarInfo", cars, cars.Length, cars.Length); break;
                    case LevelPackInfo[] packs: Array(id, "LevelPackInfo", packs, packs.Length, packs.Length); break;
                    // The array is written at the list's capacity: 3 chapters in a list with room
                    // for 4 give three references and one null.
                    case ListItems items: Array(id, "LevelSubpackInfo", items.List, items.List.Count, Math.Max(items.List.Capacity, items.List.Count)); break;
                    case CarInfo car: Car(id, car); break;
                    case LevelPackInfo pack: Pack(id, pack); break;
                    case List<LevelSubpackInfo> list: List(id, list); break;
                    case LevelSubpackInfo chapter: Chapter(id, chapter); break;
                }
            }
            w.End();
        }

        // The chapter list's backing array, as its own object in the graph.
        sealed record ListItems(List<LevelSubpackInfo> List);

        /// <summary>
        /// The id is written before the object itself, which follows later from the queue. A new
        /// kind of object needs its own case in Write's switch, or its reference would point to a
        /// record that is never written.
        /// </summary>
        void Reference(object? value)
        {
            if (value == null)
            {
                w.Null();
                return;
            }
            if (!ids.TryGetValue(value, out var id))
            {
                id = nextId++;
                ids[value] = id;
                pending.Enqueue((id, value));
            }
            w.Reference(id);
        }

        /// <summary>
        /// Nulls are counted and written as one run before the next entry. For a, null, null, b
        /// with length 6, this gives a reference, a run of 2, a reference and a final run of 0 + 6
        /// - 4 = 2.
        /// </summary>
        void Array<T>(int id, string elementClass, IReadOnlyList<T?> items, int count, int length) where T : class
        {
            w.ClassArray(id, length, elementClass, LibraryId);
            int nulls = 0;
            for (int i = 0; i < count; i++)
            {
                if (items[i] == null)
                {
                    nulls++;
                    continue;
                }
                w.Nulls(nulls);
                nulls = 0;
                Reference(items[i]);
            }
            w.Nulls(nulls + length - count);
        }

        /// <summary>
        /// Writes only the record's head; the caller must follow with the values in table order.
        /// The first car, id 5, is described in full, and the next writes just its own id 6 and a
        /// pointer to 5.
        /// </summary>
        void Class(int id, string name, (string, MemberType)[] members, bool system = false)
        {
            if (classIds.TryGetValue(name, out var metadataId))
            {
                w.ClassWithId(id, metadataId);
                return;
            }
            classIds[name] = id;
            if (system) w.SystemClassWithMembersAndTypes(id, name, members);
            else w.ClassWithMembersAndTypes(id, name, LibraryId, members);
        }

        /// <summary>
        /// A string's record stands in the member's place at first use, so it is not queued like an
        /// object.
        /// </summary>
        void Text(string? value)
        {
            if (value == null) w.Null();
            else if (strings.TryGetValue(value, out var id)) w.Reference(id);
            else
            {
                id = nextId++;
                strings[value] = id;
                w.String(id, value);
            }
        }

        void Car(int id, CarInfo c)
        {
            Class(id, "CarInfo", CarInfoMembers);
            Text(c.name);
            // The enum record is written inline as the member's value. It uses up an id although
            // nothing refers to it.
            Class(nextId++, "CarType", CarTypeMembers);
            w.Int32((int)c.type);
            w.Int32(c.Priсe);
            w.Boolean(c.current);
            w.Boolean(c.Bougth);
            w.Int32(c.engineOriginal);
            w.Int32(c.brakeOriginal);
            w.Int32(c.steerOriginal);
            w.Int32(c.EngineUpgrade);
            w.Int32(c.BrakeUpgrade);
            w.Int32(c.SteerUpgrade);
        }

        void Pack(int id, LevelPackInfo p)
        {
            Class(id, "LevelPackInfo", LevelPackInfoMembers);
            Text(p.SceneName);
            w.Boolean(p.isDLC);
            w.Boolean(p.isAvailable);
            Reference(p.levelSubpackInfo);
        }

        void List(int id, List<LevelSubpackInfo> list)
        {
            Class(id, ListClassName, ListMembers, system: true);
            // The wrapper gives the backing array an identity of its own; passing the list itself
            // would find the list's id and make it refer to itself.
            Reference(new ListItems(list));
            w.Int32(list.Count);
            // The list's change counter means nothing to the game.
            w.Int32(0);
        }

        void Chapter(int id, LevelSubpackInfo s)
        {
            Class(id, "LevelSubpackInfo", LevelSubpackInfoMembers);
            w.Int32(s.currentHighestLevel);
            w.Int32(s.highestLevel);
        }
    }

    static readonly PayloadOptions decodeOptions = new() { UndoTruncatedTypeNames = true };

    /// <summary>Decodes a save file; throws <see cref="InvalidDataException"/> naming the fault when it is not one.</summary>
    public static GameData Read(byte[] bytes)
    {
        if (bytes.Length == 0) throw new InvalidDataException("the file is empty");
        SerializationRecord root;
        // Decoder failures become one exception type, so a caller has a single case to handle;
        // running out of memory is passed on, since it says nothing about the file.
        try
        {
            using var ms = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(ms, decodeOptions);
        }
        catch (Exception e) when (e is not OutOfMemoryException and not InvalidDataException)
        {
            throw new InvalidDataException("the file is not a readable object stream (" + e.Message + ")", e);
        }
        // A missing member or one of the wrong type makes the lookups throw, which is reported as
        // a wrong shape. Messages already raised as InvalidDataException pass through unchanged.
        try
        {
            return ReadGameData(root);
        }
        catch (Exception e) when (e is not OutOfMemoryException and not InvalidDataException)
        {
            throw new InvalidDataException("the stored profile does not have the expected shape (" + e.Message + ")", e);
        }
    }

    /// <summary>
    /// The full name must match exactly. A CarInfo at the root reads "the root object is a CarInfo,
    /// not a GameData".
    /// </summary>
    static ClassRecord Expect(SerializationRecord? r, string className, string where) =>
        r is ClassRecord c && c.TypeName.FullName == className ? c
        : throw new InvalidDataException($"{where} is {(r == null ? "missing" : "a " + r.TypeName.FullName)}, not a {className}");

    static GameData ReadGameData(SerializationRecord root)
    {
        var g = Expect(root, "GameData", "the root object");
        var data = new GameData
        {
            currentCar = g.GetInt32("currentCar"),
            steeringType = g.GetInt32("steeringType"),
            menuSteeringChoose = g.GetBoolean("menuSteeringChoose"),
            isLoadedFromGame = g.GetBoolean("isLoadedFromGame"),
            cars = Elements(g.GetArrayRecord("cars"), "cars", int.MaxValue).Select((r, i) => ReadCar(Expect(r, "CarInfo", $"car {i}"))).ToArray(),
            levelPackInfo = Elements(g.GetArrayRecord("levelPackInfo"), "levelPackInfo", int.MaxValue).Select((r, i) => ReadPack(Expect(r, "LevelPackInfo", $"pack {i}"), i)).ToArray(),
            needTutor = g.GetBoolean("needTutor"),
        };
        // The garage and the level flow index these lists from 0; an empty one would stop the game later on.
        if (data.cars.Length == 0) throw new InvalidDataException("the stored car list is empty");
        if (data.levelPackInfo.Length == 0) throw new InvalidDataException("the stored pack list is empty");
        // Only the first pack must have chapters, as the selection starts at pack 0, chapter 0;
        // later packs may be empty.
        if (data.levelPackInfo[0].levelSubpackInfo.Count == 0) throw new InvalidDataException("the first stored pack has no chapters");
        return data;
    }

    /// <summary>The first <paramref name="count"/> entries of a class array; none of them may be null.</summary>
    static SerializationRecord[] Elements(ArrayRecord? array, string where, int count)
    {
        if (array is not SZArrayRecord<SerializationRecord> sz)
            throw new InvalidDataException($"{where} is {(array == null ? "missing" : "not a single-dimension array of records")}");
        // The decoder keeps a run of nulls as one count and spells it out only when asked: a tiny file could
        // claim billions of entries.
        if (sz.Length > MaxArrayLength) throw new InvalidDataException($"{where} claims {sz.Length} entries, far more than a profile holds");
        // This spells out the null runs in memory, so it must come after the length check.
        var all = sz.GetArray();
        // int.MaxValue means the whole array; the length limit keeps it from clashing with a real
        // size.
        if (count == int.MaxValue) count = all.Length;
        // A list's count comes from the file. For an array of 4, a count of 3 leaves the last
        // entry unexamined, while 5 or -1 is refused.
        if (count < 0 || count > all.Length) throw new InvalidDataException($"{where} claims {count} entries but holds {all.Length}");
        var result = new SerializationRecord[count];
        for (int i = 0; i < count; i++)
            result[i] = all[i] ?? throw new InvalidDataException($"{where} entry {i} is null");
        return result;
    }

    static CarInfo ReadCar(ClassRecord c)
    {
        var car = new CarInfo
        {
            name = c.GetString("name") ?? "",
            type = ReadCarType(c),
            current = c.GetBoolean("current"),
            engineOriginal = c.GetInt32("engineOriginal"),
            brakeOriginal = c.GetInt32("brakeOriginal"),
            steerOriginal = c.GetInt32("steerOriginal"),
        };
        car.Priсe = c.GetInt32(PriceMember);
        car.Bougth = c.GetBoolean("bought");
        car.EngineUpgrade = c.GetInt32("engineUpgrade");
        car.BrakeUpgrade = c.GetInt32("brakeUpgrade");
        car.SteerUpgrade = c.GetInt32("steerUpgrade");
        return car;
    }

    static CarType ReadCarType(ClassRecord c)
    {
        // The decoder may hand over the type as a plain number or as the record our writer makes;
        // both end as the same int.
        int value = c.GetRawValue("type") switch
        {
            int v => v,
            _ => Expect(c.GetClassRecord("type"), "CarType", "a car's type").GetInt32("value__"),
        };
        // A cast accepts any int, so an undefined number has to be refused here.
        if (!Enum.IsDefined((CarType)value)) throw new InvalidDataException($"car type {value} is not a known model");
        return (CarType)value;
    }

    static LevelPackInfo ReadPack(ClassRecord p, int index)
    {
        var list = Expect(p.GetClassRecord("levelSubpackInfo"), ListClassName, $"pack {index}'s chapter list");
        var size = list.GetInt32("_size");
        // The chapters are read lazily, when the new list below is filled, which still happens
        // inside Read's error handling.
        var chapters = Elements(list.GetArrayRecord("_items"), $"pack {index}'s chapters", size)
            .Select((r, i) => ReadChapter(Expect(r, "LevelSubpackInfo", $"pack {index} chapter {i}")));
        return new LevelPackInfo
        {
            SceneName = p.GetString("SceneName") ?? "",
            isDLC = p.GetBoolean("isDLC"),
            isAvailable = p.GetBoolean("isAvailable"),
            levelSubpackInfo = new List<LevelSubpackInfo>(chapters),
        };
    }

    static LevelSubpackInfo ReadChapter(ClassRecord s) => new()
    {
        currentHighestLevel = s.GetInt32("_currentHighestLevel"),
        highestLevel = s.GetInt32("highestLevel"),
    };
}
