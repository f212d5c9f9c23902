/*
 * Checks the numbers behind rendering: camera projection, terrain sampling, particle motion,
 * primitive meshes, render components built from scene JSON, the sky colour and a refused
 * screenshot. A test that builds scene objects or touches global state such as Time or
 * RenderSettings first opens a TestEngine, and disposes it at the end. MakeCamera and MakeTerrain
 * then build the subject, and the expected values are worked out by hand from their inputs.
 * Vector3Near supplies the tolerance wherever whole vectors are compared.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Engine.Tests.Rendering;

public class RenderDataTests
{
    /// <summary>
    /// Takes a world position and Euler angles in degrees. The caller must have a TestEngine open,
    /// since this creates a scene object.
    /// </summary>
    static Camera MakeCamera(Vector3 pos, Vector3 euler, bool ortho = false)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.transform.position = pos;
        cam.transform.eulerAngles = euler;
        cam.orthographic = ortho;
        cam.orthographicSize = 40;
        return cam;
    }

    [Theory]
    [InlineData(false, 640, 360)]
    [InlineData(false, 10, 700)]
    [InlineData(false, 1200, 50)]
    [InlineData(true, 100, 200)]
    public void ScreenPointToRay_AndBack_LandsOnTheSamePixel(bool ortho, float sx, float sy)
    {
        using var e = new TestEngine();
        var cam = MakeCamera(new Vector3(3, 20, -7), new Vector3(35, 40, 0), ortho);
        var ray = cam.ScreenPointToRay(new Vector2(sx, sy));
        // The distance of 25 is arbitrary: each point on the ray in front of the camera must
        // project back to the pixel the ray came from.
        var world = ray.GetPoint(25f);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.True(back.Z > 0);
        // WorldToScreenPoint leaves the depth in Z, and ScreenToWorldPoint needs it to pick one
        // point on the ray, so the pair must cancel out to within 0.01.
        Assert.Equal(world, cam.ScreenToWorldPoint(back), new Vector3Near(0.01f));
    }

    [Fact]
    public void Camera_SeesWhatIsAhead_InTheMiddle_AndRightIsRight()
    {
        using var e = new TestEngine();
        // Yaw 90 turns right: looking along +X.
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 90, 0));
        // The camera sits at the origin facing +X, so this point is on its axis: it lands
        // mid-screen, and its depth equals its distance, 10.
        var ahead = cam.WorldToScreenPoint(new Vector3(10, 0, 0));
        Assert.Equal(Screen.width / 2f, ahead.X, 2);
        Assert.Equal(Screen.height / 2f, ahead.Y, 2);
        Assert.Equal(10f, ahead.Z, 3);
        // Moving the point along the camera's own right vector must raise X on the screen. A
        // mirrored projection would still pass the centre checks above, but not this one.
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 0, 0) + cam.transform.right).X > Screen.width / 2f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 1, 0)).Y < Screen.height / 2f, "up is towards the top edge");
        Assert.True(cam.WorldToScreenPoint(new Vector3(-10, 0, 0)).Z < 0, "behind has negative depth");
    }

    [Fact]
    public void Main_PrefersTheTaggedCamera_AndFollowsEnabling()
    {
        using var e = new TestEngine();
        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        var b = MakeCamera(Vector3.Zero, Vector3.Zero);
        // b is made second and tagged, so returning it shows that the tag decides and not the
        // order of creation.
        b.tag = "MainCamera";
        Assert.Same(b, Camera.main);
        // A disabled camera no longer counts even when tagged, so the untagged a takes over.
        // Deactivating the object that holds a then leaves no candidate, and main is null.
        b.enabled = false;
        Assert.Same(a, Camera.main);
        a.sceneObject.SetActive(false);
        Assert.Null(Camera.main);
        b.enabled = true;
        a.sceneObject.SetActive(true);
        // The list is sorted by rising depth: b keeps its default and a moves to 5, so b comes
        // first although a was created first.
        a.depth = 5;
        Assert.Equal([b, a], Camera.allCameras);
    }

    /// <summary>
    /// Builds a square grid of res by res heights, stored row by row with z as the row. Points lie
    /// size / (res - 1) apart, so the defaults give 40 / 4 = 10. The offset position makes a test
    /// fail if sampling forgets the object's own place or height.
    /// </summary>
    static Terrain MakeTerrain(Func<int, int, float> h, int res = 5, float size = 40)
    {
        var t = new SceneObject("ground").AddComponent<Terrain>();
        t.transform.position = new Vector3(100, 2, -50);
        t.resolution = res;
        t.size = size;
        t.heights = new float[res * res];
        // Calls h with x running fastest, which fixes the order in which a random height function
        // is consumed.
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++) t.heights[z * res + x] = h(x, z);
        return t;
    }

    [Fact]
    public void SampleHeight_IsExactAtGridPoints_LinearOnPlanes_ClampedOutside()
    {
        using var e = new TestEngine();
        // Heights rise 3 per column and 0.5 per row. World (120, -40) is column 2, row 1, giving 2
        // + 6 + 0.5 = 8.5; world (102.5, -43) is column 0.25, row 0.7, giving 2 + 0.75 + 0.35 =
        // 3.1.
        var t = MakeTerrain((x, z) => x * 3 + z * 0.5f);
        // Grid points are 10 m apart from the corner at (100, -50); the object is 2 m up.
        Assert.Equal(2 + 2 * 3 + 1 * 0.5f, t.SampleHeight(120, -40), 4);
        // A plane stays a plane between points.
        Assert.Equal(2 + 0.25f * 3 + 0.7f * 0.5f, t.SampleHeight(102.5f, -43f), 4);
        // Outside the grid the edge holds.
        Assert.Equal(t.SampleHeight(100, -50), t.SampleHeight(80, -70), 4);
        // Both coordinates clamp separately to the far corner, column 4 and row 4: 2 + 12 + 2 =
        // 16.
        Assert.Equal(t.SampleHeight(140, -10), t.SampleHeight(500, 500), 4);
        // With points 10 apart the slopes are 3 / 10 = 0.3 along X and 0.5 / 10 = 0.05 along Z.
        // The normal of such a plane points along (-0.3, 1, -0.05) before it is normalized.
        var n = t.GetNormal(115, -35);
        Assert.Equal(Vector3.Normalize(new Vector3(-0.3f, 1, -0.05f)), n, new Vector3Near(1e-3f));
    }

    [Fact]
    public void SampleHeight_FollowsTheDrawnTriangles_OnABentCell()
    {
        using var e = new TestEngine();
        // One raised corner: the cell's diagonal runs from (0,0) to (1,1), so only one triangle rises.
        var t = MakeTerrain((x, z) => x == 1 && z == 0 ? 10 : 0, res: 2, size: 10);
        // On the raised triangle the height is 10 * fx - 10 * fz, so 8 - 1 = 7 above the base of
        // 2. Blending all four corners would give 7.2 instead, which four decimals tell apart.
        Assert.Equal(2 + 10 * 0.8f - 10 * 0.1f, t.SampleHeight(108, -49), 4); // fx .8 fz .1: the raised triangle
        // A four-corner blend would lift this point by 0.1; the flat triangle leaves it at the
        // base height.
        Assert.Equal(2f, t.SampleHeight(101, -41), 4);                          // fx .1 fz .9: the flat one
    }

    [Fact]
    public void DrawnGround_MatchesSampledHeights_AndFacesUp()
    {
        using var e = new TestEngine();
        // The fixed seed gives the same bumpy ground on each run, so a failure can be repeated.
        var rng = new Random(3);
        // 40 points: one full 32-cell chunk and a narrower one along each side.
        var t = MakeTerrain((x, z) => (float)rng.NextDouble() * 8f, res: 40, size: 78);
        var chunks = TaigaEngine.Gpu.TerrainChunks.For(t).chunks;
        // 40 points make 39 cells a side, split into 32 and 7, hence two chunks each way.
        Assert.Equal(4, chunks.Count);
        var origin = t.transform.position;
        foreach (var ch in chunks)
        {
            // Only level 0 is compared with the sampled heights.
            var m = ch.levels[0];
            for (int i = 0; i < m.triangles.Length; i += 3)
            {
                var a = m.vertices[m.triangles[i]]; var b = m.vertices[m.triangles[i + 1]]; var c = m.vertices[m.triangles[i + 2]];
                // The cross product follows the winding order of the corners, so a positive Y
                // means they are listed in the order that faces up.
                Assert.True(Vector3.Cross(b - a, c - a).Y > 0, "ground triangles face up");
                // Mesh vertices are relative to the terrain object, while SampleHeight takes world
                // coordinates, so the position is added first.
                var centre = (a + b + c) / 3f + origin;
                // The centre of a triangle lies off the cell's diagonal. If drawing and sampling
                // split a cell along different diagonals, the heights would differ here, though
                // they would still agree at the grid points.
                Assert.Equal(centre.Y, t.SampleHeight(centre.X, centre.Z), 1e-3);
            }
        }
    }

    [Fact]
    public void Terrain_WithTooFewHeights_IsPaddedFlat_AndSaysSo()
    {
        using var e = new TestEngine();
        using var log = Log.Capture();
        var o = new SceneObject("ground");
        // A resolution of 3 needs 3 * 3 = 9 heights and only two are given. They are set before
        // the component is attached, and no frame is run, so the padding must not depend on one.
        var t = new Terrain { resolution = 3, heights = [1, 2] };
        o.AddComponent(t);
        Assert.Equal(9, t.heights.Length);
        // Index 1 is column 1 of row 0: the given values stay in place and the zeros go after
        // them.
        Assert.Equal(2f, t.GetHeight(1, 0));
        Assert.Equal(0f, t.GetHeight(2, 2));
        // The warning has to name the object, so that the faulty terrain can be found in a scene.
        Assert.Contains(log.Entries, l => l.Level == LogLevel.Warning && l.Message.Contains("ground"));
    }

    [Fact]
    public void Particles_EmitAtTheirRate_DieAfterTheirLife_AndStopEmitting()
    {
        using var e = new TestEngine();
        var ps = new SceneObject("spray").AddComponent<ParticleSystem>();
        ps.emissionRate = 30;
        ps.startLifetime = 0.5f;
        e.Step(60); // one second
        Assert.True(ps.isPlaying);
        // Half a second of life at 30 a second: about 15 alive at any time.
        Assert.InRange(ps.particleCount, 14, 16);
        // Stop ends emission only. Particles already out live on, and isPlaying stays true until
        // the last is gone.
        ps.Stop();
        Assert.True(ps.isPlaying, "particles already out still show");
        // 31 frames are just over the half second of life, enough for a particle born right before
        // Stop to expire.
        e.Step(31);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        ps.maxParticles = 5;
        // Emit works on a stopped system too, but the cap wins: of the 20 asked for, 5 appear.
        ps.Emit(20);
        Assert.Equal(5, ps.particleCount);
    }

    [Fact]
    public void Particles_MoveAlongForward_AndAPausedGameFreezesThem()
    {
        using var e = new TestEngine();
        var ps = new SceneObject("spray").AddComponent<ParticleSystem>();
        // With emission off and no spread, the single particle from Emit is the only one alive and
        // flies exactly along forward.
        ps.playOnAwake = false;
        ps.spreadAngle = 0;
        ps.startSpeed = 6;
        ps.transform.eulerAngles = new Vector3(0, 90, 0);
        ps.Emit(1);
        // Yaw 90 turns forward to +X, and 6 a second for 30 frames, half a second, makes 3.
        e.Step(30);
        Assert.Equal(new Vector3(3, 0, 0), ps.liveParticles[0].position, new Vector3Near(0.01f));
        // Particles run on game time, so with the scale at 0 another 30 frames must leave the
        // particle where it was.
        Time.timeScale = 0;
        e.Step(30);
        Assert.Equal(new Vector3(3, 0, 0), ps.liveParticles[0].position, new Vector3Near(0.01f));
    }

    [Theory]
    [InlineData(MeshShape.Box)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Cone)]
    [InlineData(MeshShape.Sphere)]
    public void Primitives_FaceOutwards_AndFitTheUnitBox(MeshShape shape)
    {
        var m = Mesh.Primitive(shape);
        // Validate returns null for a sound mesh.
        Assert.Null(m.Validate());
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]]; var b = m.vertices[m.triangles[i + 1]]; var c = m.vertices[m.triangles[i + 2]];
            // These shapes are convex and centred on the origin, so the direction from the origin
            // to a triangle's centre points outwards. A normal with a positive dot product against
            // it faces out too.
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with no area has no direction to check, so it is passed over.
            if (face.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0, $"{shape} triangle {i / 3} faces inwards");
        }
        Assert.Equal(Vector3.One, m.bounds.size, new Vector3Near(1e-4f));
        // The version drawn far away keeps the same box, so culling and sizes agree at every distance.
        Assert.Equal(Vector3.One, Mesh.FarPrimitive(shape).bounds.size, new Vector3Near(1e-4f));
    }

    [Fact]
    public void RenderComponents_ComeFromSceneData()
    {
        using var e = new TestEngine();
        const string json = """
        {"objects": [
          {"name": "Sky", "components": [{"type": "SceneRenderSettings", "fields": {
             "skybox": {"color": "#6090D0", "tint": [0.5, 0.5, 0.5]}, "fog": true, "fogDensity": 0.01, "fogColor": "#B4D0D1"}}]},
          {"name": "Water", "position": [0, 1, 0], "scale": [4, 1, 4], "components": [{"type": "MeshRenderer", "fields": {
             "shape": "Plane", "color": [0.2, 0.4, 0.8, 0.6], "material": {"transparent": true}}}]},
          {"name": "MapCamera", "components": [{"type": "Camera", "fields": {
             "orthographic": true, "depth": -1, "targetTexture": "RT:Map:512x256", "clearFlags": "SolidColor"}}]},
          {"name": "MapView", "components": [{"type": "Image", "fields": {"sprite": "RT:Map:512x256"}}]},
          {"name": "Ground", "components": [{"type": "Terrain", "fields": {"resolution": 2, "size": 10, "heights": [0, 1, 2, 3]}}]},
          {"name": "Rope", "components": [{"type": "LineRenderer", "fields": {"positions": [[0,0,0],[0,5,0]], "width": 0.05}}]},
          {"name": "Sun", "rotation": [50, 30, 0], "components": [{"type": "Light", "fields": {"intensity": 1.2}}]},
          {"name": "Mud", "components": [{"type": "ParticleSystem", "fields": {"emissionRate": 40, "playOnAwake": false}}]}
        ]}
        """;
        // The provider answers one name with the text and the file name to report, and null for
        // any other scene.
        SceneManager.AddProvider(n => n == "RenderData" ? (json, "RenderData.json") : null);
        Assert.NotNull(SceneManager.LoadSceneNow("RenderData"));
        e.Step();
        // The "tint" given in the skybox data ends up as the material's _Tint colour.
        Assert.Equal(0.5f, RenderSettings.skybox!.GetColor("_Tint").r);
        Assert.Equal(0.01f, RenderSettings.fogDensity);
        var water = SceneObject.Find("Water")!.GetComponent<MeshRenderer>()!;
        Assert.True(water.material.isTransparent);
        // A plane has no thickness, so scaling it by (4, 1, 4) leaves its height at 0.
        Assert.Equal(new Vector3(4, 0, 4), water.bounds.size, new Vector3Near(1e-4f));
        var map = SceneObject.Find("MapCamera")!.GetComponent<Camera>()!;
        // The size is read from the texture name itself, "RT:Map:512x256".
        Assert.Equal((512, 256), (map.targetTexture!.width, map.targetTexture.height));
        Assert.Equal(CameraClearFlags.SolidColor, map.clearFlags);
        // The camera and the image give the same texture name and must get the same object,
        // otherwise the image would not show what the camera draws.
        Assert.Same(map.targetTexture, SceneObject.Find("MapView")!.GetComponent<Image>()!.sprite);
        // The heights 0, 1, 2, 3 form a plane rising 1 along X and 2 along Z, so the middle is 0.5
        // + 1 = 1.5 whichever triangle is used.
        Assert.Equal(1.5f, SceneObject.Find("Ground")!.GetComponent<Terrain>()!.SampleHeight(5, 5), 4);
        Assert.Equal(2, SceneObject.Find("Rope")!.GetComponent<LineRenderer>()!.positionCount);
        Assert.Equal(1.2f, Light.sun!.intensity);
        Assert.False(SceneObject.Find("Mud")!.GetComponent<ParticleSystem>()!.isPlaying);
    }

    [Fact]
    public void Copies_ShareTheirCustomMesh_ButNotTheirMaterial()
    {
        using var e = new TestEngine();
        var tree = new SceneObject("tree");
        var r = tree.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Custom;
        r.mesh = MeshBuilder.Cone(1, 2, 6);
        var copy = SceneObject.Instantiate(tree).GetComponent<MeshRenderer>()!;
        // The mesh is shared by reference, so editing it in place would change both objects.
        // Recolouring the copy's material must leave the source white.
        Assert.Same(r.mesh, copy.mesh);
        copy.material.color = Color.red;
        Assert.Equal(Color.white, r.material.color);
    }

    /// <summary>
    /// The result is sky times tint, channel by channel. In the second case that gives 0.8, 1.0 and
    /// 1.2; the largest exceeds 1, so all three are divided by 1.2. Clamping each channel alone
    /// would shift the hue.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.4f, 0.6f, 0.8f, 0.04f, 0.06f, 0.08f)]   // night: the tint darkens it
    [InlineData(0.5f, 1.6f, 2.0f, 2.4f, 0.8f / 1.2f, 1f / 1.2f, 1f)] // too bright: dimmed as a whole, hue kept
    public void SkyZenith_IsTheSkyThroughItsTint_NeverPastFullBrightness(float tint, float r, float g, float b, float er, float eg, float eb)
    {
        using var e = new TestEngine();
        RenderSettings.skybox = new Material(new Color(r, g, b));
        RenderSettings.skybox.SetColor("_Tint", new Color(tint, tint, tint));
        var z = TaigaEngine.Gpu.SceneRenderer.SkyZenith();
        Assert.Equal(new Vector3(er, eg, eb), new Vector3(z.r, z.g, z.b), new Vector3Near(1e-4f));
    }

    [Fact]
    public void ScreenCapture_WithoutAWindow_WarnsAndWritesNothing()
    {
        using var e = new TestEngine();
        using var log = Log.Capture();
        // A fresh GUID keeps a file left by another run from being mistaken for this one's output.
        var path = Path.Combine(Path.GetTempPath(), "taiga-shot-" + Guid.NewGuid() + ".png");
        ScreenCapture.CaptureScreenshot(path);
        Assert.False(File.Exists(path));
        Assert.Contains(log.Entries, l => l.Level == LogLevel.Warning && l.Message.Contains(path));
    }
}

/// <summary>Compares vectors within a tolerance.</summary>
sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Closeness within a tolerance is not transitive, so no useful hash could match it. A constant
    /// keeps the rule that equal values share a hash.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
