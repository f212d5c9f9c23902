using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TaigaEngine;

/// <summary>
/// A terrain's grid of heights as one ray-castable proxy in Jitter's dynamic tree. Jitter has no height-field shape;
/// instead the broad-phase filter hands every body shape that overlaps the grid's box to <see cref="Collide"/>, which
/// tests the shape against the triangles under it and registers the contacts on the terrain's static body.
/// Building it costs next to nothing, unlike a triangle mesh of the same grid.
/// </summary>
internal sealed class HeightFieldProxy : IDynamicTreeProxy, IRayCastable
{
    public readonly TerrainCollider collider;
    public readonly RigidBody body;
    readonly float[] h;
    readonly int nx, nz;
    readonly float cell, ox, oy, oz;
    readonly JBoundingBox box;
    readonly ulong id;

    public HeightFieldProxy(TerrainCollider collider, RigidBody body, float[] heights, int countX, int countZ, float cellSize, JVector origin, ulong id)
    {
        this.collider = collider;
        this.body = body;
        h = heights;
        nx = countX; nz = countZ; cell = cellSize;
        ox = origin.X; oy = origin.Y; oz = origin.Z;
        this.id = id;
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < nx * nz; i++) { lo = MathF.Min(lo, h[i]); hi = MathF.Max(hi, h[i]); }
        box = new JBoundingBox(new JVector(ox, oy + lo - 0.1f, oz), new JVector(ox + (nx - 1) * cell, oy + hi + 0.1f, oz + (nz - 1) * cell));
    }

    public int NodePtr { get; set; }
    int Jitter2.DataStructures.IPartitionedSetIndex.SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox => box;

    JVector V(int x, int z) => new(ox + x * cell, oy + h[z * nx + x], oz + z * cell);

    struct Tri : ISupportMappable
    {
        public JVector a, b, c;

        public readonly void SupportMap(in JVector direction, out JVector result)
        {
            float da = JVector.Dot(a, direction), db = JVector.Dot(b, direction), dc = JVector.Dot(c, direction);
            result = da >= db ? (da >= dc ? a : c) : (db >= dc ? b : c);
        }

        public readonly void GetCenter(out JVector point) => point = (a + b + c) * (1f / 3f);
    }

    // The two triangles of cell (x, z), split along the (x,z)-(x+1,z+1) diagonal, wound to face up.
    void CellTriangles(int x, int z, out Tri t0, out Tri t1)
    {
        var v00 = V(x, z); var v10 = V(x + 1, z); var v01 = V(x, z + 1); var v11 = V(x + 1, z + 1);
        t0 = new Tri { a = v00, b = v11, c = v10 };
        t1 = new Tri { a = v00, b = v01, c = v11 };
    }

    /// <summary>Contacts between one body shape and the triangles under it.</summary>
    public void Collide(World world, RigidBodyShape shape)
    {
        var other = shape.RigidBody;
        if (other == null) return;
        var sb = shape.WorldBoundingBox;
        int x0 = Math.Max(0, (int)MathF.Floor((sb.Min.X - ox) / cell)), x1 = Math.Min(nx - 2, (int)MathF.Floor((sb.Max.X - ox) / cell));
        int z0 = Math.Max(0, (int)MathF.Floor((sb.Min.Z - oz) / cell)), z1 = Math.Min(nz - 2, (int)MathF.Floor((sb.Max.Z - oz) / cell));
        if (x0 > x1 || z0 > z1) return;
        var q = other.Orientation;
        var p = other.Position;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float top = MathF.Max(MathF.Max(h[z * nx + x], h[z * nx + x + 1]), MathF.Max(h[(z + 1) * nx + x], h[(z + 1) * nx + x + 1])) + oy;
                if (top < sb.Min.Y) continue;
                CellTriangles(x, z, out var t0, out var t1);
                Touch(world, in t0, shape, other, q, p, (ulong)(z * nx + x) * 2);
                Touch(world, in t1, shape, other, q, p, (ulong)(z * nx + x) * 2 + 1);
            }
    }

    void Touch(World world, in Tri t, RigidBodyShape shape, RigidBody other, in JQuaternion q, in JVector p, ulong feature)
    {
        var up = JVector.Normalize(JVector.Cross(t.b - t.a, t.c - t.a));
        JVector pa, pb, n;
        bool met = NarrowPhase.MprEpa(t, shape, q, p, out pa, out pb, out n, out float depth);
        if (!met || JVector.Dot(n, up) < 0.7f)
        {
            // Under a height field everything is ground: a shape below the surface, or one met on an edge, is pushed
            // out along the face by its lowest point, when that point lies over this triangle.
            JVector.ConjugatedTransform(-up, q, out var local);
            shape.SupportMap(local, out var deepest);
            pb = JVector.Transform(deepest, q) + p;
            if (!OverTriangle(t, pb)) return;
            n = up;
            depth = JVector.Dot(t.a - pb, up);
            if (depth <= 0) return;
            pa = pb + up * depth;
        }
        _ = feature;
        var manifold = new CollisionManifold();
        manifold.BuildManifold(t, shape, JQuaternion.Identity, q, JVector.Zero, p, pa, pb, n);
        world.RegisterContact(id, shape.ShapeId, body, other, n, ref manifold, ContactData.SolveMode.None);
    }

    static bool OverTriangle(in Tri t, in JVector p)
    {
        // Barycentric test in the ground plane (x, z).
        float d = (t.b.Z - t.c.Z) * (t.a.X - t.c.X) + (t.c.X - t.b.X) * (t.a.Z - t.c.Z);
        if (MathF.Abs(d) < 1e-12f) return false;
        float u = ((t.b.Z - t.c.Z) * (p.X - t.c.X) + (t.c.X - t.b.X) * (p.Z - t.c.Z)) / d;
        float v = ((t.c.Z - t.a.Z) * (p.X - t.c.X) + (t.a.X - t.c.X) * (p.Z - t.c.Z)) / d;
        return u >= 0 && v >= 0 && u + v <= 1;
    }

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0;
        // Clip the ray to the grid's box, then walk the cells it crosses in order.
        float t0 = 0, t1 = 1e7f;
        if (!Slab(origin.X, direction.X, box.Min.X, box.Max.X, ref t0, ref t1)) return false;
        if (!Slab(origin.Y, direction.Y, box.Min.Y, box.Max.Y, ref t0, ref t1)) return false;
        if (!Slab(origin.Z, direction.Z, box.Min.Z, box.Max.Z, ref t0, ref t1)) return false;
        var start = origin + direction * t0;
        int cx = Math.Clamp((int)MathF.Floor((start.X - ox) / cell), 0, nx - 2);
        int cz = Math.Clamp((int)MathF.Floor((start.Z - oz) / cell), 0, nz - 2);
        int stepX = direction.X > 0 ? 1 : -1, stepZ = direction.Z > 0 ? 1 : -1;
        float inf = float.PositiveInfinity;
        float dtx = direction.X != 0 ? cell / MathF.Abs(direction.X) : inf;
        float dtz = direction.Z != 0 ? cell / MathF.Abs(direction.Z) : inf;
        float nextX = direction.X != 0 ? t0 + ((ox + (cx + (stepX > 0 ? 1 : 0)) * cell) - start.X) / direction.X : inf;
        float nextZ = direction.Z != 0 ? t0 + ((oz + (cz + (stepZ > 0 ? 1 : 0)) * cell) - start.Z) / direction.Z : inf;
        for (int guard = 0; guard < nx + nz + 4; guard++)
        {
            CellTriangles(cx, cz, out var a, out var b);
            float best = float.MaxValue;
            JVector bn = JVector.Zero;
            if (RayTri(origin, direction, a, out float ta, out var na) && ta < best) { best = ta; bn = na; }
            if (RayTri(origin, direction, b, out float tb, out var nb) && tb < best) { best = tb; bn = nb; }
            if (best < float.MaxValue && best >= t0 - 1e-4f && best <= t1 + 1e-4f)
            {
                lambda = MathF.Max(0, best);
                normal = JVector.Dot(bn, direction) > 0 ? -bn : bn;
                return true;
            }
            float tNext = MathF.Min(nextX, nextZ);
            if (tNext > t1) return false;
            if (nextX < nextZ) { cx += stepX; nextX += dtx; if (cx < 0 || cx > nx - 2) return false; }
            else { cz += stepZ; nextZ += dtz; if (cz < 0 || cz > nz - 2) return false; }
        }
        return false;
    }

    static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    // Two-sided ray-triangle test (Möller–Trumbore); the normal is the face's, pointing up.
    static bool RayTri(in JVector o, in JVector d, in Tri t, out float lambda, out JVector normal)
    {
        lambda = 0;
        var e1 = t.b - t.a; var e2 = t.c - t.a;
        normal = JVector.Normalize(JVector.Cross(e1, e2));
        var pv = JVector.Cross(d, e2);
        float det = JVector.Dot(e1, pv);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var tv = o - t.a;
        float u = JVector.Dot(tv, pv) * inv;
        if (u < -1e-6f || u > 1 + 1e-6f) return false;
        var qv = JVector.Cross(tv, e1);
        float v = JVector.Dot(d, qv) * inv;
        if (v < -1e-6f || u + v > 1 + 1e-6f) return false;
        lambda = JVector.Dot(e2, qv) * inv;
        return lambda >= 0;
    }
}

/// <summary>Routes pairs with a height field to it; every other pair goes on to Jitter's own narrow phase.</summary>
internal sealed class HeightFieldFilter(World world, PhysicsWorld owner) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is HeightFieldProxy ha)
        {
            if (proxyB is RigidBodyShape sb && sb.RigidBody is { MotionType: not MotionType.Static }) ha.Collide(world, sb);
            return false;
        }
        if (proxyB is HeightFieldProxy hb)
        {
            if (proxyA is RigidBodyShape sa && sa.RigidBody is { MotionType: not MotionType.Static }) hb.Collide(world, sa);
            return false;
        }
        // Bodies held by a joint touch only through it.
        if (proxyA is RigidBodyShape a && proxyB is RigidBodyShape b && a.RigidBody != null && b.RigidBody != null)
            return owner.MayCollide(a.RigidBody, b.RigidBody);
        return true;
    }
}
