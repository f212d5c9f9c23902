using System.Numerics;
using TaigaEngine;

/// <summary>
/// The edge of the playable ground: hills and mountains rising all round it to the fog, so no void shows; a
/// fence of posts and rails along the edge; and a message to turn back when the car comes near it.
/// </summary>
public class WorldEdge : Component
{
    /// <summary>How near the edge the turn-back message shows, in metres.</summary>
    public float warnDistance = 18f;
    public string message = "The trail ends here. Turn back.";

    [NotSceneData] public Terrain? ground;
    [NotSceneData] public Transform? car;
    [NotSceneData] public Text? warning;

    public bool warningShown => warningObject != null && warningObject.activeSelf;

    /// <summary>Builds the edge round the level's ground for the given car.</summary>
    public static WorldEdge? Build(Transform? car)
    {
        var terrain = Terrain.activeTerrain;
        if (terrain == null) return null;
        var edge = new SceneObject("WorldEdge").AddComponent<WorldEdge>();
        edge.ground = terrain;
        edge.car = car;
        edge.MakeHills();
        edge.MakeFence();
        edge.MakeWarning();
        return edge;
    }

    public override void OnFrame()
    {
        if (warningObject == null || ground == null || car == null) return;
        var p = car.position;
        var o = ground.transform.position;
        float s = ground.size;
        float d = MathF.Min(MathF.Min(p.X - o.X, o.X + s - p.X), MathF.Min(p.Z - o.Z, o.Z + s - p.Z));
        bool near = d < warnDistance;
        if (near != warningObject.activeSelf) warningObject.SetActive(near);
    }

    /// <summary>
    /// Rings of ground from the terrain's edge outwards: the first ring meets the edge's own heights, the
    /// next rise into rolling hills and then mountains, coloured towards the far fog.
    /// </summary>
    void MakeHills()
    {
        var t = ground!;
        var o = t.transform.position;
        float s = t.size, half = s / 2;
        var centre = new Vector3(o.X + half, o.Y, o.Z + half);
        const int around = 96;
        float[] rings = [0f, 30f, 110f, 260f, 520f];
        float[] rise = [0f, 4f, 22f, 70f, 130f];
        var v = new List<Vector3>(); var c = new List<Color>();
        var near = t.lowColor; var far = Color.Lerp(t.highColor, new Color(0.45f, 0.5f, 0.55f), 0.5f);
        for (int r = 0; r < rings.Length; r++)
            for (int i = 0; i < around; i++)
            {
                float a = i * MathF.Tau / around;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // The point where this direction leaves the square, then out by the ring's distance.
                float k = half / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
                var edge = new Vector2(centre.X, centre.Z) + dir * k;
                edge = Vector2.Clamp(edge, new Vector2(o.X, o.Z), new Vector2(o.X + s, o.Z + s));
                var at = edge + dir * rings[r];
                float baseY = t.SampleHeight(edge.X, edge.Y) - (r == 0 ? 0.4f : 0f);
                float bumps = MathX.PerlinNoise(at.X * 0.006f + 11f, at.Y * 0.006f + 5f);
                float y = baseY + rise[r] * (0.45f + 0.9f * bumps);
                v.Add(new Vector3(at.X, y, at.Y));
                c.Add(Color.Lerp(near, far, r / (float)(rings.Length - 1)));
            }
        var tris = new List<int>();
        for (int r = 0; r + 1 < rings.Length; r++)
            for (int i = 0; i < around; i++)
            {
                int a = r * around + i, b = r * around + (i + 1) % around, a2 = a + around, b2 = b + around;
                tris.Add(a); tris.Add(a2); tris.Add(b2);
                tris.Add(a); tris.Add(b2); tris.Add(b);
            }
        var mesh = new Mesh { name = "DistantHills", vertices = v.ToArray(), colors = c.ToArray(), triangles = tris.ToArray() };
        // The winding depends on which way round the rings go: keep the faces looking up.
        if (Vector3.Cross(v[tris[1]] - v[tris[0]], v[tris[2]] - v[tris[0]]).Y < 0)
            for (int i = 0; i < mesh.triangles.Length; i += 3) (mesh.triangles[i + 1], mesh.triangles[i + 2]) = (mesh.triangles[i + 2], mesh.triangles[i + 1]);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        var hills = new SceneObject("DistantHills");
        hills.transform.SetParent(transform, false);
        var r2 = hills.AddComponent<MeshRenderer>();
        r2.shape = MeshShape.Custom;
        r2.mesh = mesh;
        r2.castShadows = false;
        // Its box holds the whole level, so it would always read the sun map, though it lies beyond the shadows.
        r2.receiveShadows = false;
    }

    /// <summary>Posts every few metres with two rails, one mesh a side, a little inside the edge.</summary>
    void MakeFence()
    {
        var t = ground!;
        var o = t.transform.position;
        float s = t.size, inset = 3f, gap = 4f;
        var corners = new[] { new Vector2(o.X + inset, o.Z + inset), new Vector2(o.X + s - inset, o.Z + inset), new Vector2(o.X + s - inset, o.Z + s - inset), new Vector2(o.X + inset, o.Z + s - inset) };
        var post = Mesh.Primitive(MeshShape.Box);
        var wood = new Color(0.45f, 0.32f, 0.2f);
        for (int side = 0; side < 4; side++)
        {
            var a = corners[side]; var b = corners[(side + 1) % 4];
            var v = new List<Vector3>(); var n = new List<Vector3>(); var c = new List<Color>(); var tris = new List<int>();
            float len = Vector2.Distance(a, b);
            var along = (b - a) / len;
            float yaw = MathF.Atan2(along.X, along.Y);
            int count = (int)(len / gap);
            for (int i = 0; i <= count; i++)
            {
                var p = a + along * (i * gap);
                float y = t.SampleHeight(p.X, p.Y);
                Add(post, Matrix4x4.CreateScale(0.18f, 1.4f, 0.18f) * Matrix4x4.CreateTranslation(p.X, y + 0.6f, p.Y));
                if (i == count) break;
                var q = a + along * ((i + 1) * gap);
                float y2 = t.SampleHeight(q.X, q.Y);
                var mid = (p + q) / 2;
                float pitch = MathF.Atan2(y2 - y, gap);
                foreach (var h in new[] { 0.55f, 1.05f })
                    Add(post, Matrix4x4.CreateScale(0.08f, 0.12f, gap) * Matrix4x4.CreateRotationX(-pitch) * Matrix4x4.CreateRotationY(yaw)
                        * Matrix4x4.CreateTranslation(mid.X, (y + y2) / 2 + h, mid.Y));
            }
            var mesh = new Mesh { name = "EdgeFence", vertices = v.ToArray(), normals = n.ToArray(), colors = c.ToArray(), triangles = tris.ToArray() };
            mesh.RecalculateBounds();
            var o2 = new SceneObject("EdgeFence");
            o2.transform.SetParent(transform, false);
            var r = o2.AddComponent<MeshRenderer>();
            r.shape = MeshShape.Custom;
            r.mesh = mesh;

            void Add(Mesh m, Matrix4x4 w)
            {
                int start = v.Count;
                foreach (var x in m.vertices) v.Add(Vector3.Transform(x, w));
                foreach (var x in m.normals) n.Add(Vector3.Normalize(Vector3.TransformNormal(x, w)));
                for (int i = 0; i < m.vertices.Length; i++) c.Add(wood);
                foreach (var x in m.triangles) tris.Add(start + x);
            }
        }
    }

    void MakeWarning()
    {
        // The level's own interface canvas, not one inside a panel or the map.
        var canvas = SceneObject.FindComponents<Canvas>().FirstOrDefault(k => k.transform.parent == null) ?? SceneObject.FindComponent<Canvas>();
        if (canvas == null) return;
        var o = UiBuild.Widget(canvas.sceneObject, "TurnBackMessage", new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(720, 64));
        var back = o.AddComponent<Image>();
        back.color = new Color(0.1f, 0.07f, 0.05f, 0.8f);
        back.raycastTarget = false;
        warning = UiBuild.FillLabel(o, "Text", message, 30, TextAnchor.MiddleCenter);
        warning.color = new Color(1f, 0.85f, 0.45f);
        // The message's panel is what shows and hides; the label stays on inside it.
        o.SetActive(false);
        warningObject = o;
    }

    SceneObject? warningObject;
}
