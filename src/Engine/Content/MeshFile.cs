using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;

namespace TaigaEngine;

/// <summary>
/// Low-poly meshes as glTF 2.0 binary files (.glb), so cars and props open in any 3D tool. The tools write one mesh
/// of triangles whose points carry their face's colour (COLOR_0); any triangle mesh of the default scene is read,
/// placed by its node, coloured by COLOR_0 or else its material's base colour. Read flat-shaded: every triangle gets
/// its own corners, its face's normal and its first corner's colour, the faceted look the rest of the world has.
/// </summary>
public static class MeshFile
{
    const uint Magic = 0x46546C67; // "glTF"
    const uint JsonChunk = 0x4E4F534A, BinChunk = 0x004E4942;

    /// <summary>The mesh in <paramref name="glb"/>; throws <see cref="SceneFormatException"/> naming <paramref name="where"/> on any fault.</summary>
    public static Mesh Read(byte[] glb, string where)
    {
        CheckContainer(glb, where);
        // Read unchecked first, so the faults a mesh is likely to have get a plain reason below; the library's own
        // checks then catch the rest.
        var model = Parse(glb, SharpGLTF.Validation.ValidationMode.Skip, where);

        var parts = new List<(MeshPrimitive prim, Matrix4x4 world)>();
        var nodes = model.DefaultScene != null ? Flatten(model.DefaultScene.VisualChildren) : model.LogicalNodes;
        foreach (var node in nodes)
            if (node.Mesh != null)
                foreach (var p in node.Mesh.Primitives) parts.Add((p, node.WorldMatrix));
        if (parts.Count == 0) throw new SceneFormatException($"{where}: holds no mesh");

        // Counted and refused before anything is built: a small file cannot ask for a huge mesh.
        int max = SceneLimits.Current.MaxListLength;
        long corners = 0, points = 0;
        foreach (var (p, _) in parts)
        {
            if (p.DrawPrimitiveType != PrimitiveType.TRIANGLES) throw new SceneFormatException($"{where}: draws {p.DrawPrimitiveType}, not triangles");
            var pos = p.GetVertexAccessor("POSITION") ?? throw new SceneFormatException($"{where}: a primitive has no POSITION");
            if (pos.Dimensions != DimensionType.VEC3) throw new SceneFormatException($"{where}: POSITION is {pos.Dimensions}, not VEC3");
            int n = p.IndexAccessor?.Count ?? pos.Count;
            if (pos.Count * 3L > max) throw new SceneFormatException($"{where}: POSITION has {pos.Count * 3L} entries, more than the {max} allowed");
            if (n > max) throw new SceneFormatException($"{where}: the indices have {n} entries, more than the {max} allowed");
            if (n % 3 != 0) throw new SceneFormatException($"{where}: {n} corners is not a whole number of triangles");
            corners += n;
            points += pos.Count;
        }
        if (corners > max) throw new SceneFormatException($"{where}: {corners} corners in all, more than the {max} allowed");
        if (ContentBudget.Current is { } budget)
        {
            // Each triangle gets corners of its own.
            budget.Take(ContentBudget.Kind.ListEntries, points * 3 + corners + corners / 3, where);
            budget.Take(ContentBudget.Kind.MeshCorners, corners, where);
            budget.Take(ContentBudget.Kind.Triangles, corners / 3, where);
        }

        var v = new Vector3[corners];
        var col = new Color[corners];
        int at = 0, triangle = 0;
        try
        {
            foreach (var (p, world) in parts)
            {
                var pos = p.GetVertexAccessor("POSITION").AsVector3Array();
                var colours = p.GetVertexAccessor("COLOR_0")?.AsColorArray(1f);
                var flat = FromLinear(p.Material?.FindChannel("BaseColor")?.Color ?? Vector4.One);
                var idx = p.IndexAccessor?.AsIndicesArray();
                int n = idx?.Count ?? pos.Count;
                for (int k = 0; k < n; k++, at++)
                {
                    long i = idx != null ? idx[k] : k;
                    if (k % 3 == 0) triangle++;
                    if (i >= pos.Count) throw new SceneFormatException($"{where}: triangle {triangle - 1} names point {i} of {pos.Count}");
                    var q = pos[(int)i];
                    if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z))
                        throw new SceneFormatException($"{where}: point {i} is not a finite position");
                    v[at] = world.IsIdentity ? q : Vector3.Transform(q, world);
                    // A face is its first corner's colour.
                    col[at] = k % 3 == 0 ? (colours != null ? FromLinear(colours[(int)i]) : flat) : col[at - 1];
                }
            }
        }
        catch (Exception e) when (e is not SceneFormatException and not OutOfMemoryException)
        {
            throw new SceneFormatException($"{where}: damaged glTF data: {FirstLine(e.Message)}");
        }

        Parse(glb, SharpGLTF.Validation.ValidationMode.Strict, where);

        var nrm = new Vector3[corners];
        for (int t = 0; t < corners; t += 3)
        {
            var f = Vector3.Cross(v[t + 1] - v[t], v[t + 2] - v[t]);
            f = f.LengthSquared() > 0 ? Vector3.Normalize(f) : Vector3.UnitY;
            nrm[t] = nrm[t + 1] = nrm[t + 2] = f;
        }
        var mesh = new Mesh { name = model.LogicalMeshes.FirstOrDefault(m => !string.IsNullOrEmpty(m.Name))?.Name ?? where };
        mesh.vertices = v;
        mesh.normals = nrm;
        mesh.colors = col;
        mesh.triangles = Enumerable.Range(0, v.Length).ToArray();
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// A .glb of one mesh: <paramref name="positions"/> with a colour each, and <paramref name="triangles"/> as point
    /// indices wound so that cross(b - a, c - a) faces out.
    /// </summary>
    public static byte[] Write(string name, IReadOnlyList<Vector3> positions, IReadOnlyList<Color> colours, IReadOnlyList<int> triangles)
    {
        if (colours.Count != positions.Count) throw new ArgumentException("one colour a point", nameof(colours));
        if (triangles.Count % 3 != 0) throw new ArgumentException("whole triangles only", nameof(triangles));
        var model = ModelRoot.CreateModel();
        var mesh = model.CreateMesh(name);
        var prim = mesh.CreatePrimitive();
        prim.SetVertexAccessor("POSITION", Vertices(model, "POSITION", MemoryMarshal.AsBytes(positions.ToArray().AsSpan()).ToArray(), positions.Count));
        var linear = colours.Select(c => new Vector3(ToLinear(c.r), ToLinear(c.g), ToLinear(c.b))).ToArray();
        prim.SetVertexAccessor("COLOR_0", Vertices(model, "COLOR_0", MemoryMarshal.AsBytes(linear.AsSpan()).ToArray(), positions.Count));
        bool small = positions.Count <= ushort.MaxValue;
        var indexBytes = small
            ? MemoryMarshal.AsBytes(triangles.Select(i => (ushort)i).ToArray().AsSpan()).ToArray()
            : MemoryMarshal.AsBytes(triangles.Select(i => (uint)i).ToArray().AsSpan()).ToArray();
        var indices = model.CreateAccessor("indices");
        indices.SetIndexData(model.UseBufferView(Padded(indexBytes), 0, indexBytes.Length, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, triangles.Count,
            small ? IndexEncodingType.UNSIGNED_SHORT : IndexEncodingType.UNSIGNED_INT);
        prim.SetIndexAccessor(indices);
        // Matte, not the metal a missing material means in other tools; the points' colours show through it.
        var material = model.CreateMaterial("faces");
        material.InitializePBRMetallicRoughness();
        material.FindChannel("MetallicRoughness")?.SetFactor("MetallicFactor", 0f);
        prim.Material = material;
        model.UseScene(0).CreateNode(name).Mesh = mesh;
        return model.WriteGLB().ToArray();
    }

    static ModelRoot Parse(byte[] glb, SharpGLTF.Validation.ValidationMode mode, string where)
    {
        try { return ModelRoot.ParseGLB(glb, new ReadSettings { Validation = mode }); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new SceneFormatException($"{where}: not a readable glTF file: {FirstLine(e.Message)}");
        }
    }

    static Accessor Vertices(ModelRoot model, string name, byte[] bytes, int count)
    {
        var a = model.CreateAccessor(name);
        a.SetVertexData(model.UseBufferView(bytes, 0, bytes.Length, 12, BufferMode.ARRAY_BUFFER), 0, count, SharpGLTF.Memory.AttributeFormat.Float3);
        a.UpdateBounds();
        return a;
    }

    // Buffer views start on four-byte boundaries.
    static byte[] Padded(byte[] b) => b.Length % 4 == 0 ? b : [.. b, .. new byte[4 - b.Length % 4]];

    /// <summary>The container's own framing, checked before the library sees it, so a cut or lying file gets a plain reason.</summary>
    static void CheckContainer(byte[] glb, string where)
    {
        if (glb.Length < 12 || BinaryPrimitives.ReadUInt32LittleEndian(glb) != Magic)
            throw new SceneFormatException($"{where}: not a glTF binary (.glb) file");
        uint version = BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(4)), length = BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(8));
        if (version != 2) throw new SceneFormatException($"{where}: glTF version {version}, not 2");
        if (length != glb.Length) throw new SceneFormatException($"{where}: says it is {length} bytes long but is {glb.Length} (cut short or damaged)");
        bool json = false;
        for (long at = 12; at < glb.Length;)
        {
            if (at + 8 > glb.Length) throw new SceneFormatException($"{where}: a chunk header runs past the end of the file");
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan((int)at)), type = BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan((int)at + 4));
            if (at + 8 + size > glb.Length) throw new SceneFormatException($"{where}: a chunk of {size} bytes runs past the end of the file");
            if (at == 12 && type != JsonChunk) throw new SceneFormatException($"{where}: the first chunk is not the JSON chunk");
            json |= type == JsonChunk;
            at += 8 + size;
        }
        if (!json) throw new SceneFormatException($"{where}: has no JSON chunk");
    }

    static IEnumerable<Node> Flatten(IEnumerable<Node> roots)
    {
        foreach (var n in roots)
        {
            yield return n;
            foreach (var c in Flatten(n.VisualChildren)) yield return c;
        }
    }

    static string FirstLine(string s)
    {
        int i = s.IndexOf('\n');
        return (i < 0 ? s : s[..i]).Trim();
    }

    // glTF colours are linear; the game's palette is sRGB, eight bits a channel, so a colour reads back exactly.
    static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    static float ToSrgb(float l)
    {
        l = Math.Clamp(l, 0f, 1f);
        float s = l <= 0.0031308f ? l * 12.92f : 1.055f * MathF.Pow(l, 1f / 2.4f) - 0.055f;
        return MathF.Round(s * 255f) / 255f;
    }

    static Color FromLinear(Vector4 c) => new(ToSrgb(c.X), ToSrgb(c.Y), ToSrgb(c.Z), Math.Clamp(c.W, 0f, 1f));
}
