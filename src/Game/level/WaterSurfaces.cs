using System.Numerics;
using TaigaEngine;

/// <summary>
/// Makes the level's water move: each flat surface becomes a fine grid that rolls in slow waves and shimmers,
/// and a car driving into it throws up a splash of spray.
/// </summary>
public class WaterSurfaces : Component
{
    public const int Grid = 20;
    public float waveHeight = 0.06f;

    [NotSceneData] public Transform? car;
    readonly List<(MeshRenderer r, Mesh mesh, Vector3[] rest, Color baseColor)> surfaces = new();
    ParticleSystem? spray;
    bool carWasIn;
    public int splashes { get; private set; }

    /// <summary>Finds the flat translucent planes under objects named "Water" and sets them moving.</summary>
    public static WaterSurfaces? Start(Transform? car)
    {
        var planes = SceneObject.FindComponents<MeshRenderer>()
            .Where(r => r.shape == MeshShape.Plane && r.material.isTransparent && UnderWater(r.transform)).ToArray();
        if (planes.Length == 0) return null;
        var w = new SceneObject("WaterMotion").AddComponent<WaterSurfaces>();
        w.car = car;
        foreach (var r in planes) w.Take(r);
        w.MakeSpray();
        return w;
    }

    static bool UnderWater(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
            if (p.sceneObject.name == "Water") return true;
        return false;
    }

    void Take(MeshRenderer r)
    {
        // The same unit square as the plane primitive, cut into a grid that can move.
        var v = new Vector3[(Grid + 1) * (Grid + 1)];
        var n = new Vector3[v.Length];
        var tris = new List<int>();
        for (int z = 0; z <= Grid; z++)
            for (int x = 0; x <= Grid; x++)
            {
                v[z * (Grid + 1) + x] = new Vector3(x / (float)Grid - 0.5f, 0, z / (float)Grid - 0.5f);
                n[z * (Grid + 1) + x] = Vector3.UnitY;
            }
        for (int z = 0; z < Grid; z++)
            for (int x = 0; x < Grid; x++)
            {
                int a = z * (Grid + 1) + x, b = a + 1, c = a + Grid + 1, d = c + 1;
                tris.Add(a); tris.Add(c); tris.Add(d);
                tris.Add(a); tris.Add(d); tris.Add(b);
            }
        var mesh = new Mesh { name = "WaterSurface", vertices = v, normals = n, triangles = tris.ToArray() };
        // Keep the faces up, as the plane's were.
        var pm = Mesh.Primitive(MeshShape.Plane);
        var want = Vector3.Cross(pm.vertices[pm.triangles[1]] - pm.vertices[pm.triangles[0]], pm.vertices[pm.triangles[2]] - pm.vertices[pm.triangles[0]]).Y;
        if (want * Vector3.Cross(v[tris[1]] - v[tris[0]], v[tris[2]] - v[tris[0]]).Y < 0)
            for (int i = 0; i < mesh.triangles.Length; i += 3) (mesh.triangles[i + 1], mesh.triangles[i + 2]) = (mesh.triangles[i + 2], mesh.triangles[i + 1]);
        mesh.RecalculateBounds();
        // Room for the waves in the box, so the surface is not culled while it rolls.
        mesh.bounds = new Bounds(Vector3.Zero, new Vector3(1, 1, 1));
        r.shape = MeshShape.Custom;
        r.mesh = mesh;
        surfaces.Add((r, mesh, (Vector3[])v.Clone(), r.material.color));
    }

    void MakeSpray()
    {
        var o = new SceneObject("WaterSplash");
        o.transform.eulerAngles = new Vector3(-90, 0, 0);
        spray = o.AddComponent<ParticleSystem>();
        spray.playOnAwake = false;
        spray.loop = false;
        spray.emissionRate = 0;
        spray.spreadAngle = 40f;
        spray.startSpeed = 5f;
        spray.startSize = 0.3f;
        spray.startLifetime = 1.1f;
        spray.gravityModifier = 1f;
        spray.maxParticles = 300;
        spray.color = new Color(0.85f, 0.92f, 1f, 0.8f);
        spray.Play();
    }

    public override void OnFrame()
    {
        float t = Time.time;
        // Slow waves read the same at twenty updates a second, and each update is an upload.
        bool move = Time.frameCount % 3 == 0;
        foreach (var (r, mesh, rest, baseColor) in surfaces)
        {
            if (!move) break;
            if (!r.isActiveAndEnabled) continue;
            var scale = r.transform.lossyScale;
            var v = mesh.vertices;
            for (int i = 0; i < v.Length; i++)
            {
                // Waves in metres, whatever the surface's size.
                float wx = rest[i].X * scale.X, wz = rest[i].Z * scale.Z;
                float y = MathF.Sin(wx * 0.35f + t * 1.1f) * 0.6f + MathF.Sin(wz * 0.5f - t * 0.8f + wx * 0.1f) * 0.4f;
                v[i] = rest[i] with { Y = y * waveHeight / Math.Max(0.01f, scale.Y) };
            }
            mesh.MarkChanged();
            mesh.bounds = new Bounds(Vector3.Zero, new Vector3(1, 1, 1));
            float shimmer = 1f + 0.05f * MathF.Sin(t * 0.7f);
            r.material.color = new Color(baseColor.r * shimmer, baseColor.g * shimmer, baseColor.b * shimmer, baseColor.a);
        }
        if (car == null || spray == null) return;
        bool inside = false;
        var p = car.position;
        foreach (var (r, _, _, _) in surfaces)
        {
            var local = r.transform.InverseTransformPoint(p);
            if (MathF.Abs(local.X) <= 0.5f && MathF.Abs(local.Z) <= 0.5f && p.Y < r.transform.position.Y + 0.6f) { inside = true; break; }
        }
        if (inside && !carWasIn)
        {
            spray.transform.position = p;
            spray.Emit((int)(120 * Math.Clamp(GraphicsQuality.particles, 0.3f, 1f)));
            splashes++;
        }
        carWasIn = inside;
    }
}
