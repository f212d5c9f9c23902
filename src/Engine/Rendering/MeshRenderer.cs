namespace TaigaEngine;

/// <summary>
/// Draws a primitive shape or its own mesh with the object's transform, coloured by <see cref="color"/> times
/// the material's colour times the vertex colours.
/// </summary>
public sealed class MeshRenderer : Component, ICloneHook
{
    public MeshShape shape = MeshShape.Box;
    public Color color = Color.white;
    public Material material = new();
    /// <summary>The mesh drawn when <see cref="shape"/> is Custom.</summary>
    public Mesh? mesh;
    public bool castShadows = true;
    /// <summary>Whether the sun map's shadows fall on it; what never lies under them (the scenery round the world) spares every pixel the lookup.</summary>
    public bool receiveShadows = true;
    /// <summary>A version with fewer facets drawn far away (a primitive shape has its own).</summary>
    [NotSceneData] public Mesh? farMesh;
    /// <summary>Past this distance the far mesh is drawn; 0 leaves it to the renderer's rule by size on screen.</summary>
    [NotSceneData] public float farDistance;
    /// <summary>
    /// What casts this renderer's shadow in the sun's map, each with its world matrix and box (a cell of the still
    /// world: the things in it one by one, so a cell that only touches the map's square costs only what is in it).
    /// </summary>
    [NotSceneData] internal (Mesh mesh, System.Numerics.Matrix4x4 world, Bounds bounds)[]? shadowCasters;

    // The world box, kept until the transform or the mesh changes.
    Bounds cachedBounds;
    int cachedTransformVersion = -1, cachedMeshVersion = -1;
    Mesh? cachedMesh;

    /// <summary>Same as <see cref="material"/>; renderers never share materials.</summary>
    public Material sharedMaterial { get => material; set => material = value; }

    /// <summary>The mesh that is drawn (the shared primitive for a primitive shape).</summary>
    public Mesh? drawnMesh => shape == MeshShape.Custom ? mesh : Mesh.Primitive(shape);

    /// <summary>The world-space box around what is drawn.</summary>
    public Bounds bounds
    {
        get
        {
            var m = drawnMesh;
            if (m == null) return new Bounds(transform.position, default);
            return WorldBounds(m);
        }
    }

    /// <summary>The world box of the given drawn mesh, worked out again only after a move or a mesh change.</summary>
    internal Bounds WorldBounds(Mesh m)
    {
        var t = transform;
        if (t.version != cachedTransformVersion || !ReferenceEquals(m, cachedMesh) || m.version != cachedMeshVersion)
        {
            cachedBounds = m.bounds.Transformed(t.localToWorldMatrix);
            cachedTransformVersion = t.version;
            cachedMesh = m;
            cachedMeshVersion = m.version;
        }
        return cachedBounds;
    }

    /// <summary>The colour it is drawn in (renderer colour times material colour).</summary>
    public Color finalColor => color * material.color;

    public bool isVisible => isActiveAndEnabled;

    internal static DrawList<MeshRenderer> enabledRenderers => Runtime.Part(static r => r.Registry<DrawList<MeshRenderer>>());

    // Copies share the mesh: a hundred trees from one template are one upload and one instanced draw.
    void ICloneHook.AfterClone(Component copy)
    {
        var r = (MeshRenderer)copy;
        r.mesh = mesh;
        r.farMesh = farMesh;
        r.farDistance = farDistance;
        r.shadowCasters = shadowCasters;
        r.cachedTransformVersion = -1;
        r.cachedMesh = null;
    }

    public override void OnEnable() => enabledRenderers.Add(this);
    public override void OnDisable() => enabledRenderers.Remove(this);
    public override void OnDestroyed() => enabledRenderers.Remove(this);
}
