/*
 * Checks what several scene components compute for the picture: merged models, the sun and night,
 * blob shadows, rain and snow, and ground marks. Each test starts its own TestEngine, builds its
 * objects by hand and reads the results from the components, so no picture is drawn or compared.
 * Blob shadows and precipitation are driven by calling their methods directly, while ground marks
 * age as the engine is stepped. Tree and Part build the model that the merging test uses.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Engine.Tests.Rendering;

public class LookTests
{
    /// <summary>A two-part tree (trunk and crown) standing at a point.</summary>
    internal static SceneObject Tree(Vector3 at, float scale)
    {
        var root = new SceneObject("Tree");
        root.transform.position = at;
        root.transform.localScale = new Vector3(scale);
        Part(root, "Bark", MeshShape.Cylinder, new Vector3(0, 2, 0), new Vector3(0.5f, 4, 0.5f), new Color(0.4f, 0.3f, 0.2f));
        Part(root, "Crown", MeshShape.Cone, new Vector3(0, 5, 0), new Vector3(3, 4, 3), new Color(0.2f, 0.5f, 0.2f));
        return root;
    }

    /// <summary>
    /// Position and size are relative to the parent, so the root's scale acts on both. In a tree of
    /// scale 1.4 the crown's local height of 5 puts it 7 above the root.
    /// </summary>
    internal static MeshRenderer Part(SceneObject parent, string name, MeshShape shape, Vector3 pos, Vector3 size, Color c)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        o.transform.localPosition = pos;
        o.transform.localScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = c;
        return r;
    }

    [Fact]
    public void MergedModel_DrawsItsPartsAsOneSharedMesh_InTheSamePlace()
    {
        using var e = new TestEngine();
        var a = Tree(new Vector3(10, 0, 3), 1f);
        var b = Tree(new Vector3(-20, 1, 7), 1.4f);
        // ToArray reads the boxes now. Select alone is lazy and would read them after the merge,
        // when the parts are already switched off.
        var before = a.GetComponentsInChildren<MeshRenderer>().Select(r => r.bounds).ToArray();
        // The smallest box round both parts, which the merged renderer has to match.
        var boxBefore = Bounds.FromMinMax(Vector3.Min(before[0].min, before[1].min), Vector3.Max(before[0].max, before[1].max));
        a.AddComponent<MergedModel>();
        b.AddComponent<MergedModel>();

        var ra = a.GetComponent<MeshRenderer>()!;
        var rb = b.GetComponent<MeshRenderer>()!;
        // The trees differ in place and scale yet share one mesh, so the mesh must not contain
        // either root's transform.
        Assert.Same(ra.mesh, rb.mesh);
        Assert.NotNull(ra.farMesh);
        Assert.True(ra.farMesh!.vertexCount < ra.mesh!.vertexCount);
        // The parts stay in the scene but are disabled, or they would be drawn a second time over
        // the merged mesh.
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
        var sun = new SceneObject("Sun").AddComponent<Light>();
        var other = new SceneObject("MapLight").AddComponent<Light>();
        RenderSettings.sun = sun;
        sun.intensity = 1f;
        Assert.Same(sun, Light.sun);
        Assert.Equal(0f, Light.nightAmount);
        sun.intensity = 0.25f;
        // The night amount is not simply one minus the intensity, which would give 0.75 here.
        Assert.Equal(0.5f, Light.nightAmount, 3);
        // The sun is still the assigned one, only disabled. Light.sun is then null, and the
        // enabled MapLight must not take its place.
        sun.enabled = false;
        Assert.Null(Light.sun);
        Assert.Equal(1f, Light.nightAmount);
        // With no sun assigned, the remaining enabled light is picked.
        RenderSettings.sun = null;
        Assert.Same(other, Light.sun);
    }

    [Fact]
    public void BlobShadow_LiesOnTheSlope_FollowsAMove_AndIsMissingOffTheGround()
    {
        using var e = new TestEngine();
        var t = new SceneObject("ground").AddComponent<Terrain>();
        t.transform.position = new Vector3(-20, 1, -20);
        // Five points along 40 units are 10 apart. With 2 more height for each column the ground
        // rises 0.2 per unit along X.
        t.resolution = 5;
        t.size = 40;
        t.heights = new float[25];
        for (int z = 0; z < 5; z++)
            for (int x = 0; x < 5; x++) t.heights[z * 5 + x] = x * 2f; // rising along X
        // The heights were written straight into the array, which no setter can notice, so the
        // terrain has to be told.
        t.MarkChanged();
        var car = new SceneObject("car");
        car.transform.position = new Vector3(0, 5, 0);
        var s = car.AddComponent<BlobShadow>();
        s.radius = 2f;
        // Point 0 is the centre of the patch and point 1 lies on its rim towards +X. Each point
        // sits 0.06 above the ground under it.
        var pts = s.GroundPoints()!;
        foreach (var p in pts) Assert.Equal(t.SampleHeight(p.X, p.Z) + 0.06f, p.Y, 3);
        // The radius is measured in the XZ plane, without the rise of the slope. On this ground
        // the rim point is 2 * 0.2 = 0.4 higher than the centre.
        Assert.Equal(2f, Vector2.Distance(new Vector2(pts[1].X, pts[1].Z), new Vector2(pts[0].X, pts[0].Z)), 3);
        Assert.True(pts[1].Y > pts[0].Y); // the rim at +X is higher up the slope

        car.transform.position = new Vector3(5, 5, 0);
        Assert.Equal(5f, s.GroundPoints()![0].X, 3);
        // The terrain covers X from -20 to 20, so there is no ground under 500 and the result is
        // null, not an empty array.
        car.transform.position = new Vector3(500, 5, 0);
        Assert.Null(s.GroundPoints());
    }

    [Theory]
    [InlineData(PrecipitationKind.Rain)]
    [InlineData(PrecipitationKind.Snow)]
    public void Precipitation_FallsAndStaysRoundTheCamera(PrecipitationKind kind)
    {
        using var e = new TestEngine();
        var f = new SceneObject("weather").AddComponent<Precipitation>();
        f.kind = kind;
        f.count = 300;
        // A step of zero seconds fills the list with all the drops without needing time to pass.
        f.Simulate(0f, Vector3.Zero);
        Assert.Equal(300, f.positions.Count);
        // A copy, so that the next step cannot change the heights compared against.
        var before = f.positions.ToArray();
        f.Simulate(0.05f, Vector3.Zero);
        // Falling: nearly every drop is lower; the few at the bottom came round to the top.
        Assert.True(f.positions.Where((p, i) => p.Y < before[i].Y).Count() > 270);

        // The camera drives far away: the drops come along, inside the box round it.
        var at = new Vector3(500, 40, -300);
        // Two seconds in steps of 0.1, all at the new place. The box is not centred in height: 0.3
        // of it lies below the camera and 0.7 above.
        for (int i = 0; i < 20; i++) f.Simulate(0.1f, at);
        Assert.All(f.positions, p =>
        {
            Assert.InRange(p.X, at.X - f.radius, at.X + f.radius);
            Assert.InRange(p.Z, at.Z - f.radius, at.Z + f.radius);
            Assert.InRange(p.Y, at.Y - f.height * 0.3f - 0.01f, at.Y + f.height * 0.7f + 0.01f);
        });
    }

    [Fact]
    public void GroundMarks_StayForTheirLifetime_FadeAtTheEnd_AndKeepToTheirLimit()
    {
        using var e = new TestEngine();
        var marks = new SceneObject("Ruts").AddComponent<GroundMarks>();
        marks.lifetime = 2f;
        marks.maxSegments = 50;
        marks.Add(Vector3.Zero, Vector3.UnitZ, 0.3f);
        e.Step(60); // one second
        Assert.Equal(1, marks.count);
        Assert.Equal(1f, marks.Fade(marks.segments[0]), 3);
        e.Step(54); // 1.9 s: in the last quarter, fading
        Assert.InRange(marks.Fade(marks.segments[0]), 0.01f, 0.5f);
        // 126 steps in all make 2.1 seconds, just past the lifetime of 2, so the mark must be
        // gone.
        e.Step(12);
        Assert.Equal(0, marks.count);
        // 120 marks against a limit of 50: the oldest have to give way. The last one added ends at
        // Z = 120, and the list keeps it at the end.
        for (int i = 0; i < 120; i++) marks.Add(new Vector3(0, 0, i), new Vector3(0, 0, i + 1), 0.3f);
        Assert.True(marks.count <= 50);
        Assert.Equal(120f, marks.segments[^1].b.Z); // the newest are kept
    }
}
