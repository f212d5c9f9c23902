using TaigaEngine;

/// <summary>Shows the steering controls of the chosen steering type: the wheel (1), nothing for tilt (2), or arrows (3).</summary>
public class SteeringTypeView : Component
{
    public SceneObject? wheel;
    public SceneObject? arrows;
    public Text? label;
    int shown = -1;

    public override void OnFrame()
    {
        int type = PlayerData.steeringType;
        if (type == shown) return;
        shown = type;
        wheel?.SetActive(type == 1);
        // Until a steering type is chosen the arrows are the plainest control.
        arrows?.SetActive(type is 3 or 0);
        if (label != null) label.text = type switch { 1 => "Steering: wheel", 2 => "Steering: tilt", _ => "Steering: buttons" };
    }
}
