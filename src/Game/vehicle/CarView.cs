using TaigaEngine;

/// <summary>On every car model: which catalogue car it shows, and its body (which carries the car controller).</summary>
public class CarView : Component
{
    public CarType type;
    public SceneObject? view;

    /// <summary>Copies the car template's drawn parts under <paramref name="parent"/>; the copy of its body, if any.</summary>
    public static SceneObject? CopyDrawnParts(SceneObject proto, Transform parent)
    {
        SceneObject? body = null;
        foreach (var child in proto.transform.Children.ToArray())
        {
            var o = child.sceneObject;
            if (!Drawn(o)) continue;
            var copy = SceneObject.Instantiate(o, parent);
            copy.name = o.name;
            if (o.name == "Body" || body == null) body = copy;
        }
        return body;
    }

    // Visible parts only: something is drawn in it and nothing in it takes part in physics.
    static bool Drawn(SceneObject o) =>
        o.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Length > 0
        && o.GetComponentsInChildren<Collider>(includeInactive: true).Length == 0
        && o.GetComponentsInChildren<WheelCollider>(includeInactive: true).Length == 0;
}
