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
        var body = CarView.CopyDrawnParts(proto, transform);
        if (view != null && view.view == null) view.view = body;
    }
}
