/*
 * Builds small zip packs on disk and checks which of them the bundle code takes: entries that
 * would shadow the game's own resources, headers that disagree with the data, and end records that
 * claim too many entries. Whole packs go through ContentBundle.Check and LoadFromFile, while the
 * byte-level cases call BundleArchive.Read and examine the BundleFormatException. xUnit makes a
 * new instance per test case, so every case has its own engine and temporary folder, and Dispose
 * unloads the packs before both go away.
 */
using System.Buffers.Binary;
using System.Text;
using TaigaEngine;
using Xunit;

namespace Engine.Tests;

/// <summary>Pack files made to hurt: names that stand in for the game's own files, zip headers that lie.</summary>
// Opened packs are the whole process's resources while open.
[Collection(OneAtATime.Name)]
public sealed class HostileBundleTests : IDisposable
{
    readonly TestEngine game = new();
    readonly string dir = Directory.CreateTempSubdirectory("tt-hostile-").FullName;

    public void Dispose()
    {
        ContentBundle.UnloadAll();
        game.Dispose();
        Directory.Delete(dir, true);
    }

    const string OkScene = """{"objects": [{"name": "A"}]}""";

    [Theory]
    [InlineData("Cars/Ford.txt")]
    [InlineData("Data/CarInfo.txt")]
    [InlineData("data/carinfo.json")]
    [InlineData("Scenes/menu.json")]
    [InlineData("settings.txt")]
    public void PackEntry_NamedLikeAGameResource_WithAnyExtension_IsRefused(string entry)
    {
        // The pack is complete and valid without the extra entry, so that entry is the only thing
        // left to refuse.
        var file = TestBundles.Raw(dir, "shadow", ("bundle.json", TestBundles.Manifest()), ("Scenes/S.json", OkScene), (entry, "{}"));
        var shippedCatalogue = Resources.LoadText("Data/CarInfo");

        Assert.Contains($"entry '{entry}' would replace a file of the game's own content", ContentBundle.Check(file), StringComparison.Ordinal);
        Assert.Null(ContentBundle.LoadFromFile(file));
        // The catalogue is asked for without an extension, so Data/CarInfo.txt and
        // data/carinfo.json both compete for this name. The text must be the same after the
        // refused load.
        Assert.Equal(shippedCatalogue, Resources.LoadText("Data/CarInfo"));
    }

    [Fact]
    public void PackEntry_WithANewName_IsAdded()
    {
        // The counterpart to the refusals: the name shares its folder and first letters with
        // Cars/Ford, but as a whole it is new.
        var file = TestBundles.Raw(dir, "adds", ("bundle.json", TestBundles.Manifest()), ("Scenes/S.json", OkScene), ("Cars/Ford_Canyon.json", """{"name": "X"}"""));
        Assert.NotNull(ContentBundle.LoadFromFile(file));
        Assert.NotNull(Resources.LoadText("Cars/Ford_Canyon"));
    }

    /// <summary>A small valid archive and the offsets of an entry's size and CRC fields in both its headers.</summary>
    (string file, byte[] bytes) Archive(string entryText)
    {
        var file = TestBundles.Raw(dir, "z", ("bundle.json", TestBundles.Manifest()), ("Scenes/S.json", OkScene), ("a.txt", entryText));
        return (file, File.ReadAllBytes(file));
    }

    /// <summary>
    /// Walks the bytes for the signature of a central directory record (0x02014b50) and compares
    /// the name, which starts 46 bytes in. The offset of the matching local header is read from
    /// byte 42 of the same record.
    /// </summary>
    static IEnumerable<(int local, int central)> HeadersOf(byte[] zip, string name)
    {
        var n = Encoding.UTF8.GetBytes(name);
        for (int i = 0; i + 46 < zip.Length; i++)
        {
            uint sig = BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(i));
            if (sig == 0x02014b50 && zip.AsSpan(i + 46, n.Length).SequenceEqual(n))
                yield return ((int)BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(i + 42)), i);
        }
    }

    [Theory]
    [InlineData("smaller size", "holds more than the 100 bytes its header states")]
    [InlineData("larger size", "not the 9000 its header states")]
    [InlineData("wrong checksum", "its checksum does not match")]
    public void EntryHeaders_ThatLie_AreRefused_NotCut(string lie, string expected)
    {
        var (file, zip) = Archive(new string('x', 5000));
        var (local, central) = HeadersOf(zip, "a.txt").Single();
        // The CRC sits at byte 14 of the local header and 16 of the central one, the unpacked size
        // at 22 and 24. Both copies get the same change, so the headers agree with each other and
        // only the 5000 bytes of data can expose the lie.
        foreach (var (at, field) in new[] { (local + 14, 0), (local + 22, 1), (central + 16, 0), (central + 24, 1) })
        {
            // XOR with a non-zero value is certain to change the byte, whatever the real checksum
            // is.
            if (lie == "wrong checksum" && field == 0) zip[at] ^= 0x5A;
            if (lie == "smaller size" && field == 1) BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(at), 100);
            if (lie == "larger size" && field == 1) BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(at), 9000);
        }
        File.WriteAllBytes(file, zip);

        var e = Assert.Throws<BundleFormatException>(() => BundleArchive.Read(file));
        Assert.Contains("entry 'a.txt'", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// 60,000 fits the 16-bit count of the plain end record; 1,000,000 is over 65,535 and needs the
    /// zip64 records.
    /// </summary>
    [Theory]
    [InlineData(60_000L, false)]
    [InlineData(1_000_000L, true)]
    public void EntryCount_IsCheckedFromTheEndRecord_BeforeTheDirectoryIsParsed(long count, bool zip64)
    {
        // Only the end records: a directory of that many entries would have to follow, and is never read.
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        if (zip64)
        {
            // The zip64 end record is 56 bytes long, and its size field leaves out the first 12,
            // hence 44. The locator after it gives offset 0, where this record was written.
            w.Write(0x06064b50u); w.Write(44UL); w.Write((ushort)45); w.Write((ushort)45); w.Write(0u); w.Write(0u);
            w.Write((ulong)count); w.Write((ulong)count); w.Write((ulong)count * 46); w.Write(0UL);
            w.Write(0x07064b50u); w.Write(0u); w.Write(0UL); w.Write(1u);
        }
        // With zip64 the count, size and offset are filled with ones, which sends a reader to the
        // zip64 record. Otherwise they hold real values, with 46 bytes as the least a directory
        // entry can take.
        w.Write(0x06054b50u); w.Write((ushort)0); w.Write((ushort)0);
        w.Write(zip64 ? (ushort)0xFFFF : (ushort)count); w.Write(zip64 ? (ushort)0xFFFF : (ushort)count);
        w.Write(zip64 ? uint.MaxValue : (uint)(count * 46)); w.Write(zip64 ? uint.MaxValue : 0u); w.Write((ushort)0);
        var file = Path.Combine(dir, "many");
        File.WriteAllBytes(file, ms.ToArray());

        var e = Assert.Throws<BundleFormatException>(() => BundleArchive.Read(file));
        Assert.Contains($"{count} entries, more than the limit of {BundleLimits.Default.MaxEntries}", e.Message, StringComparison.Ordinal);
    }
}
