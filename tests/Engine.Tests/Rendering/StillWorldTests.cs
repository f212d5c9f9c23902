/*
 * Checks how StillWorld merges the renderers below its object into cells, each with a full mesh
 * and a coarser one for far away. Every test builds trees under a root first, adds StillWorld last
 * and then steps the engine, after which the cells and the merged list are read. One test compares
 * a cell with the renderers it replaced; the other changes a single tree in one way and checks
 * that all of it stays out of the merge.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Engine.Tests.Rendering;

public class StillWorldTests
{
    /// <summary>
    /// Has no code of its own: its mere presence on a tree must be enough to keep that tree out of
    /// the merge.
    /// </summary>
    sealed class Swing : Component { }

    /// <summary>
    /// Takes the place as an offset from the root but builds the tree at the summed world position
    /// before parenting it, so A with offset (3, 0, 4) under a root at (5, 0, 0) is built at (8, 0,
    /// 4).
    /// </summary>
    static SceneObject Thing(SceneObject root, string name, Vector3 at, float scale = 1f)
    {
        var o = LookTests.Tree(root.transform.position + at, scale);
        o.name = name;
        o.transform.SetParent(root.transform, true);
        return o;
    }

    /// <summary>
    /// Starts from the first box rather than from zero, which would pull the origin into the
    /// result; an empty sequence therefore throws.
    /// </summary>
    static Bounds Union(IEnumerable<Bounds> all)
    {
        var list = all.ToArray();
        var min = list[0].min; var max = list[0].max;
        foreach (var b in list) { min = Vector3.Min(min, b.min); max = Vector3.Max(max, b.max); }
        return Bounds.FromMinMax(min, max);
    }

    [Fact]
    public void StillThings_AreDrawnAsOneMeshACell_InTheSamePlaceAndColours()
    {
        using var e = new TestEngine();
        var root = new SceneObject("Forest");
        root.transform.position = new Vector3(5, 0, 0);
        var near = new[] { Thing(root, "A", new Vector3(3, 0, 4)), Thing(root, "B", new Vector3(20, 1, 30), 1.3f) };
        var far = Thing(root, "C", new Vector3(200, 0, 10));
        // A merged tree is one renderer already: the cell takes that one.
        far.AddComponent<MergedModel>();
        // The renderers and their joint box are taken before StillWorld is added, so the expected
        // values come from the separate trees and not from the merge.
        var parts = near.SelectMany(t => t.GetComponentsInChildren<MeshRenderer>()).ToArray();
        var box = Union(parts.Select(r => r.bounds));
        var world = root.AddComponent<StillWorld>();
        e.Step();

        // A and B, about 30 m apart, share one cell; C, some 200 m off, gets the other.
        Assert.Equal(2, world.cells.Count);
        // The root keeps only its own things as children.
        Assert.Equal(3, root.transform.childCount);
        // A source renderer left on would be drawn a second time on top of its cell.
        Assert.All(parts, r => Assert.False(r.enabled));
        Assert.False(far.GetComponent<MeshRenderer>()!.enabled);
        var cell = world.cells.Single(c => c.bounds.Contains(near[0].transform.position + new Vector3(0, 2, 0)));
        Assert.True(cell.enabled);
        // Equal counts show that the near mesh keeps every vertex of its sources; only the far
        // mesh may drop some.
        Assert.Equal(parts.Sum(r => r.drawnMesh!.vertexCount), cell.mesh!.vertexCount);
        Assert.Equal(box.min, cell.bounds.min, new Vector3Near(1e-3f));
        Assert.Equal(box.max, cell.bounds.max, new Vector3Near(1e-3f));
        Assert.Contains(new Color(0.4f, 0.3f, 0.2f), cell.mesh.colors);
        Assert.Contains(new Color(0.2f, 0.5f, 0.2f), cell.mesh.colors);
        Assert.True(cell.farMesh!.vertexCount < cell.mesh.vertexCount);
        Assert.True(cell.farDistance > 50f, $"the coarse cell is for far away, not from {cell.farDistance} m");
    }

    /// <summary>
    /// Each name must have a case in the switch below; without one the odd tree would stay ordinary
    /// and be merged.
    /// </summary>
    public static TheoryData<string> KeptApart => new() { "fellable", "body", "behaviour", "switched off", "translucent", "textured" };

    [Theory]
    [MemberData(nameof(KeptApart))]
    public void ThingsThatCanMoveOrChange_StayOnTheirOwn(string kind)
    {
        using var e = new TestEngine();
        var root = new SceneObject("Places");
        Thing(root, "Still", new Vector3(0, 0, 0));
        var odd = Thing(root, "Odd", new Vector3(4, 0, 4));
        var trunk = odd.transform.Find("Bark")!.sceneObject;
        switch (kind)
        {
            case "fellable": trunk.tag = "Tree"; break;
            case "body": odd.AddComponent<Rigidbody>(); break;
            case "behaviour": odd.AddComponent<Swing>(); break;
            case "switched off": LookTests.Part(odd, "Sign", MeshShape.Box, Vector3.UnitY, Vector3.One, Color.white).sceneObject.SetActive(false); break;
            case "translucent": trunk.GetComponent<MeshRenderer>()!.color = new Color(1, 1, 1, 0.5f); break;
            case "textured": trunk.GetComponent<MeshRenderer>()!.material.texture = new Texture(2, 2); break;
        }
        var world = root.AddComponent<StillWorld>();
        e.Step();

        // The filter leaves out the switched off sign, whose own state is not the point; the
        // tree's remaining parts must still draw themselves.
        Assert.All(odd.GetComponentsInChildren<MeshRenderer>().Where(r => r.sceneObject.activeSelf), r => Assert.True(r.enabled));
        Assert.DoesNotContain(world.merged, r => r.transform.IsChildOf(odd.transform));
        // The two are the trunk and the crown of "Still". Changing only the trunk of "Odd" must
        // hold back its crown too, otherwise this would be three.
        Assert.Equal(2, world.merged.Count);
        Assert.Equal(Mesh.Primitive(MeshShape.Cylinder).vertexCount + Mesh.Primitive(MeshShape.Cone).vertexCount, world.cells.Single().mesh!.vertexCount);
    }
}
