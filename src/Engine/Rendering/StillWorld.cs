using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// Marks a part of the level whose things never move (houses, fences, standing trees). Before the first frame the
/// opaque parts under it are merged into square cells of the ground, one mesh a cell with a coarser one for far
/// away, so the renderer draws a cell in one call instead of walking every part. A thing stays out, drawn on its
/// own as before, when anything could move it or make it appear: a body, a tree a car can fell (tagged "Tree"),
/// a component with behaviour of its own (a bush that bends), a part that is switched off for now, or a
/// translucent, textured or unlit part.
/// </summary>
public sealed class StillWorld : Component
{
    /// <summary>The side of a cell in metres.</summary>
    public float cellSize = 64f;
    /// <summary>A cell's coarse mesh is drawn past this many times the average size of the things in it (by their parts).</summary>
    public float farFactor = 15f;

    /// <summary>The renderers this object drew its cells with, and the things' own renderers it switched off.</summary>
    public IReadOnlyList<MeshRenderer> cells { get; private set; } = [];
    public IReadOnlyList<MeshRenderer> merged { get; private set; } = [];

    bool built;

    public override void OnFirstFrame() => Build();

    /// <summary>Merges the still things under this object (once; later calls do nothing).</summary>
    public void Build()
    {
        if (built) return;
        built = true;
        var toRoot = transform.worldToLocalMatrix;
        var groups = new Dictionary<(int x, int z, bool shadows), (MeshMerge near, MeshMerge far, float extent, int parts, List<(Mesh, Matrix4x4)> casters)>();
        var taken = new List<MeshRenderer>();
        var standIns = new List<MeshRenderer>();
        foreach (var child in transform.Children.ToArray())
        {
            var shade = new List<(Mesh, Matrix4x4)>();
            var renderers = StillRenderers(child.sceneObject, standIns, shade);
            if (renderers == null) continue;
            var p = child.position;
            var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
            foreach (var r in renderers)
            {
                var b = r.bounds;
                lo = Vector3.Min(lo, b.min); hi = Vector3.Max(hi, b.max);
            }
            var size = hi - lo;
            float extent = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            foreach (var r in renderers)
            {
                var key = ((int)MathF.Floor(p.X / cellSize), (int)MathF.Floor(p.Z / cellSize), r.castShadows);
                if (!groups.TryGetValue(key, out var g)) g = (new MeshMerge(), new MeshMerge(), 0f, 0, new());
                var place = r.transform.localToWorldMatrix * toRoot;
                var mesh = r.drawnMesh!;
                g.near.Add(mesh, place, r.finalColor);
                g.far.Add(r.shape != MeshShape.Custom ? Mesh.CoarsePrimitive(r.shape) : r.farMesh ?? mesh, place, r.finalColor);
                groups[key] = (g.near, g.far, g.extent + extent, g.parts + 1, g.casters);
                taken.Add(r);
            }
            // The thing casts its shadow one by one from the cell that draws its shadow-casting parts.
            if (shade.Count > 0 && groups.TryGetValue(((int)MathF.Floor(p.X / cellSize), (int)MathF.Floor(p.Z / cellSize), true), out var caster))
                caster.casters.AddRange(shade);
        }
        foreach (var r in taken) r.enabled = false;
        foreach (var r in standIns) r.enabled = false;
        var made = new List<MeshRenderer>();
        // Beside this object, where it stands, so what counts or walks its children (its trees, its houses) finds
        // only them.
        var holder = new SceneObject(sceneObject.name + " cells");
        holder.transform.SetParent(transform.parent, false);
        holder.transform.localPosition = transform.localPosition;
        holder.transform.localRotation = transform.localRotation;
        holder.transform.localScale = transform.localScale;
        foreach (var ((x, z, shadows), g) in groups)
        {
            var o = new SceneObject($"Cell {x},{z}");
            o.transform.SetParent(holder.transform, false);
            var r = o.AddComponent<MeshRenderer>();
            r.shape = MeshShape.Custom;
            r.mesh = g.near.ToMesh("Cell");
            r.farMesh = g.far.ToMesh("CellFar");
            r.castShadows = shadows;
            r.farDistance = farFactor * g.extent / Math.Max(1, g.parts);
            if (shadows) r.shadowCasters = g.casters.Select(c => (c.Item1, c.Item2, c.Item1.bounds.Transformed(c.Item2))).ToArray();
            made.Add(r);
        }
        cells = made;
        merged = taken;
        Log.Info("{0}: {1} parts merged into {2} cells", sceneObject.name, taken.Count, made.Count);
    }

    /// <summary>The renderers to merge for one thing under the root, or null when it must stay as it is.</summary>
    static List<MeshRenderer>? StillRenderers(SceneObject thing, List<MeshRenderer> standIns, List<(Mesh, Matrix4x4)> shade)
    {
        var list = new List<MeshRenderer>();
        var models = new List<MeshRenderer>();
        foreach (var t in thing.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            var o = t.sceneObject;
            if (!o.activeInHierarchy || o.CompareTag("Tree")) return null;
            foreach (var c in o.GetComponents<Component>())
            {
                switch (c)
                {
                    // A merged model's own parts go into the cell, each with its coarse far shape.
                    case MergedModel mm:
                        if (mm.renderer != null)
                        {
                            models.Add(mm.renderer);
                            foreach (var p in mm.parts)
                            {
                                if (!Mergeable(p)) return null;
                                list.Add(p);
                                Shade(p, shade);
                            }
                        }
                        break;
                    case Transform or BlobShadow: break;
                    case Collider: break;
                    case MeshRenderer r:
                        if (!r.enabled || r.sceneObject.GetComponent<MergedModel>()?.renderer == r) break;
                        if (!Mergeable(r)) return null;
                        list.Add(r);
                        Shade(r, shade);
                        break;
                    // A body, or anything with a behaviour of its own, may move it.
                    default: return null;
                }
            }
        }
        if (list.Count == 0) return null;
        standIns.AddRange(models);
        return list;
    }

    // A shadow's outline needs few facets: in the sun's map each part is its coarse shape.
    static void Shade(MeshRenderer r, List<(Mesh, Matrix4x4)> shade)
    {
        if (r.castShadows) shade.Add((r.shape != MeshShape.Custom ? Mesh.CoarsePrimitive(r.shape) : r.farMesh ?? r.drawnMesh!, r.transform.localToWorldMatrix));
    }

    static bool Mergeable(MeshRenderer r)
    {
        var m = r.drawnMesh;
        var mat = r.material;
        return m != null && m.triangles.Length > 0 && mat.texture == null && !mat.isTransparent && !mat.unlit && r.color.a >= 0.999f;
    }
}
