/*
 * Gathers vertices and triangle indices in growing lists, then copies them into a Mesh on Build.
 * The static shape methods each fill a builder of their own and return the finished mesh. Box and
 * Plane go through Quad, where the corner order alone decides which way a face looks. Frustum and
 * Sphere emit triangles without regard to winding and rely on FixWinding afterwards, so their
 * vertex normals must already point outwards. Cylinder and Cone are Frustum with equal radii or a
 * zero top radius.
 */
using System.Numerics;

namespace TaigaEngine;

/// <summary>Builds meshes in code: the primitives, and an appendable list for composite shapes.</summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// These four lists run in parallel: entry i of each describes vertex i, so whatever appends to
    /// one must append to all four.
    /// </summary>
    readonly List<Vector3> v = new();
    readonly List<Vector3> n = new();
    readonly List<Vector2> t = new();
    readonly List<Color> c = new();
    readonly List<int> idx = new();
    /// <summary>
    /// Read as each vertex is added, so a change tints only what comes after it.
    /// </summary>
    public Color color = Color.white;

    public int Count => v.Count;

    /// <summary>
    /// Returns the new vertex's index, to be passed to Triangle.
    /// </summary>
    public int Vertex(Vector3 p, Vector3 normal, Vector2 uv = default)
    {
        v.Add(p); n.Add(normal); t.Add(uv); c.Add(color);
        return v.Count - 1;
    }

    public void Triangle(int a, int b, int c2) { idx.Add(a); idx.Add(b); idx.Add(c2); }

    /// <summary>A flat quad a-b-c-d, wound so its normal is cross(b - a, c - a).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 cc, Vector3 d)
    {
        // The normal comes from the first three corners only, so they must not lie on one line,
        // and d should lie in their plane.
        var nn = Vector3.Normalize(Vector3.Cross(b - a, cc - a));
        int i0 = Vertex(a, nn, new(0, 0)), i1 = Vertex(b, nn, new(0, 1)), i2 = Vertex(cc, nn, new(1, 1)), i3 = Vertex(d, nn, new(1, 0));
        Triangle(i0, i1, i2); Triangle(i0, i2, i3);
    }

    /// <summary>Adds another mesh's triangles under a transform, in this builder's colour times the mesh's.</summary>
    public void Add(Mesh m, Matrix4x4 transform)
    {
        // Taken before anything is appended, because the mesh's indices count from its own zero:
        // with 24 vertices already here, its index 3 becomes 27.
        int start = v.Count;
        Matrix4x4.Invert(transform, out var inv);
        // The inverse transpose keeps normals perpendicular under uneven scale: stretching X by 2
        // turns (1, 1, 0) into (0.5, 1, 0) before normalizing.
        var nm = Matrix4x4.Transpose(inv);
        for (int i = 0; i < m.vertices.Length; i++)
        {
            v.Add(Vector3.Transform(m.vertices[i], transform));
            // An optional array counts only when it has one entry per vertex; otherwise the normal
            // is up, the texture coordinate zero and the colour the builder's own.
            n.Add(m.normals.Length == m.vertices.Length ? Vector3.Normalize(Vector3.TransformNormal(m.normals[i], nm)) : Vector3.UnitY);
            t.Add(m.uv.Length == m.vertices.Length ? m.uv[i] : default);
            c.Add(m.colors.Length == m.vertices.Length ? m.colors[i] * color : color);
        }
        // A mirroring transform turns the faces inside out; swap the winding back.
        bool mirrored = transform.GetDeterminant() < 0;
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            idx.Add(start + m.triangles[i]);
            idx.Add(start + m.triangles[mirrored ? i + 2 : i + 1]);
            idx.Add(start + m.triangles[mirrored ? i + 1 : i + 2]);
        }
    }

    /// <summary>
    /// The lists are copied, so the builder can go on growing without touching a mesh already
    /// built.
    /// </summary>
    public Mesh Build(string name = "Mesh") => new()
    {
        name = name,
        vertices = v.ToArray(),
        normals = n.ToArray(),
        uv = t.ToArray(),
        colors = c.ToArray(),
        triangles = idx.ToArray(),
    };

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        // Turns corner signs into positions: for size (2, 4, 6), P(-1, 1, -1) is (-1, 2, -3).
        // Faces share no corners, giving 24 vertices and hard edges.
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        b.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));     // top
        b.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1)); // bottom
        b.Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));     // front (+Z)
        b.Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1)); // back
        b.Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));     // right
        b.Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1)); // left
        return b.Build("Box");
    }

    public static Mesh Plane(float width, float length)
    {
        var b = new MeshBuilder();
        float x = width / 2, z = length / 2;
        b.Quad(new(-x, 0, -z), new(-x, 0, z), new(x, 0, z), new(x, 0, -z));
        return b.Build("Plane");
    }

    public static Mesh Cylinder(float radius, float height, int segments) => Frustum(radius, radius, height, segments, "Cylinder");

    public static Mesh Cone(float radius, float height, int segments) => Frustum(radius, 0f, height, segments, "Cone");

    /// <summary>A cut cone around Y from -height/2 (radius r0) to +height/2 (radius r1), with caps unless told.</summary>
    public static Mesh Frustum(float r0, float r1, float height, int segments, string name = "Frustum", bool caps = true)
    {
        var b = new MeshBuilder();
        float y0 = -height / 2, y1 = height / 2;
        // The upward tilt of the side normals; height must not be zero. A cone of radius 0.5 and
        // height 1 gives 0.5, and (1, 0.5) is perpendicular to its side line (-0.5, 1).
        float slope = (r0 - r1) / height;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            int p0 = b.Vertex(d0 * r0 + new Vector3(0, y0, 0), n0);
            int p1 = b.Vertex(d1 * r0 + new Vector3(0, y0, 0), n1);
            int q0 = b.Vertex(d0 * r1 + new Vector3(0, y1, 0), n0);
            int q1 = b.Vertex(d1 * r1 + new Vector3(0, y1, 0), n1);
            // Where a radius is zero, two of the four corners coincide, so one triangle covers the
            // segment instead of two.
            if (r0 > 0 && r1 > 0) { b.Triangle(p0, q0, q1); b.Triangle(p0, q1, p1); }
            else if (r0 > 0) b.Triangle(p0, q0, p1);
            else b.Triangle(p0, q0, q1);
            // Caps.
            if (r0 > 0 && caps)
            {
                // Caps need their own vertices, since their normals point straight down or up,
                // unlike those of the side.
                int c = b.Vertex(new Vector3(0, y0, 0), -Vector3.UnitY);
                int e0 = b.Vertex(d0 * r0 + new Vector3(0, y0, 0), -Vector3.UnitY);
                int e1 = b.Vertex(d1 * r0 + new Vector3(0, y0, 0), -Vector3.UnitY);
                b.Triangle(c, e1, e0);
            }
            if (r1 > 0 && caps)
            {
                int c = b.Vertex(new Vector3(0, y1, 0), Vector3.UnitY);
                int e0 = b.Vertex(d0 * r1 + new Vector3(0, y1, 0), Vector3.UnitY);
                int e1 = b.Vertex(d1 * r1 + new Vector3(0, y1, 0), Vector3.UnitY);
                b.Triangle(c, e0, e1);
            }
        }
        var m = b.Build(name);
        FixWinding(m);
        return m;
    }

    public static Mesh Sphere(float radius, int segments, int rings)
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // One column more than there are segments: the last lies on the first, but its u is 1
            // instead of 0, so a texture does not run backwards across the seam.
            for (int s = 0; s <= segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var d = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                b.Vertex(d * radius, d, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // Vertex a has c directly below it in the next ring: with 12 segments a row is 13,
                // so r = 1, s = 2 gives 15 and 28.
                int a = r * row + s, c = a + row;
                // At the poles a whole ring falls on one point, so the triangle with two corners
                // there is left out; 12 segments by 8 rings make 168 triangles.
                if (r > 0) b.Triangle(a, a + 1, c);
                if (r < rings - 1) b.Triangle(a + 1, c + 1, c);
            }
        var m = b.Build("Sphere");
        FixWinding(m);
        return m;
    }

    /// <summary>Turns every triangle to face the way its vertex normals point.</summary>
    static void FixWinding(Mesh m)
    {
        // Edits the mesh's own index array in place, and needs a normal for each vertex.
        var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = m.vertices[t[i]]; var b = m.vertices[t[i + 1]]; var c = m.vertices[t[i + 2]];
            var f = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(f, m.normals[t[i]] + m.normals[t[i + 1]] + m.normals[t[i + 2]]) < 0)
                (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        }
    }
}
