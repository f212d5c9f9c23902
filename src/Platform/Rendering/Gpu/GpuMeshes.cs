/*
 * Keeps one graphics-memory copy per mesh, made when the mesh is first drawn. TryGet hands back
 * the stored copy while the mesh's version is unchanged, and otherwise validates the mesh and has
 * Upload build a new one. The weak table finds a mesh's entry without keeping the mesh alive,
 * while the list lets Live, Sweep and UnloadAll walk the entries, so a new entry must go into
 * both.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace TaigaEngine.Gpu;

/// <summary>Uploaded copies of meshes, refreshed when a mesh's version changes. Window host only.</summary>
internal static unsafe class GpuMeshes
{
    sealed class Entry
    {
        public Raylib_cs.Mesh mesh;
        public int version;
        /// <summary>
        /// True only while mesh holds a live upload. Clear it whenever the upload is freed, or a
        /// later pass frees it twice.
        /// </summary>
        public bool valid;
        public WeakReference<Mesh>? owner;
    }

    static readonly ConditionalWeakTable<Mesh, Entry> table = new();
    static readonly List<Entry> all = new();

    /// <summary>Meshes uploaded now.</summary>
    public static int Live
    {
        get
        {
            int n = 0;
            foreach (var e in all) if (e.valid) n++;
            return n;
        }
    }

    /// <summary>The uploaded mesh, or false when the mesh is empty or broken (reported once).</summary>
    public static bool TryGet(Mesh m, out Raylib_cs.Mesh gpu)
    {
        // Failures are remembered too: a broken mesh at the same version returns false here,
        // without being validated or logged again.
        if (table.TryGetValue(m, out var e) && e.version == m.version)
        {
            gpu = e.mesh;
            return e.valid;
        }
        if (e == null)
        {
            e = new Entry { owner = new WeakReference<Mesh>(m) };
            table.Add(m, e);
            all.Add(e);
        }
        else if (e.valid) Raylib.UnloadMesh(e.mesh);
        e.version = m.version;
        e.valid = false;
        var problem = m.Validate();
        if (problem != null) Log.Error("Not drawing {0}", problem);
        else if (m.triangles.Length > 0)
        {
            e.mesh = Upload(m);
            e.valid = true;
        }
        // On false this may be an empty or already freed mesh, so callers must check the result
        // before drawing.
        gpu = e.mesh;
        return e.valid;
    }

    /// <summary>
    /// The arrays come from raylib's allocator because UnloadMesh frees them along with the
    /// buffers.
    /// </summary>
    static Raylib_cs.Mesh Upload(Mesh m)
    {
        // Indices are 16-bit: bigger meshes go up as plain triangle lists.
        bool indexed = m.vertices.Length <= ushort.MaxValue;
        // With 4 vertices and 6 indices n is 4; with 70,000 vertices and 300,000 indices n is
        // 300,000, one vertex per corner.
        int n = indexed ? m.vertices.Length : m.triangles.Length;
        var g = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = m.triangles.Length / 3 };
        g.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        g.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        g.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        g.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        // An optional array counts only when it matches the vertices in length; otherwise normals
        // point up, colours are white and texture coordinates zero.
        bool hasN = m.normals.Length == m.vertices.Length, hasC = m.colors.Length == m.vertices.Length, hasT = m.uv.Length == m.vertices.Length;
        for (int k = 0; k < n; k++)
        {
            int i = indexed ? k : m.triangles[k];
            var v = m.vertices[i];
            g.Vertices[k * 3] = v.X; g.Vertices[k * 3 + 1] = v.Y; g.Vertices[k * 3 + 2] = v.Z;
            var nn = hasN ? m.normals[i] : Vector3.UnitY;
            g.Normals[k * 3] = nn.X; g.Normals[k * 3 + 1] = nn.Y; g.Normals[k * 3 + 2] = nn.Z;
            var t = hasT ? m.uv[i] : default;
            g.TexCoords[k * 2] = t.X; g.TexCoords[k * 2 + 1] = t.Y;
            var c = hasC ? m.colors[i] : Color.white;
            g.Colors[k * 4] = ToByte(c.r); g.Colors[k * 4 + 1] = ToByte(c.g); g.Colors[k * 4 + 2] = ToByte(c.b); g.Colors[k * 4 + 3] = ToByte(c.a);
        }
        if (indexed)
        {
            g.Indices = (ushort*)Raylib.MemAlloc((uint)(m.triangles.Length * sizeof(ushort)));
            for (int k = 0; k < m.triangles.Length; k++) g.Indices[k] = (ushort)m.triangles[k];
        }
        Raylib.UploadMesh(ref g, false);
        return g;
    }

    /// <summary>
    /// Clamps after rounding, so 0.5 gives 128, 1.2 gives 255 and negatives give 0.
    /// </summary>
    internal static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>Frees the uploads of meshes nobody holds any more (an unloaded scene's terrain, say).</summary>
    public static void Sweep()
    {
        // Backwards, because a removed entry's place is taken by the last one, which has then
        // already been checked.
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var e = all[i];
            if (e.owner != null && e.owner.TryGetTarget(out _)) continue;
            if (e.valid) Raylib.UnloadMesh(e.mesh);
            e.valid = false;
            all[i] = all[^1];
            all.RemoveAt(all.Count - 1);
        }
    }

    /// <summary>Frees every uploaded mesh (window closing).</summary>
    public static void UnloadAll()
    {
        foreach (var e in all)
            if (e.valid) { Raylib.UnloadMesh(e.mesh); e.valid = false; e.version = -1; }
        all.Clear();
        table.Clear();
    }
}
