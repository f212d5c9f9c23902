using System.Numerics;
using TaigaEngine;

/// <summary>A mark high above an object, so the map camera shows where it is.</summary>
public class MapMark : Component
{
    public Vector3 Offset = new(0, 100, 0);
    public Transform? Target;
    public Transform? MapMarkersParent;

    public override void OnCreate()
    {
        Target ??= transform.parent;
        MapMarkersParent ??= SceneObject.Find("MapMarkersParent")?.transform;
        if (MapMarkersParent != null) transform.SetParent(MapMarkersParent, true);
    }

    public override void OnFrame()
    {
        if (Target == null) return;
        transform.position = Target.position + Offset;
        transform.eulerAngles = new Vector3(-90f, 90f, Target.eulerAngles.Y + 90f);
    }
}
