/*
 * Turns vertex and index arrays into physics shapes, and judges whether they can form one.
 * Triangles is the common source: it scales the corners and drops unusable triples, and the hull,
 * the static triangles and the volume check are built from what it yields. Reach and Volume read
 * the vertices directly. Changing the arrays through the setters or SetMesh calls Changed.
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
    /// Stores both arrays before the one Changed call, so nothing is told of new vertices while the
    /// old indices are still in place.
    /// </summary>
    public void SetMesh(Vector3[] verts, int[] tris)
    {
        _vertices = verts ?? [];
        _triangles = tris ?? [];
        Changed();
    }

    /// <summary>
    /// Checks the array lengths; whether the indices point at vertices is checked per triangle in
    /// Triangles.
    /// </summary>
    bool Valid => _vertices.Length >= 3 && _triangles.Length >= 3 && _triangles.Length % 3 == 0;

    IEnumerable<JTriangle> Triangles(Vector3 scale)
    {
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            // As uint, -1 becomes 4294967295, so one comparison rejects negative indices as well
            // as those past the end.
            if ((uint)a >= _vertices.Length || (uint)b >= _vertices.Length || (uint)c >= _vertices.Length) continue;
            var va = ((_vertices[a] + center) * scale).J();
            var vb = ((_vertices[b] + center) * scale).J();
            var vc = ((_vertices[c] + center) * scale).J();
            // Degenerate triangles break the mesh's neighbour search.
            var n = JVector.Cross(vb - va, vc - va);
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

    internal override float Reach(Vector3 scale)
    {
        float far = 0;
        foreach (var v in _vertices)
        {
            float d = (v * scale).Length();
            // An infinite or NaN vertex makes the whole reach NaN, so the result is either finite
            // or plainly unusable.
            if (!float.IsFinite(d)) return float.NaN;
            far = MathF.Max(far, d);
        }
        return far;
    }

    /// <summary>On a body, or as a trigger, the triangles become a convex hull, which needs a volume.</summary>
    internal override string? ShapeProblem(Vector3 scale)
    {
        if (!Valid || (!isTrigger && GetComponentInParent<Rigidbody>() == null)) return null;
        var points = Triangles(scale).SelectMany(t => new[] { t.V0, t.V1, t.V2 }).Select(p => p.N()).ToArray();
        if (points.Length == 0) return null;
        return HasVolume(points) ? null : "its triangles enclose no volume, so it cannot be the hull of a body or a trigger";
    }

    /// <summary>Whether the points span a solid: some fourth point stands clear of the plane of three far apart.</summary>
    static bool HasVolume(Vector3[] p)
    {
        var a = p[0];
        var b = p.MaxBy(x => Vector3.DistanceSquared(x, a));
        var ab = b - a;
        float span = ab.Length();
        if (span < 1e-4f) return false;
        var c = p.MaxBy(x => Vector3.Cross(ab, x - a).LengthSquared());
        var n = Vector3.Cross(ab, c - a);
        // The cross product's length is span times c's distance from the line a-b, so this refuses
        // points within 0.0001 of one line.
        if (n.Length() < 1e-4f * span) return false;
        n = Vector3.Normalize(n);
        // The last threshold grows with size: a mesh 10 long needs a point more than 0.001 off the
        // plane.
        return p.Max(x => MathF.Abs(Vector3.Dot(n, x - a))) > 1e-4f * span;
    }

    /// <summary>
    /// The volume of the scaled bounding box, not of the mesh: extents 2, 1 and 3 give 6. A flat
    /// mesh along an axis gives 0.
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
        c._vertices = _vertices; c._triangles = _triangles;
    }
}
