using System.Numerics;
using System.Text.Json;

namespace TaigaEngine;

/// <summary>
/// Low-poly meshes authored by the tools as data:
/// {"name", "palette": ["#RRGGBB"...], "positions": [x,y,z,...], "triangles": [a,b,c,...], "faces": [palette index per triangle]}.
/// Read flat-shaded: every triangle gets its own corners and its face's normal and colour, the faceted look the
/// rest of the world has.
/// </summary>
public static class MeshFile
{
    /// <summary>The mesh in <paramref name="json"/>; throws <see cref="SceneFormatException"/> naming <paramref name="where"/> on any fault.</summary>
    public static Mesh Read(string json, string where)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new SceneFormatException($"{where}: not valid JSON: {e.Message}"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new SceneFormatException($"{where}: a mesh file holds one object");
            var palette = Array(root, "palette", where).EnumerateArray().Select(p =>
                p.ValueKind == JsonValueKind.String && Color.TryParseHex(p.GetString()!, out var c) ? c
                    : throw new SceneFormatException($"{where}: palette entry {p.GetRawText()} is not a #RRGGBB colour")).ToArray();
            var (posList, triList, faceList) = (Array(root, "positions", where), Array(root, "triangles", where), Array(root, "faces", where));
            if (ContentBudget.Current is { } budget)
            {
                // Each triangle gets corners of its own.
                budget.Take(ContentBudget.Kind.ListEntries, posList.GetArrayLength() + triList.GetArrayLength() + faceList.GetArrayLength(), where);
                budget.Take(ContentBudget.Kind.MeshCorners, triList.GetArrayLength(), where);
                budget.Take(ContentBudget.Kind.Triangles, triList.GetArrayLength() / 3, where);
            }
            var pos = posList.EnumerateArray().Select(p => Number(p, where)).ToArray();
            var tris = triList.EnumerateArray().Select(p => Index(p, where)).ToArray();
            var faces = faceList.EnumerateArray().Select(p => Index(p, where)).ToArray();
            if (pos.Length % 3 != 0) throw new SceneFormatException($"{where}: {pos.Length} position numbers is not a whole number of points");
            if (tris.Length % 3 != 0) throw new SceneFormatException($"{where}: {tris.Length} corners is not a whole number of triangles");
            if (faces.Length != tris.Length / 3) throw new SceneFormatException($"{where}: {faces.Length} face colours for {tris.Length / 3} triangles");
            int points = pos.Length / 3;
            var mesh = new Mesh { name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : where };
            var v = new Vector3[tris.Length];
            var nrm = new Vector3[tris.Length];
            var col = new Color[tris.Length];
            for (int t = 0; t < faces.Length; t++)
            {
                if ((uint)faces[t] >= (uint)palette.Length) throw new SceneFormatException($"{where}: triangle {t} has colour {faces[t]} of a palette of {palette.Length}");
                for (int k = 0; k < 3; k++)
                {
                    int i = tris[t * 3 + k];
                    if ((uint)i >= (uint)points) throw new SceneFormatException($"{where}: triangle {t} names point {i} of {points}");
                    v[t * 3 + k] = new Vector3(pos[i * 3], pos[i * 3 + 1], pos[i * 3 + 2]);
                    col[t * 3 + k] = palette[faces[t]];
                }
                var f = Vector3.Cross(v[t * 3 + 1] - v[t * 3], v[t * 3 + 2] - v[t * 3]);
                f = f.LengthSquared() > 0 ? Vector3.Normalize(f) : Vector3.UnitY;
                nrm[t * 3] = nrm[t * 3 + 1] = nrm[t * 3 + 2] = f;
            }
            mesh.vertices = v;
            mesh.normals = nrm;
            mesh.colors = col;
            mesh.triangles = Enumerable.Range(0, v.Length).ToArray();
            mesh.MarkChanged();
            return mesh;
        }
    }

    static JsonElement Array(JsonElement root, string name, string where)
    {
        if (!root.TryGetProperty(name, out var a) || a.ValueKind != JsonValueKind.Array)
            throw new SceneFormatException($"{where}: no \"{name}\" array");
        // Refused before anything is built, as for scene files: a small file cannot ask for a huge mesh.
        int n = a.GetArrayLength(), max = SceneLimits.Current.MaxListLength;
        if (n > max) throw new SceneFormatException($"{where}: \"{name}\" has {n} entries, more than the {max} allowed");
        return a;
    }

    static float Number(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f) ? f
            : throw new SceneFormatException($"{where}: {e.GetRawText()} is not a number");

    static int Index(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) && i >= 0 ? i
            : throw new SceneFormatException($"{where}: {e.GetRawText()} is not an index");
}
