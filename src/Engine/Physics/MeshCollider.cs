/*
 * Filters a list of indexed triangles down to the usable ones and builds either one convex hull
 * from them, for a moving body, or one shape per triangle, for a static one. Both paths check
 * Valid first and then read the scaled triangles from Triangles.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TaigaEngine;

/// <summary>
/// A collider from triangles (vertices and index triples in the object's local space). Static meshes collide with
/// every triangle; on a rigid body the mesh's convex hull is used.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] _vertices = [];
    int[] _triangles = [];
    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? []; Changed(); } }
    public int[] triangles { get => _triangles; set { _triangles = value ?? []; Changed(); } }

    /// <summary>
    /// Replaces both arrays before the one call to Changed, so a query cannot rebuild the collider
    /// from new vertices and old indices, as it could between the two setters.
    /// </summary>
    public void SetMesh(Vector3[] verts, int[] tris)
    {
        _vertices = verts ?? [];
        _triangles = tris ?? [];
        Changed();
    }

    bool Valid => _vertices.Length >= 3 && _triangles.Length >= 3 && _triangles.Length % 3 == 0;

    IEnumerable<JTriangle> Triangles(Vector3 scale)
    {
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            // The cast turns a negative index into a huge one, so one comparison rejects both ends
            // of the range.
            if ((uint)a >= _vertices.Length || (uint)b >= _vertices.Length || (uint)c >= _vertices.Length) continue;
            var va = ((_vertices[a] + center) * scale).J();
            var vb = ((_vertices[b] + center) * scale).J();
            var vc = ((_vertices[c] + center) * scale).J();
            // Degenerate triangles break the mesh's neighbour search.
            var n = JVector.Cross(vb - va, vc - va);
            // The cross product is twice the triangle's area long, so this drops areas below about
            // 5e-7.
            if (n.LengthSquared() < 1e-12f) continue;
            yield return new JTriangle(va, vb, vc);
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        if (!Valid) return null;
        var tris = Triangles(scale).ToList();
        return tris.Count == 0 ? null : new ConvexHullShape(tris);
    }

    internal override IEnumerable<RigidBodyShape> CreateStaticShapes(Vector3 scale)
    {
        if (!Valid) return [];
        var tris = Triangles(scale).ToArray();
        if (tris.Length == 0) return [];
        return TriangleShape.CreateAllShapes(new TriangleMesh(tris));
    }

    /// <summary>
    /// Uses the bounding box of the vertices, which overstates the volume of a mesh that does not
    /// fill its box.
    /// </summary>
    internal override float Volume(Vector3 scale)
    {
        if (_vertices.Length == 0) return 0;
        var min = _vertices[0]; var max = min;
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var s = (max - min) * scale;
        return s.X * s.Y * s.Z;
    }

    protected override void CopyShapeTo(Collider copy)
    {
        var c = (MeshCollider)copy;
        // The clone shares the arrays.
        c._vertices = _vertices; c._triangles = _triangles;
    }
}
