/*
 * Checks the reading of JSON mesh files, which hold a palette, a flat list of coordinates,
 * triangles as point numbers and one palette number per triangle. A good file must become a mesh
 * whose triangles have their own vertices, normals and colours. A bad one must raise a
 * SceneFormatException that names the file and the fault, also when a scene template asks for a
 * mesh that does not exist.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Engine.Tests.Rendering;

public class MeshFileTests
{
    // One square of two triangles, each its own colour.
    const string Square = """
    {"name": "tile", "palette": ["#FF0000", "#0000FF"], "positions": [0,0,0, 0,0,1, 1,0,1, 1,0,0],
     "triangles": [0,1,2, 0,2,3], "faces": [0, 1]}
    """;

    [Fact]
    public void Read_GivesEachTriangleItsCornersFaceNormalAndColour()
    {
        var m = MeshFile.Read(Square, "tile.json");
        Assert.Equal("tile", m.name);
        Assert.Null(m.Validate());
        // Four points become six vertices, because the triangles do not share corners: the two on
        // the common edge need a different colour for each side. Vertices 0 to 2 are the first
        // triangle in red, 3 to 5 the second in blue.
        Assert.Equal(6, m.vertexCount);
        Assert.Equal(new Vector3(1, 0, 1), m.vertices[2]);
        // Wound as cross(b - a, c - a): this square faces up.
        Assert.All(m.normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new Color(1, 0, 0), m.colors[0]);
        Assert.Equal(new Color(0, 0, 1), m.colors[5]);
        Assert.Equal(new Vector3(1, 0, 1), m.bounds.size);
    }

    [Theory]
    [InlineData("""{"palette": ["#FF0000"], "positions": [0,0,0], "triangles": [0,0,1], "faces": [0]}""", "names point 1 of 1")]
    [InlineData("""{"palette": ["#FF0000"], "positions": [0,0,0, 1,0,0, 0,0,1], "triangles": [0,1,2], "faces": [1]}""", "colour 1 of a palette of 1")]
    [InlineData("""{"palette": ["red"], "positions": [], "triangles": [], "faces": []}""", "not a #RRGGBB colour")]
    [InlineData("""{"palette": [], "positions": [0,0], "triangles": [], "faces": []}""", "whole number of points")]
    [InlineData("""{"palette": ["#FF0000"], "positions": [0,0,0], "triangles": [0,0,0], "faces": []}""", "0 face colours for 1 triangles")]
    [InlineData("""{"palette": [], "triangles": [], "faces": []}""", "no \"positions\" array")]
    [InlineData("""{"palette": [""", "not valid JSON")]
    [InlineData("""{"palette": [], "positions": [0,0,0, 0,0,0, 0,0,0, 0,0,0], "triangles": [], "faces": []}""", "\"positions\" has 12 entries, more than the 10 allowed")]
    public void Read_BadFile_IsAnErrorNamingTheFile(string json, string expected)
    {
        var limits = SceneLimits.Current;
        // With the limit lowered to 10 a short text can go over it: four points are 12 numbers.
        // The other cases have at most 9 and reach their own faults. The limits are static, so the
        // finally puts the old ones back for other tests.
        SceneLimits.Current = limits with { MaxListLength = 10 };
        try
        {
            // Assert.Throws accepts this exact type only, so a raw JSON exception from the broken
            // text would fail the test.
            var e = Assert.Throws<SceneFormatException>(() => MeshFile.Read(json, "Meshes/bad.json"));
            Assert.Contains("Meshes/bad.json", e.Message);
            Assert.Contains(expected, e.Message);
        }
        finally { SceneLimits.Current = limits; }
    }

    [Fact]
    public void Template_NamingAMissingMesh_IsAnErrorNamingTheFileAndTheMesh()
    {
        using var e = new TestEngine();
        using var log = Log.Capture();
        const string json = """{"object": {"name": "Car", "children": [{"name": "Shell", "components": [{"type": "MeshRenderer", "fields": {"shape": "Custom", "mesh": "Meshes/NoSuchMesh"}}]}]}}""";
        // The mesh is named two levels down, in a component of a child, yet reading the template
        // must already fail and not leave an object without its mesh. The message names the
        // template file, and the log has an error with the mesh.
        var err = Assert.Throws<SceneFormatException>(() => SceneLoader.ReadTemplate(json, "Cars/Broken.json"));
        Assert.Contains("Cars/Broken.json", err.Message);
        Assert.Contains("mesh 'Meshes/NoSuchMesh' not found", err.Message);
        Assert.True(log.Contains("Meshes/NoSuchMesh", LogLevel.Error));
    }
}
