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
            return m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }

    /// <summary>The colour it is drawn in (renderer colour times material colour).</summary>
    public Color finalColor => color * material.color;

    public bool isVisible => isActiveAndEnabled;

    internal static readonly DrawList<MeshRenderer> enabledRenderers = new();

    // Copies share the mesh: a hundred trees from one template are one upload and one instanced draw.
    void ICloneHook.AfterClone(Component copy) => ((MeshRenderer)copy).mesh = mesh;

    public override void OnEnable() => enabledRenderers.Add(this);
    public override void OnDisable() => enabledRenderers.Remove(this);
    public override void OnDestroyed() => enabledRenderers.Remove(this);
}
