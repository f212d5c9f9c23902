using System.Numerics;
using TaigaEngine;

/// <summary>Spins its object about the world vertical axis at 100 degrees a second.</summary>
public class Rotate : Component
{
    public const float DegreesPerSecond = 100f;
    Vector3 angle;

    public override void OnFirstFrame() => angle = transform.eulerAngles;

    public override void OnFrame()
    {
        angle.Y += DegreesPerSecond * Time.deltaTime;
        transform.eulerAngles = angle;
    }
}
