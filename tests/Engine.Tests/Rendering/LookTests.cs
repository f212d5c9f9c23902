using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Engine.Tests.Rendering;

public class LookTests
{
    static SceneObject Tree(Vector3 at, float scale)
    {
        var root = new SceneObject("Tree");
        root.transform.position = at;
        root.transform.localScale = new Vector3(scale);
        void Part(string name, MeshShape shape, Vector3 pos, Vector3 size, Color c)
        {
            var o = new SceneObject(name);
            o.transform.SetParent(root.transform, false);
            o.transform.localPosition = pos;
            o.transform.localScale = size;
            var r = o.AddComponent<MeshRenderer>();
            r.shape = shape;
            r.color = c;
        }
        Part("Bark", MeshShape.Cylinder, new Vector3(0, 2, 0), new Vector3(0.5f, 4, 0.5f), new Color(0.4f, 0.3f, 0.2f));
        Part("Crown", MeshShape.Cone, new Vector3(0, 5, 0), new Vector3(3, 4, 3), new Color(0.2f, 0.5f, 0.2f));
        return root;
    }

    [Fact]
    public void MergedModel_DrawsItsPartsAsOneSharedMesh_InTheSamePlace()
    {
        using var e = new TestEngine();
        var a = Tree(new Vector3(10, 0, 3), 1f);
        var b = Tree(new Vector3(-20, 1, 7), 1.4f);
        var before = a.GetComponentsInChildren<MeshRenderer>().Select(r => r.bounds).ToArray();
        var boxBefore = Bounds.FromMinMax(Vector3.Min(before[0].min, before[1].min), Vector3.Max(before[0].max, before[1].max));
        a.AddComponent<MergedModel>();
        b.AddComponent<MergedModel>();

        var ra = a.GetComponent<MeshRenderer>()!;
        var rb = b.GetComponent<MeshRenderer>()!;
        Assert.Same(ra.mesh, rb.mesh);
        Assert.NotNull(ra.farMesh);
        Assert.True(ra.farMesh!.vertexCount < ra.mesh!.vertexCount);
        Assert.All(a.GetComponent<MergedModel>()!.parts, p => Assert.False(p.enabled));
        Assert.Equal(boxBefore.min, ra.bounds.min, new Vector3Near(1e-3f));
        Assert.Equal(boxBefore.max, ra.bounds.max, new Vector3Near(1e-3f));
        // The part colours are baked into the vertices.
        Assert.Contains(new Color(0.4f, 0.3f, 0.2f), ra.mesh.colors);
        Assert.Contains(new Color(0.2f, 0.5f, 0.2f), ra.mesh.colors);

        // The cached world box follows a move.
        a.transform.position += new Vector3(0, 5, 0);
        Assert.Equal(boxBefore.min.Y + 5, ra.bounds.min.Y, 3);
    }

    [Fact]
    public void SunOff_IsNight_AndNoOtherLampStandsIn()
    {
        using var e = new TestEngine();
        RenderSettings.Reset();
        var sun = new SceneObject("Sun").AddComponent<Light>();
        var other = new SceneObject("MapLight").AddComponent<Light>();
        RenderSettings.sun = sun;
        sun.intensity = 1f;
        Assert.Same(sun, Light.sun);
        Assert.Equal(0f, Light.nightAmount);
        sun.intensity = 0.25f;
        Assert.Equal(0.5f, Light.nightAmount, 3);
        sun.enabled = false;
        Assert.Null(Light.sun);
        Assert.Equal(1f, Light.nightAmount);
        RenderSettings.sun = null;
        Assert.Same(other, Light.sun);
        RenderSettings.Reset();
    }
}
