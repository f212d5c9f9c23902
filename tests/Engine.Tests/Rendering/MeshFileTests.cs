/*
 * Checks writing and reading of binary glTF meshes, and how meshes are found by name. Square
 * writes a small valid file in memory, and Damaged spoils one thing in it at a known byte offset,
 * or returns other bytes altogether. Read must then refuse it with a SceneFormatException that
 * names the file and the reason. The later tests go through SceneLoader and Resources, and so need
 * a running TestEngine.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using TaigaEngine;
using Xunit;

namespace Engine.Tests.Rendering;

// Opened packs are the whole process's resources while open.
[Collection(OneAtATime.Name)]
public class MeshFileTests
{
    /// <summary>
    /// Bark is built from eight-bit values. Square gives it only to the last corner of the second
    /// triangle, where reading must replace it with that face's Blue.
    /// </summary>
    static readonly Color Red = new(1, 0, 0), Blue = new(0, 0, 1), Bark = new(0x6B / 255f, 0x4A / 255f, 0x2B / 255f);

    // One square of two triangles, each with points of its own in its own colour, as the tools write them.
    static byte[] Square() => MeshFile.Write("tile",
        [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(0, 0, 0), new(1, 0, 1), new(1, 0, 0.25f)],
        [Red, Red, Red, Blue, Blue, Bark],
        [0, 1, 2, 3, 4, 5]);

    /// <summary>
    /// For the first triangle b - a is (0, 0, 1) and c - a is (1, 0, 1). Their cross product is (0,
    /// 1, 0), hence the upward normals expected here.
    /// </summary>
    [Fact]
    public void Read_GivesEachTriangleItsCornersFaceNormalAndColour()
    {
        var m = MeshFile.Read(Square(), "tile.glb");
        Assert.Equal("tile", m.name);
        // Validate returns null when it finds nothing wrong with the mesh.
        Assert.Null(m.Validate());
        Assert.Equal(6, m.vertexCount);
        Assert.Equal(new Vector3(1, 0, 1), m.vertices[2]);
        // Wound as cross(b - a, c - a): this square faces up.
        Assert.All(m.normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(Red, m.colors[0]);
        // A face takes its first corner's colour, whatever the others say.
        Assert.Equal([Blue, Blue, Blue], m.colors[3..]);
        Assert.Equal(new Vector3(1, 0, 1), m.bounds.size);
    }

    [Fact]
    public void Write_ThenRead_GivesThePalettesColoursBackExactly()
    {
        // glTF keeps colours linear; an eight-bit palette colour must survive the trip unchanged, dark ones too.
        string[] hex = ["#202020", "#2C2C2C", "#3E5566", "#FFF3B0", "#C81E1E", "#010101", "#FEFEFE"];
        var colours = hex
            .Select(h => Color.TryParseHex(h, out var c) ? c : throw new InvalidOperationException(h)).ToArray();
        // One triangle for each colour, side by side along X, with no shared points, so no colour
        // can touch its neighbour.
        var points = colours.SelectMany((_, i) => new Vector3[] { new(i, 0, 0), new(i, 0, 1), new(i + 1, 0, 1) }).ToArray();
        var glb = MeshFile.Write("swatches", points, colours.SelectMany(c => new[] { c, c, c }).ToArray(), Enumerable.Range(0, points.Length).ToArray());
        var m = MeshFile.Read(glb, "swatches.glb");
        // Triangle t starts at vertex t * 3. The comparison is exact, so a rounding difference in
        // the conversion to linear and back would fail.
        Assert.Equal(colours, Enumerable.Range(0, colours.Length).Select(t => m.colors[t * 3]));
    }

    /// <summary>A square whose file has been damaged the way <paramref name="how"/> says.</summary>
    static byte[] Damaged(string how)
    {
        var glb = Square();
        // A .glb file starts with a 12-byte header and the 8-byte head of the JSON chunk, whose
        // length is stored at offset 12. After the JSON come the 8 bytes heading the binary chunk,
        // so bin is where its data starts.
        int bin = 20 + BinaryPrimitives.ReadInt32LittleEndian(glb.AsSpan(12)) + 8;
        switch (how)
        {
            case "truncated":
                // The header still gives the full length, so the file is 40 bytes shorter than it
                // claims.
                return glb[..(glb.Length - 40)];
            case "lying length":
                // Offset 8 holds the length of the whole file.
                BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(8), (uint)glb.Length + 1000);
                return glb;
            case "chunk past the end":
                // The binary chunk's own length stands 8 bytes before its data.
                BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(bin - 8), 1_000_000);
                return glb;
            case "index out of range":
                // The last triangle's last index, 5, becomes 40 (there are 6 points).
                int at = Find(glb, bin, [0, 0, 1, 0, 2, 0, 3, 0, 4, 0, 5, 0]) + 10;
                // Indices are two bytes each, low byte first. Offset 10 is the low byte of the
                // sixth, and its high byte is already 0, so the index becomes exactly 40.
                glb[at] = 40;
                return glb;
            case "NaN position":
                // Square has one coordinate of 0.25 so that its bytes can be found here and
                // overwritten.
                var quarter = BitConverter.GetBytes(0.25f);
                BitConverter.GetBytes(float.NaN).CopyTo(glb, Find(glb, bin, quarter));
                return glb;
            case "old mesh format":
                return Encoding.UTF8.GetBytes("""{"palette": ["#FF0000"], "positions": [0,0,0], "triangles": [0,0,0], "faces": [0]}""");
            case "version 1":
                // Offset 4 holds the format version.
                BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(4), 1);
                return glb;
            case "broken JSON":
                // Byte 20 is the first character of the JSON. With '[' for the opening brace the
                // brackets no longer match.
                glb[20] = (byte)'[';
                return glb;
            default: throw new ArgumentException(how);
        }
    }

    /// <summary>
    /// Gives the offset of the first match at or after from, trying every byte without regard to
    /// alignment. It throws when there is none, so a change in the written layout shows up as a
    /// broken fixture and not as a file left undamaged.
    /// </summary>
    static int Find(byte[] data, int from, byte[] what)
    {
        for (int i = from; i + what.Length <= data.Length; i++)
            if (data.AsSpan(i, what.Length).SequenceEqual(what)) return i;
        throw new InvalidOperationException("fixture bytes not found");
    }

    [Theory]
    [InlineData("truncated", "cut short or damaged")]
    [InlineData("lying length", "says it is")]
    [InlineData("chunk past the end", "runs past the end of the file")]
    [InlineData("index out of range", "names point 40 of 6")]
    [InlineData("NaN position", "not a finite position")]
    [InlineData("old mesh format", "not a glTF binary (.glb) file")]
    [InlineData("version 1", "glTF version 1, not 2")]
    [InlineData("broken JSON", "not a readable glTF file")]
    public void Read_DamagedFile_IsRefusedWithAReasonNamingTheFile(string how, string expected)
    {
        // Assert.Throws wants exactly this type, so an exception thrown by Damaged or Find while
        // preparing the bytes fails the test.
        var e = Assert.Throws<SceneFormatException>(() => MeshFile.Read(Damaged(how), "Meshes/bad.glb"));
        Assert.Contains("Meshes/bad.glb", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Read_MoreEntriesThanTheListLimit_IsRefusedBeforeBuilding()
    {
        // The lowered limit is the run's: it goes with it.
        using var run = new TestEngine();
        // The 6 points of Square hold 18 numbers, and it is the numbers that are counted against
        // the limit of 10.
        SceneLimits.Current = SceneLimits.Current with { MaxListLength = 10 };
        var e = Assert.Throws<SceneFormatException>(() => MeshFile.Read(Square(), "Meshes/big.glb"));
        Assert.Contains("Meshes/big.glb: POSITION has 18 entries, more than the 10 allowed", e.Message);
    }

    [Fact]
    public void Template_NamingAMissingMesh_IsAnErrorNamingTheFileAndTheMesh()
    {
        using var e = new TestEngine();
        using var log = Log.Capture();
        const string json = """{"object": {"name": "Car", "children": [{"name": "Shell", "components": [{"type": "MeshRenderer", "fields": {"shape": "Custom", "mesh": "Meshes/NoSuchMesh"}}]}]}}""";
        var err = Assert.Throws<SceneFormatException>(() => SceneLoader.ReadTemplate(json, "Cars/Broken.json"));
        Assert.Contains("Cars/Broken.json", err.Message);
        Assert.Contains("mesh 'Meshes/NoSuchMesh' not found", err.Message);
        // The missing mesh is also logged as an error, besides the exception.
        Assert.True(log.Contains("Meshes/NoSuchMesh", LogLevel.Error));
    }

    [Fact]
    public void AnOldFormatMeshLeftBesideItsGlb_DoesNotStandInForIt()
    {
        using var e = new TestEngine();
        var dir = Directory.CreateTempSubdirectory("tt-mesh-").FullName;
        var source = new FolderSource(dir);
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Leftover"));
            // Both files answer to the name Leftover/Crate. Only the .glb holds the name "tile",
            // so the check below tells which one was read.
            File.WriteAllText(Path.Combine(dir, "Leftover", "Crate.json"), Encoding.UTF8.GetString(Damaged("old mesh format")));
            File.WriteAllBytes(Path.Combine(dir, "Leftover", "Crate.glb"), Square());
            Resources.AddSource(source);
            Assert.Equal("tile", Resources.LoadMesh("Leftover/Crate")?.name);
        }
        finally
        {
            // The source goes before its folder is deleted, and even after a failure, or later
            // tests would search a folder that is gone.
            Resources.RemoveSource(source);
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheGamesMeshes_LoadFromTheirGlbFiles()
    {
        using var e = new TestEngine();
        using var log = Log.Capture();
        var body = Resources.LoadMesh("Meshes/Cars/UAZ_stock_Body");
        Assert.NotNull(body);
        // The name comes from inside the file and differs from the path: a space stands where the
        // path has an underscore.
        Assert.Equal("UAZ_stock body", body.name);
        Assert.True(body.vertexCount > 1000);
        Assert.NotNull(Resources.LoadMesh("Meshes/NavArrow"));
        Assert.False(log.Contains("Mesh", LogLevel.Error));
    }
}
