using TaigaEngine;

/// <summary>On every car model: which catalogue car it shows, and its body (which carries the car controller).</summary>
public class CarView : Component
{
    public CarType type;
    public SceneObject? view;
}
