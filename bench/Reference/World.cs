using System.Numerics;
using Raylib_cs;
using EngineColor = TaigaEngine.Color;
using EngineMesh = TaigaEngine.Mesh;

/// <summary>A square of the world with everything in it that never moves merged into a few meshes, near and far.</summary>
sealed class Cell
{
    public Vector3 min = new(float.MaxValue), max = new(float.MinValue);
    /// <summary>The cell's meshes for each distance band of <see cref="World.Bands"/>.</summary>
    public readonly List<Mesh>[] levels = Bands().ToArray();
    static IEnumerable<List<Mesh>> Bands() => global::World.Bands.Select(_ => new List<Mesh>());
    public readonly List<Mesh> blobs = new();
    public Vector3 centre => (min + max) / 2;
    public float radius => Vector3.Distance(min, max) / 2;
    public void Grow(Vector3 p) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
}

/// <summary>A terrain chunk at three levels of detail.</summary>
sealed record Chunk(Mesh[] levels, Vector3 min, Vector3 max);

/// <summary>Vertices gathered on the CPU and cut into meshes of at most 65k points (raylib's indices are 16-bit).</summary>
sealed unsafe class Batch
{
    readonly List<Vector3> pos = new(), nrm = new();
    readonly List<uint> col = new();
    readonly List<ushort> idx = new();
    public readonly List<Mesh> done = new();

    /// <summary>Makes room for a piece of this many points, closing the mesh in hand when it would overflow.</summary>
    public int Begin(int points)
    {
        if (pos.Count + points > 65000) Flush();
        return pos.Count;
    }

    public void Add(Vector3 p, Vector3 n, EngineColor c)
    {
        pos.Add(p); nrm.Add(n);
        col.Add(Byte(c.r) | (uint)Byte(c.g) << 8 | (uint)Byte(c.b) << 16 | (uint)Byte(c.a) << 24);
    }

    public int Count => pos.Count;
    public (Func<int, Vector3> pos, Func<int, Vector3> nrm, Func<int, EngineColor> col) Point =>
        (i => pos[i], i => nrm[i], i => new EngineColor((col[i] & 255) / 255f, ((col[i] >> 8) & 255) / 255f, ((col[i] >> 16) & 255) / 255f, (col[i] >> 24) / 255f));

    public void Tri(int a, int b, int c) { idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c); }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Flush()
    {
        if (idx.Count == 0) { pos.Clear(); nrm.Clear(); col.Clear(); return; }
        var m = new Mesh { VertexCount = pos.Count, TriangleCount = idx.Count / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(pos.Count * 12));
        m.Normals = (float*)Raylib.MemAlloc((uint)(pos.Count * 12));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(pos.Count * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(idx.Count * 2));
        for (int i = 0; i < pos.Count; i++)
        {
            m.Vertices[i * 3] = pos[i].X; m.Vertices[i * 3 + 1] = pos[i].Y; m.Vertices[i * 3 + 2] = pos[i].Z;
            m.Normals[i * 3] = nrm[i].X; m.Normals[i * 3 + 1] = nrm[i].Y; m.Normals[i * 3 + 2] = nrm[i].Z;
            ((uint*)m.Colors)[i] = col[i];
        }
        for (int i = 0; i < idx.Count; i++) m.Indices[i] = idx[i];
        Raylib.UploadMesh(ref m, false);
        done.Add(m);
        pos.Clear(); nrm.Clear(); col.Clear(); idx.Clear();
    }

    /// <summary>Puts a mesh in at its place in the world, coloured; a mirroring transform keeps its faces the right way out.</summary>
    public void Put(EngineMesh mesh, Matrix4x4 world, EngineColor tint)
    {
        var v = mesh.vertices;
        int base0 = Begin(v.Length);
        var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
        bool hasNormals = mesh.normals.Length == v.Length, hasColors = mesh.colors.Length == v.Length;
        for (int i = 0; i < v.Length; i++)
        {
            var n = hasNormals ? Vector3.TransformNormal(mesh.normals[i], normalMatrix) : Vector3.UnitY;
            Add(Vector3.Transform(v[i], world), n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY, hasColors ? mesh.colors[i] * tint : tint);
        }
        bool mirrored = world.GetDeterminant() < 0;
        var t = mesh.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
            if (mirrored) Tri(base0 + t[i], base0 + t[i + 2], base0 + t[i + 1]);
            else Tri(base0 + t[i], base0 + t[i + 1], base0 + t[i + 2]);
    }

    public List<Mesh> Take()
    {
        Flush();
        var list = new List<Mesh>(done);
        done.Clear();
        return list;
    }
}

/// <summary>The level's geometry on the GPU: merged static cells, terrain chunks, and the moving and see-through parts one by one.</summary>
sealed class World
{
    public const float CellSize = 32f;
    /// <summary>
    /// Where a cell's distance bands begin. In each band a part takes its version with fewer facets once the band
    /// starts beyond 15 times its size, and is left out once it is smaller than about two pixels there, as the game
    /// decides for each thing it draws.
    /// </summary>
    public static readonly float[] Bands = [0f, 30f, 60f, 100f, 150f, 250f, 400f];
    const float FarFactor = 15f, Speck = 0.0032f;

    public static int Band(float distance)
    {
        int b = 0;
        while (b + 1 < Bands.Length && distance >= Bands[b + 1]) b++;
        return b;
    }
    public readonly List<Cell> cells = new();
    public readonly List<Chunk> chunks = new();
    public readonly List<(Part part, Mesh mesh)> moving = new(), translucent = new();
    readonly Dictionary<EngineMesh, Mesh> uploaded = new();

    public World(Recording rec)
    {
        var byKey = new Dictionary<(int, int), (Cell cell, Batch[] levels, Batch blobs)>();
        (Cell cell, Batch[] levels, Batch blobs) At(Vector3 p)
        {
            var key = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
            if (!byKey.TryGetValue(key, out var c)) byKey[key] = c = (new Cell(), Bands.Select(_ => new Batch()).ToArray(), new Batch());
            return c;
        }
        foreach (var p in rec.parts)
        {
            if (p.dynamicIndex >= 0) { if (!p.translucent) moving.Add((p, Upload(p.near))); else translucent.Add((p, Upload(p.near))); continue; }
            if (p.translucent) { translucent.Add((p, Upload(p.near))); continue; }
            var b = p.near.bounds;
            var centre = Vector3.Transform(b.center, p.world);
            var c = At(centre);
            var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
            foreach (var corner in Corners(b.min, b.max))
            {
                var q = Vector3.Transform(corner, p.world);
                c.cell.Grow(q);
                lo = Vector3.Min(lo, q); hi = Vector3.Max(hi, q);
            }
            var size = hi - lo;
            float extent = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            for (int band = 0; band < Bands.Length; band++)
            {
                float from = Bands[band];
                if (extent < from * Speck) continue;
                c.levels[band].Put(from > FarFactor * extent ? p.far : p.near, p.world, p.color);
            }
        }
        foreach (var (pts, alpha) in rec.blobs)
        {
            var c = At(pts[0]);
            foreach (var q in pts) c.cell.Grow(q);
            Blob(c.blobs, pts, alpha);
        }
        foreach (var (cell, levels, blobs) in byKey.Values)
        {
            for (int band = 0; band < levels.Length; band++) cell.levels[band].AddRange(levels[band].Take());
            cell.blobs.AddRange(blobs.Take());
            cells.Add(cell);
        }
        foreach (var g in rec.grounds) Terrain(g);
    }

    static IEnumerable<Vector3> Corners(Vector3 a, Vector3 b)
    {
        for (int i = 0; i < 8; i++) yield return new Vector3((i & 1) != 0 ? b.X : a.X, (i & 2) != 0 ? b.Y : a.Y, (i & 4) != 0 ? b.Z : a.Z);
    }

    /// <summary>A soft dark patch: full strength to two thirds of the way out, then fading to the rim.</summary>
    public static void Blob(Batch batch, Vector3[] pts, float alpha)
    {
        int sides = pts.Length - 1;
        if (sides < 3) return;
        int b0 = batch.Begin(1 + sides * 2);
        var dark = new EngineColor(0, 0, 0, alpha);
        var clear = new EngineColor(0, 0, 0, 0);
        batch.Add(pts[0], Vector3.UnitY, dark);
        for (int k = 0; k < sides; k++) batch.Add(Vector3.Lerp(pts[0], pts[1 + k], 0.66f), Vector3.UnitY, dark);
        for (int k = 0; k < sides; k++) batch.Add(pts[1 + k], Vector3.UnitY, clear);
        for (int k = 0; k < sides; k++)
        {
            int i = b0 + 1 + k, j = b0 + 1 + (k + 1) % sides, o = i + sides, p = j + sides;
            batch.Tri(b0, i, j);
            batch.Tri(i, o, p);
            batch.Tri(p, j, i);
        }
    }

    /// <summary>A coarse chunk hangs a strip down its edges so no gap opens beside a finer neighbour; both sides face out.</summary>
    static void Skirt(Batch b, int b0, int cx, int cz, float drop)
    {
        var ring = new List<int>();
        for (int i = 0; i < cx; i++) ring.Add(i);
        for (int j = 1; j < cz; j++) ring.Add(j * cx + cx - 1);
        for (int i = cx - 2; i >= 0; i--) ring.Add((cz - 1) * cx + i);
        for (int j = cz - 2; j >= 0; j--) ring.Add(j * cx);
        var (pos, nrm, col) = b.Point;
        var below = new List<int>();
        foreach (int k in ring)
        {
            below.Add(b.Count);
            b.Add(pos(b0 + k) - new Vector3(0, drop, 0), nrm(b0 + k), col(b0 + k));
        }
        for (int i = 0; i + 1 < ring.Count; i++)
        {
            int p = b0 + ring[i], q = b0 + ring[i + 1], pd = below[i], qd = below[i + 1];
            b.Tri(p, q, qd); b.Tri(p, qd, pd);
            b.Tri(p, qd, q); b.Tri(p, pd, qd);
        }
    }

    public Mesh Upload(EngineMesh m)
    {
        if (uploaded.TryGetValue(m, out var g)) return g;
        var b = new Batch();
        b.Put(m, Matrix4x4.Identity, EngineColor.white);
        var list = b.Take();
        g = list.Count > 0 ? list[0] : default;
        uploaded[m] = g;
        return g;
    }

    /// <summary>32-quad chunks at every point, every other point and every fourth, as the game's terrain has.</summary>
    void Terrain(Ground g)
    {
        const int Quads = 32;
        int n = g.resolution;
        for (int z0 = 0; z0 < n - 1; z0 += Quads)
            for (int x0 = 0; x0 < n - 1; x0 += Quads)
            {
                int nx = Math.Min(Quads, n - 1 - x0), nz = Math.Min(Quads, n - 1 - z0);
                var levels = new Mesh[3];
                var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
                for (int level = 0; level < 3; level++)
                {
                    int step = 1 << level;
                    if (nx % step != 0 || nz % step != 0) { levels[level] = levels[level - 1]; continue; }
                    var b = new Batch();
                    int cx = nx / step + 1, cz = nz / step + 1;
                    int b0 = b.Begin(cx * cz);
                    for (int j = 0; j < cz; j++)
                        for (int i = 0; i < cx; i++)
                        {
                            int gx = x0 + i * step, gz = z0 + j * step, k = gz * n + gx;
                            var p = g.origin + new Vector3(gx * g.cell, g.heights.Length == n * n ? g.heights[k] : 0f, gz * g.cell);
                            lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p);
                            b.Add(p, g.normals[k], g.colors[k]);
                        }
                    for (int j = 0; j < cz - 1; j++)
                        for (int i = 0; i < cx - 1; i++)
                        {
                            int a = b0 + j * cx + i, c = a + 1, d = a + cx, e = d + 1;
                            // Clockwise seen from above: the game's front faces.
                            b.Tri(a, d, e);
                            b.Tri(a, e, c);
                        }
                    if (step > 1) Skirt(b, b0, cx, cz, g.cell * step * 1.5f);
                    levels[level] = b.Take()[0];
                }
                chunks.Add(new Chunk(levels, lo - new Vector3(0, g.cell * 6, 0), hi));
            }
    }
}
