using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// Triangles built in code: positions, normals, vertex colours, texture coordinates and indices, three per
/// triangle. Front faces wind so that cross(b - a, c - a) points outwards (clockwise seen from the front in the
/// left-handed world). Plain data: the window host uploads it and uploads again after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    public string name = "Mesh";
    public Vector3[] vertices = [];
    public Vector3[] normals = [];
    public Color[] colors = [];
    public Vector2[] uv = [];
    public int[] triangles = [];

    Bounds? _bounds;
    /// <summary>Bumped whenever the data changes so uploaded copies refresh.</summary>
    [NotSceneData] public int version;

    public int vertexCount => vertices.Length;

    public Bounds bounds
    {
        get => _bounds ??= ComputeBounds();
        set => _bounds = value;
    }

    public void MarkChanged()
    {
        version++;
        _bounds = null;
    }

    public void RecalculateBounds() => _bounds = ComputeBounds();

    Bounds ComputeBounds()
    {
        if (vertices.Length == 0) return default;
        var a = vertices[0]; var b = a;
        foreach (var v in vertices) { a = Vector3.Min(a, v); b = Vector3.Max(b, v); }
        return Bounds.FromMinMax(a, b);
    }

    /// <summary>Smooth normals from the triangles (area-weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        MarkChanged();
    }

    /// <summary>Paints every vertex one colour.</summary>
    public void SetColor(Color c)
    {
        colors = Enumerable.Repeat(c, vertices.Length).ToArray();
        MarkChanged();
    }

    /// <summary>Checks the arrays agree; a bad mesh is reported, not drawn.</summary>
    public string? Validate()
    {
        if (triangles.Length % 3 != 0) return $"mesh '{name}': {triangles.Length} indices is not a whole number of triangles";
        foreach (var t in triangles)
            if ((uint)t >= (uint)vertices.Length) return $"mesh '{name}': index {t} is outside {vertices.Length} vertices";
        if (normals.Length != 0 && normals.Length != vertices.Length) return $"mesh '{name}': {normals.Length} normals for {vertices.Length} vertices";
        if (colors.Length != 0 && colors.Length != vertices.Length) return $"mesh '{name}': {colors.Length} colours for {vertices.Length} vertices";
        if (uv.Length != 0 && uv.Length != vertices.Length) return $"mesh '{name}': {uv.Length} texture coordinates for {vertices.Length} vertices";
        return null;
    }

    // Read every frame for every renderer: plain arrays filled once, no lock on the way in.
    [SharedCache("the unit shapes, the same for every run; each made once, set by compare-and-swap")]
    static readonly Mesh?[] primitives = new Mesh?[(int)MeshShape.Custom + 1];
    [SharedCache("the unit shapes seen from afar, as the ones near")]
    static readonly Mesh?[] farPrimitives = new Mesh?[(int)MeshShape.Custom + 1];
    [SharedCache("the coarse unit shapes, as the ones near")]
    static readonly Mesh?[] coarsePrimitives = new Mesh?[(int)MeshShape.Custom + 1];

    /// <summary>A primitive with fewer facets, for things far from the camera (the same box around it).</summary>
    internal static Mesh FarPrimitive(MeshShape shape)
    {
        int i = (int)shape;
        if ((uint)i < (uint)farPrimitives.Length && Volatile.Read(ref farPrimitives[i]) is { } m) return m;
        m = shape switch
        {
            MeshShape.Cylinder => MeshBuilder.Cylinder(0.5f, 1f, 8),
            MeshShape.Cone => MeshBuilder.Cone(0.5f, 1f, 8),
            MeshShape.Sphere => MeshBuilder.Sphere(0.5f, 8, 6),
            _ => Primitive(shape),
        };
        if ((uint)i >= (uint)farPrimitives.Length) return m;
        // Two threads may build it at once; the first one stored wins so every caller shares one mesh.
        return Interlocked.CompareExchange(ref farPrimitives[i], m, null) ?? m;
    }

    /// <summary>
    /// A primitive for a whole cell of the world seen from afar: fewer facets still and no caps, which at that
    /// distance are edge-on or hidden under a crown.
    /// </summary>
    internal static Mesh CoarsePrimitive(MeshShape shape)
    {
        int i = (int)shape;
        if ((uint)i < (uint)coarsePrimitives.Length && Volatile.Read(ref coarsePrimitives[i]) is { } m) return m;
        m = shape switch
        {
            MeshShape.Cylinder => MeshBuilder.Frustum(0.5f, 0.5f, 1f, 5, "Cylinder", caps: false),
            MeshShape.Cone => MeshBuilder.Frustum(0.5f, 0f, 1f, 6, "Cone", caps: false),
            MeshShape.Sphere => MeshBuilder.Sphere(0.5f, 6, 4),
            _ => FarPrimitive(shape),
        };
        if ((uint)i >= (uint)coarsePrimitives.Length) return m;
        return Interlocked.CompareExchange(ref coarsePrimitives[i], m, null) ?? m;
    }

    /// <summary>The shared mesh of a primitive shape (one unit across, centred on the origin; the plane lies in XZ). Do not change it.</summary>
    public static Mesh Primitive(MeshShape shape)
    {
        int i = (int)shape;
        if ((uint)i < (uint)primitives.Length && Volatile.Read(ref primitives[i]) is { } m) return m;
        m = shape switch
        {
            MeshShape.Box => MeshBuilder.Box(Vector3.One),
            MeshShape.Cylinder => MeshBuilder.Cylinder(0.5f, 1f, 12),
            MeshShape.Cone => MeshBuilder.Cone(0.5f, 1f, 12),
            MeshShape.Sphere => MeshBuilder.Sphere(0.5f, 12, 8),
            MeshShape.Plane => MeshBuilder.Plane(1f, 1f),
            _ => new Mesh { name = "Empty" },
        };
        m.name = shape.ToString();
        if ((uint)i >= (uint)primitives.Length) return m;
        return Interlocked.CompareExchange(ref primitives[i], m, null) ?? m;
    }
}

/// <summary>What a mesh renderer draws: a primitive, or its own mesh.</summary>
public enum MeshShape { Box, Cylinder, Cone, Sphere, Plane, Custom }
