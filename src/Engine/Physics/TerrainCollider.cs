using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TaigaEngine;

/// <summary>
/// The ground as a height field: a grid of <see cref="countX"/> × <see cref="countZ"/> heights (row by row along +Z),
/// <see cref="cellSize"/> apart, starting at the object's origin and spreading over +X and +Z. Always static.
/// With a <see cref="Terrain"/> on the same object (or given in <see cref="terrain"/>) the grid is the terrain's,
/// and edits the terrain marks as changed rebuild the collider.
/// </summary>
public sealed class TerrainCollider : Collider
{
    public Terrain? terrain;
    int terrainVersion = -1;

    float[] _heights = [];
    int _countX, _countZ;
    float _cellSize = 1f;

    public float[] heights { get => _heights; set { _heights = value ?? []; Changed(); } }
    public int countX { get => _countX; set { _countX = value; Changed(); } }
    public int countZ { get => _countZ; set { _countZ = value; Changed(); } }
    public float cellSize { get => _cellSize; set { _cellSize = value; Changed(); } }

    public void SetHeights(float[] grid, int cx, int cz, float cell)
    {
        _heights = grid ?? [];
        _countX = cx;
        _countZ = cz;
        _cellSize = cell;
        Changed();
    }

    public override void OnEnable()
    {
        TakeTerrain();
        base.OnEnable();
    }

    public override void OnPhysicsStep()
    {
        if (terrain != null && terrain.version != terrainVersion) TakeTerrain();
    }

    void TakeTerrain()
    {
        terrain ??= GetComponent<Terrain>();
        if (terrain == null) return;
        terrain.EnsureHeights();
        terrainVersion = terrain.version;
        SetHeights(terrain.heights, terrain.resolution, terrain.resolution, terrain.cellSize);
    }

    bool Valid => _countX >= 2 && _countZ >= 2 && _heights.Length >= _countX * _countZ && _cellSize > 0;

    internal override bool CanBeDynamic => false;

    public float Height(int x, int z) => _heights[Math.Clamp(z, 0, _countZ - 1) * _countX + Math.Clamp(x, 0, _countX - 1)];

    /// <summary>The ground height under a world point (the terrain's triangles, as the physics sees them); NaN off the grid.</summary>
    public float SampleHeight(Vector3 worldPoint)
    {
        if (!Valid) return float.NaN;
        var local = transform.InverseTransformPoint(worldPoint);
        float fx = local.X / _cellSize, fz = local.Z / _cellSize;
        if (fx < 0 || fz < 0 || fx > _countX - 1 || fz > _countZ - 1) return float.NaN;
        int x = Math.Min((int)fx, _countX - 2), z = Math.Min((int)fz, _countZ - 2);
        float u = fx - x, v = fz - z;
        float h00 = Height(x, z), h10 = Height(x + 1, z), h01 = Height(x, z + 1), h11 = Height(x + 1, z + 1);
        // The cell is split along its (0,0)-(1,1) diagonal, as the triangles and the drawn terrain are.
        float h = u >= v ? h00 + (h10 - h00) * u + (h11 - h10) * v : h00 + (h01 - h00) * v + (h11 - h01) * u;
        return transform.TransformPoint(new Vector3(local.X, h, local.Z)).Y;
    }

    internal override float Reach(Vector3 scale)
    {
        // Before it is live the grid may still be its terrain's.
        var t = terrain ?? GetComponent<Terrain>();
        var (h, nx, nz, cell) = t != null ? (t.heights, t.resolution, t.resolution, t.cellSize) : (_heights, _countX, _countZ, _cellSize);
        float high = 0;
        foreach (var y in h) high = MathF.Max(high, MathF.Abs(y));
        return new Vector3(MathF.Max(nx - 1, 0) * cell * scale.X, high * scale.Y, MathF.Max(nz - 1, 0) * cell * scale.Z).Length();
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        if (!Valid) return null;
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < _countX * _countZ; i++) { min = MathF.Min(min, _heights[i]); max = MathF.Max(max, _heights[i]); }
        var size = new Vector3((_countX - 1) * _cellSize, MathF.Max(max - min, 0.01f), (_countZ - 1) * _cellSize) * scale;
        var mid = new Vector3(size.X / 2, (min + max) / 2 * scale.Y, size.Z / 2);
        return new TransformedShape(new BoxShape(size.X, size.Y, size.Z), mid.J());
    }

    internal bool TryGetGrid(out float[] grid, out int cx, out int cz, out float cell)
    {
        grid = _heights; cx = _countX; cz = _countZ; cell = _cellSize;
        return Valid;
    }

    internal override IEnumerable<RigidBodyShape> CreateStaticShapes(Vector3 scale)
    {
        if (!Valid) return [];
        var verts = new JVector[_countX * _countZ];
        for (int z = 0; z < _countZ; z++)
            for (int x = 0; x < _countX; x++)
                verts[z * _countX + x] = new JVector(x * _cellSize * scale.X, _heights[z * _countX + x] * scale.Y, z * _cellSize * scale.Z);
        var idx = new int[(_countX - 1) * (_countZ - 1) * 6];
        int k = 0;
        for (int z = 0; z < _countZ - 1; z++)
            for (int x = 0; x < _countX - 1; x++)
            {
                int v00 = z * _countX + x, v10 = v00 + 1, v01 = v00 + _countX, v11 = v01 + 1;
                // Wound so that the face normals point up; bodies fall through the other side.
                idx[k++] = v00; idx[k++] = v11; idx[k++] = v10;
                idx[k++] = v00; idx[k++] = v01; idx[k++] = v11;
            }
        return TriangleShape.CreateAllShapes(new TriangleMesh(verts, idx));
    }

    protected override void CopyShapeTo(Collider copy)
    {
        var c = (TerrainCollider)copy;
        c._heights = (float[])_heights.Clone(); c._countX = _countX; c._countZ = _countZ; c._cellSize = _cellSize;
    }
}
