using TaigaEngine;

/// <summary>
/// A garage car model made from the car's own template: only the parts that are drawn (body, wheels, winch)
/// are copied, so the menu shows the same car the level drives without its physics.
/// </summary>
public class GarageModel : Component
{
    public string templatePath = "";

    public override void OnCreate()
    {
        var view = GetComponent<CarView>();
        var path = templatePath.Length > 0 ? templatePath : view != null ? "Cars/" + view.type : "";
        var proto = path.Length > 0 ? Resources.LoadTemplate(path) : null;
        if (proto == null)
        {
            Log.Warning("Garage: no car template {0}", path);
            return;
        }
        var body = CopyDrawnParts(proto, transform);
        if (view != null && view.view == null) view.view = body;
    }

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
