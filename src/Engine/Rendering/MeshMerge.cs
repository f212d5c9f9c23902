using System.Numerics;

namespace TaigaEngine;

/// <summary>Gathers meshes into one vertex-coloured mesh, each placed by its matrix and tinted by its colour.</summary>
internal sealed class MeshMerge
{
    readonly List<Vector3> v = new(), n = new();
    readonly List<Color> c = new();
    readonly List<int> tris = new();

    public int vertexCount => v.Count;

    public void Add(Mesh m, Matrix4x4 place, Color tint)
    {
        Matrix4x4.Invert(place, out var inv);
        var normalM = Matrix4x4.Transpose(inv);
        // A mirrored part would turn its faces inside out: swap the winding back.
        bool flip = place.GetDeterminant() < 0;
        int start = v.Count;
        for (int i = 0; i < m.vertices.Length; i++)
        {
            v.Add(Vector3.Transform(m.vertices[i], place));
            var nn = i < m.normals.Length ? Vector3.TransformNormal(m.normals[i], normalM) : Vector3.UnitY;
            n.Add(nn.LengthSquared() > 0 ? Vector3.Normalize(nn) : Vector3.UnitY);
            c.Add(i < m.colors.Length ? m.colors[i] * tint : tint);
        }
        for (int i = 0; i + 2 < m.triangles.Length; i += 3)
        {
            tris.Add(start + m.triangles[i]);
            tris.Add(start + m.triangles[flip ? i + 2 : i + 1]);
            tris.Add(start + m.triangles[flip ? i + 1 : i + 2]);
        }
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh { name = name, vertices = v.ToArray(), normals = n.ToArray(), colors = c.ToArray(), triangles = tris.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }
}
