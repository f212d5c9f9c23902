using System.Globalization;
using System.Numerics;
using System.Text;

namespace TaigaEngine;

/// <summary>
/// Draws the plain, opaque primitive parts under its object as one vertex-coloured mesh. Every copy with the same parts
/// (a forest of one tree template) shares that mesh, so a tree is one renderer, not four, and the copies draw
/// in one instanced call. For things whose parts never move on their own.
/// </summary>
public sealed class MergedModel : Component
{
    // Copies share a mesh within a run; the next run builds its own, so the last one's go with it.
    static Dictionary<string, (Mesh near, Mesh far)> shared => Runtime.Part(static r => r.mergedMeshes);

    /// <summary>The part renderers switched off in favour of the merged one.</summary>
    public IReadOnlyList<MeshRenderer> parts { get; private set; } = [];
    MeshRenderer? merged;
    /// <summary>The one renderer that draws the parts, while they are merged.</summary>
    internal MeshRenderer? renderer => merged;

    public override void OnCreate()
    {
        if (sceneObject.GetComponent<MeshRenderer>() != null) return;
        var list = new List<(MeshRenderer r, Matrix4x4 rel)>();
        var key = new StringBuilder();
        // While the object is being created its children are not awake yet: look at what they will be.
        foreach (var r in sceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!WillBeActive(r.transform)) continue;
            var mesh = r.drawnMesh;
            if (!r.enabled || mesh == null || r.shape == MeshShape.Custom || r.material.texture != null || r.material.isTransparent || r.material.unlit || r.color.a < 0.999f) continue;
            // The chain of local matrices up to this object: exact template data, the same for every copy.
            var rel = Matrix4x4.Identity;
            for (var t = r.transform; t != null && t != transform; t = t.parent)
                rel *= Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
            list.Add((r, rel));
            key.Append(r.shape.ToString());
            var c = r.finalColor;
            key.Append(CultureInfo.InvariantCulture, $"|{c.r:F3},{c.g:F3},{c.b:F3}");
            foreach (var f in new[] { rel.M11, rel.M12, rel.M13, rel.M21, rel.M22, rel.M23, rel.M31, rel.M32, rel.M33, rel.M41, rel.M42, rel.M43 })
                key.Append(CultureInfo.InvariantCulture, $",{f:F4}");
            key.Append(';');
        }
        if (list.Count < 2) return;
        var k = key.ToString();
        var made = shared;
        if (!made.TryGetValue(k, out var meshes))
        {
            meshes = (Combine(list, far: false), Combine(list, far: true));
            made[k] = meshes;
        }
        foreach (var (r, _) in list) r.enabled = false;
        parts = list.Select(p => p.r).ToArray();
        merged = sceneObject.AddComponent<MeshRenderer>();
        merged.shape = MeshShape.Custom;
        merged.mesh = meshes.near;
        merged.farMesh = meshes.far;
        merged.castShadows = list.Any(p => p.r.castShadows);
    }

    /// <summary>Draws the parts on their own again (before they move apart: a tree that is felled, say).</summary>
    public void Unmerge()
    {
        if (merged == null) return;
        foreach (var r in parts) r.enabled = true;
        SceneObject.Destroy(merged);
        merged = null;
        parts = [];
    }

    bool WillBeActive(Transform t)
    {
        for (; t != null && t != transform; t = t.parent!)
            if (!t.sceneObject.activeSelf) return false;
        return true;
    }

    static Mesh Combine(List<(MeshRenderer r, Matrix4x4 rel)> list, bool far)
    {
        var merge = new MeshMerge();
        foreach (var (r, rel) in list) merge.Add(far ? Mesh.FarPrimitive(r.shape) : r.drawnMesh!, rel, r.finalColor);
        return merge.ToMesh(far ? "MergedFar" : "Merged");
    }
}
