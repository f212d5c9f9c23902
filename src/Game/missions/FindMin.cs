using System.Numerics;
using TaigaEngine;

/// <summary>Editing aid: marks the lowest point of an object's drawn parts with an empty object.</summary>
public class FindMin : Component
{
    public SceneObject? Find()
    {
        var renderers = GetComponentsInChildren<MeshRenderer>();
        if (renderers.Length == 0) return null;
        float min = renderers.Min(r => r.bounds.min.Y);
        var marker = new SceneObject(sceneObject.name + "_Ymin");
        var p = transform.position;
        marker.transform.position = new Vector3(p.X, min, p.Z);
        return marker;
    }
}
