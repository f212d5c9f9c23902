using System.Numerics;
using System.Runtime.CompilerServices;

namespace TaigaEngine.Gpu;

/// <summary>A terrain cut into square chunks for culling; rebuilt when the terrain's data changes.</summary>
internal sealed class TerrainChunks
{
    public const int ChunkQuads = 32;

    /// <summary>Point spacing of each level of detail, in cells.</summary>
    public static readonly int[] Steps = [1, 2, 4];

    public readonly struct Chunk(Mesh[] levels, Bounds localBounds)
    {
        /// <summary>The chunk at full detail, then with every 2nd and every 4th point (as far as the size allows).</summary>
        public Mesh[] levels { get; } = levels;
        public Bounds localBounds { get; } = localBounds;
    }

    public readonly List<Chunk> chunks = new();
    Mesh? whole;

    /// <summary>The whole ground as one mesh, the naive way (the benchmark's comparison).</summary>
    public Mesh Whole(Terrain t) => whole ??= Build(t, 0, 0, t.resolution - 1, t.resolution - 1, 1);
    int version = -1, resolution = -1;
    float size = -1;
    float[]? heights;
    Color[]? colors;

    static readonly ConditionalWeakTable<Terrain, TerrainChunks> table = new();

    public static TerrainChunks For(Terrain t)
    {
        var c = table.GetOrCreateValue(t);
        if (c.version != t.version || c.resolution != t.resolution || c.size != t.size || !ReferenceEquals(c.heights, t.heights) || !ReferenceEquals(c.colors, t.colors))
            c.Rebuild(t);
        return c;
    }

    void Rebuild(Terrain t)
    {
        t.EnsureHeights();
        version = t.version; resolution = t.resolution; size = t.size; heights = t.heights; colors = t.colors;
        chunks.Clear();
        whole = null;
        int quads = t.resolution - 1;
        for (int z0 = 0; z0 < quads; z0 += ChunkQuads)
            for (int x0 = 0; x0 < quads; x0 += ChunkQuads)
            {
                int nx = Math.Min(ChunkQuads, quads - x0), nz = Math.Min(ChunkQuads, quads - z0);
                var levels = new List<Mesh>();
                foreach (var step in Steps)
                    if (nx % step == 0 && nz % step == 0) levels.Add(Build(t, x0, z0, nx, nz, step));
                    else break;
                chunks.Add(new Chunk(levels.ToArray(), levels[0].bounds));
            }
    }

    /// <summary>
    /// One chunk's mesh with a point every <paramref name="step"/> cells. Cells split along the same diagonal as
    /// the height sampling. The coarse version hangs a skirt down its edges so no gap opens beside a fine one.
    /// </summary>
    static Mesh Build(Terrain t, int x0, int z0, int nx, int nz, int step)
    {
        float cell = t.cellSize;
        int cx = nx / step + 1, cz = nz / step + 1;
        int count = cx * cz;
        bool skirt = step > 1;
        int skirtCount = skirt ? 2 * (cx + cz) : 0;
        var v = new Vector3[count + skirtCount];
        var n = new Vector3[v.Length];
        var c = new Color[v.Length];
        var tris = new List<int>((cx - 1) * (cz - 1) * 6 + skirtCount * 6);
        for (int j = 0; j < cz; j++)
            for (int i = 0; i < cx; i++)
            {
                int gx = x0 + i * step, gz = z0 + j * step;
                int k = j * cx + i;
                v[k] = new Vector3(gx * cell, t.GetHeight(gx, gz), gz * cell);
                n[k] = t.GetGridNormal(gx, gz);
                c[k] = t.GetGridColor(gx, gz);
            }
        for (int j = 0; j < cz - 1; j++)
            for (int i = 0; i < cx - 1; i++)
            {
                int a = j * cx + i, b = a + 1, d = a + cx, e = d + 1;
                tris.Add(a); tris.Add(e); tris.Add(b);
                tris.Add(a); tris.Add(d); tris.Add(e);
            }
        if (skirt)
        {
            // Walk the edge once round; each edge point gets a copy hanging below it.
            var ring = new List<int>();
            for (int i = 0; i < cx; i++) ring.Add(i);
            for (int j = 1; j < cz; j++) ring.Add(j * cx + cx - 1);
            for (int i = cx - 2; i >= 0; i--) ring.Add((cz - 1) * cx + i);
            for (int j = cz - 2; j >= 1; j--) ring.Add(j * cx);
            int s = count;
            float drop = cell * step * 1.5f;
            foreach (var k in ring)
            {
                v[s] = v[k] - new Vector3(0, drop, 0); n[s] = n[k]; c[s] = c[k];
                s++;
            }
            for (int r = 0; r < ring.Count; r++)
            {
                int a = ring[r], b = ring[(r + 1) % ring.Count], a2 = count + r, b2 = count + (r + 1) % ring.Count;
                // Both sides, so the skirt shows whichever way round the walk went.
                tris.Add(a); tris.Add(b); tris.Add(b2); tris.Add(a); tris.Add(b2); tris.Add(a2);
                tris.Add(a); tris.Add(b2); tris.Add(b); tris.Add(a); tris.Add(a2); tris.Add(b2);
            }
            Array.Resize(ref v, s); Array.Resize(ref n, s); Array.Resize(ref c, s);
        }
        var m = new Mesh { name = "TerrainChunk", vertices = v, normals = n, colors = c, triangles = tris.ToArray() };
        m.RecalculateBounds();
        return m;
    }
}
