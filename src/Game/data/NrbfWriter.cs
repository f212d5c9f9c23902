using System.Text;

/// <summary>
/// Writes the records of a binary object-graph stream (MS-NRBF): header, library, class records with member
/// types, class records by id, system class records, strings, references, class arrays with null runs, end.
/// Only what the save file needs; the caller lays out the graph.
/// </summary>
internal sealed class NrbfWriter(Stream output) : IDisposable
{
    public enum BinaryType : byte { Primitive = 0, String = 1, Object = 2, SystemClass = 3, Class = 4 }
    public enum PrimitiveType : byte { Boolean = 1, Int32 = 8 }

    /// <summary>A member's type as the class record states it.</summary>
    public readonly record struct MemberType(BinaryType Kind, PrimitiveType Primitive = 0, string? ClassName = null, int LibraryId = 0)
    {
        public static MemberType Int32 => new(BinaryType.Primitive, PrimitiveType.Int32);
        public static MemberType Boolean => new(BinaryType.Primitive, PrimitiveType.Boolean);
        public static MemberType String => new(BinaryType.String);
        public static MemberType Class(string name, int libraryId) => new(BinaryType.Class, 0, name, libraryId);
        public static MemberType SystemClass(string name) => new(BinaryType.SystemClass, 0, name);
    }

    readonly BinaryWriter w = new(output, new UTF8Encoding(false), leaveOpen: true);

    public void Header(int rootId)
    {
        w.Write((byte)0);
        w.Write(rootId);
        w.Write(-1);
        w.Write(1);
        w.Write(0);
    }

    public void Library(int id, string name)
    {
        w.Write((byte)12);
        w.Write(id);
        w.Write(name);
    }

    /// <summary>A class described in full; its member values follow.</summary>
    public void ClassWithMembersAndTypes(int id, string name, int libraryId, IReadOnlyList<(string name, MemberType type)> members) =>
        ClassRecord(5, id, name, libraryId, members);

    /// <summary>A class from the platform's own library (no library id); its member values follow.</summary>
    public void SystemClassWithMembersAndTypes(int id, string name, IReadOnlyList<(string name, MemberType type)> members) =>
        ClassRecord(4, id, name, null, members);

    void ClassRecord(byte kind, int id, string name, int? libraryId, IReadOnlyList<(string name, MemberType type)> members)
    {
        w.Write(kind);
        w.Write(id);
        w.Write(name);
        w.Write(members.Count);
        foreach (var (n, _) in members) w.Write(n);
        foreach (var (_, t) in members) w.Write((byte)t.Kind);
        foreach (var (_, t) in members)
        {
            switch (t.Kind)
            {
                case BinaryType.Primitive: w.Write((byte)t.Primitive); break;
                case BinaryType.SystemClass: w.Write(t.ClassName!); break;
                case BinaryType.Class: w.Write(t.ClassName!); w.Write(t.LibraryId); break;
            }
        }
        if (libraryId is int lib) w.Write(lib);
    }

    /// <summary>Another object of a class already described by the record <paramref name="metadataId"/>.</summary>
    public void ClassWithId(int id, int metadataId)
    {
        w.Write((byte)1);
        w.Write(id);
        w.Write(metadataId);
    }

    public void Int32(int v) => w.Write(v);
    public void Boolean(bool v) => w.Write(v);

    public void String(int id, string value)
    {
        w.Write((byte)6);
        w.Write(id);
        w.Write(value);
    }

    public void Reference(int id)
    {
        w.Write((byte)9);
        w.Write(id);
    }

    public void Null() => w.Write((byte)10);

    public void Nulls(int count)
    {
        if (count <= 0) return;
        if (count == 1) Null();
        else if (count < 256)
        {
            w.Write((byte)13);
            w.Write((byte)count);
        }
        else
        {
            w.Write((byte)14);
            w.Write(count);
        }
    }

    /// <summary>A single-dimension array of a class type; its <paramref name="length"/> entries follow.</summary>
    public void ClassArray(int id, int length, string elementClass, int libraryId)
    {
        w.Write((byte)7);
        w.Write(id);
        w.Write((byte)0);
        w.Write(1);
        w.Write(length);
        w.Write((byte)BinaryType.Class);
        w.Write(elementClass);
        w.Write(libraryId);
    }

    public void End() => w.Write((byte)11);

    public void Dispose() => w.Dispose();
}
