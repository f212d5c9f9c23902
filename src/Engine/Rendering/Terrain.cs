using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// Ground from a square grid of heights. The grid has <see cref="resolution"/> points per side, spaced evenly
/// over <see cref="size"/> metres along X and Z from the object's position (the grid's corner). Heights are in
/// metres above the object, row by row: <c>heights[z * resolution + x]</c>. The same data feeds the drawn
/// ground and a height-field collider; call <see cref="MarkChanged"/> after editing the heights.
/// </summary>
public sealed class Terrain : Component
{
    /// <summary>Beyond this a grid costs more memory than any level needs; scene data may not ask for more.</summary>
    public const int MaxResolution = 1025;

    [SceneRange(2, MaxResolution)] public int resolution = 129;
    public float size = 512f;
    public float[] heights = [];
    /// <summary>Ground colours by height and slope when no per-point colours are given.</summary>
    public Color lowColor = new(0.36f, 0.45f, 0.22f);
    public Color highColor = new(0.55f, 0.55f, 0.45f);
    public Color steepColor = new(0.45f, 0.36f, 0.26f);
    /// <summary>Optional per-point colours (same layout as heights): roads, mud and meadows painted on.</summary>
    public Color[] colors = [];
    /// <summary>Height where the low colour has turned into the high one.</summary>
    public float highHeight = 60f;

    [NotSceneData] public int version;

    /// <summary>Metres between neighbouring grid points.</summary>
    public float cellSize => resolution > 1 ? size / (resolution - 1) : size;

    public static Terrain? activeTerrain => SceneObject.FindComponent<Terrain>();

    internal static DrawList<Terrain> enabledTerrains => Runtime.Part(static r => r.Registry<DrawList<Terrain>>());

    public override void OnCreate() => EnsureHeights();
    public override void OnEnable() => enabledTerrains.Add(this);
    public override void OnDisable() => enabledTerrains.Remove(this);
    public override void OnDestroyed() => enabledTerrains.Remove(this);

    /// <summary>Makes the heights array match the resolution (flat where missing).</summary>
    public void EnsureHeights()
    {
        if (resolution < 2) resolution = 2;
        int n = resolution * resolution;
        if (heights.Length != n)
        {
            if (heights.Length != 0) Log.Warning("Terrain '{0}': {1} heights for a {2}x{2} grid; the rest are flat", sceneObject.name, heights.Length, resolution);
            var h = new float[n];
            Array.Copy(heights, h, Math.Min(n, heights.Length));
            heights = h;
        }
    }

    public void MarkChanged() => version++;

    /// <summary>The height at a grid point, clamped to the grid.</summary>
    public float GetHeight(int x, int z)
    {
        x = Math.Clamp(x, 0, resolution - 1);
        z = Math.Clamp(z, 0, resolution - 1);
        int i = z * resolution + x;
        return i < heights.Length ? heights[i] : 0f;
    }

    public void SetHeight(int x, int z, float h)
    {
        if ((uint)x >= (uint)resolution || (uint)z >= (uint)resolution) return;
        EnsureHeights();
        heights[z * resolution + x] = h;
    }

    /// <summary>
    /// The world height of the ground under a world point (the two triangles of each cell, as drawn and as the
    /// collider sees it). Outside the grid the edge height holds.
    /// </summary>
    public float SampleHeight(float worldX, float worldZ)
    {
        var o = transform.position;
        float gx = (worldX - o.X) / cellSize, gz = (worldZ - o.Z) / cellSize;
        gx = Math.Clamp(gx, 0, resolution - 1);
        gz = Math.Clamp(gz, 0, resolution - 1);
        int x0 = Math.Min((int)gx, resolution - 2), z0 = Math.Min((int)gz, resolution - 2);
        float fx = gx - x0, fz = gz - z0;
        float h00 = GetHeight(x0, z0), h10 = GetHeight(x0 + 1, z0), h01 = GetHeight(x0, z0 + 1), h11 = GetHeight(x0 + 1, z0 + 1);
        // Each cell splits along its (x0,z0)-(x0+1,z0+1) diagonal.
        float h = fx >= fz
            ? h00 + (h10 - h00) * fx + (h11 - h10) * fz
            : h00 + (h01 - h00) * fz + (h11 - h01) * fx;
        return o.Y + h;
    }

    public float SampleHeight(Vector3 world) => SampleHeight(world.X, world.Z);

    /// <summary>The ground's unit normal at a world point (from the neighbouring heights).</summary>
    public Vector3 GetNormal(float worldX, float worldZ)
    {
        float d = cellSize;
        float hl = SampleHeight(worldX - d, worldZ), hr = SampleHeight(worldX + d, worldZ);
        float hd = SampleHeight(worldX, worldZ - d), hu = SampleHeight(worldX, worldZ + d);
        return Vector3.Normalize(new Vector3(hl - hr, 2f * d, hd - hu));
    }

    /// <summary>The normal at a grid point (for drawing).</summary>
    public Vector3 GetGridNormal(int x, int z)
    {
        float d = cellSize;
        float hl = GetHeight(x - 1, z), hr = GetHeight(x + 1, z), hd = GetHeight(x, z - 1), hu = GetHeight(x, z + 1);
        return Vector3.Normalize(new Vector3(hl - hr, 2f * d, hd - hu));
    }

    /// <summary>The colour drawn at a grid point.</summary>
    public Color GetGridColor(int x, int z)
    {
        int i = z * resolution + x;
        if (colors.Length == heights.Length && i < colors.Length) return colors[i];
        float h = GetHeight(x, z);
        var c = Color.Lerp(lowColor, highColor, highHeight > 0 ? h / highHeight : 0f);
        float steep = 1f - GetGridNormal(x, z).Y;
        return Color.Lerp(c, steepColor, steep * 4f);
    }

    /// <summary>Whether a world point lies over the grid.</summary>
    public bool Contains(float worldX, float worldZ)
    {
        var o = transform.position;
        return worldX >= o.X && worldZ >= o.Z && worldX <= o.X + size && worldZ <= o.Z + size;
    }

    /// <summary>The world box around the ground.</summary>
    public Bounds bounds
    {
        get
        {
            float lo = heights.Length > 0 ? heights.Min() : 0, hi = heights.Length > 0 ? heights.Max() : 0;
            var o = transform.position;
            return Bounds.FromMinMax(new Vector3(o.X, o.Y + lo, o.Z), new Vector3(o.X + size, o.Y + hi, o.Z + size));
        }
    }
}
