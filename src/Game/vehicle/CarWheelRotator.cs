/*
 * Pairs the two lists by index on the first frame, then turns each paired model every frame by its
 * wheel's rpm; later edits to the lists change nothing.
 */
using TaigaEngine;

/// <summary>Spins wheel models the car controller does not turn itself, from their physics wheels' rpm.</summary>
public class CarWheelRotator : Component
{
    public List<Transform> WheelsWithoutSteer = new();
    public List<WheelCollider> wheelColliders = new();
    readonly Dictionary<Transform, WheelCollider> _wheelsWithoutSteer = new();

    public override void OnFirstFrame()
    {
        if (WheelsWithoutSteer.Count != wheelColliders.Count)
            Log.Error("CarWheelRotator on {0}: {1} wheel models but {2} physics wheels", name, WheelsWithoutSteer.Count, wheelColliders.Count);
        // The longer list's surplus stays unpaired: 4 models and 3 wheels give 3 pairs.
        int n = Math.Min(WheelsWithoutSteer.Count, wheelColliders.Count);
        for (int i = 0; i < n; i++)
        {
            var model = WheelsWithoutSteer[i];
            var wheel = wheelColliders[i];
            if (model == null || wheel == null) continue;
            // A repeated model keeps its first wheel, so it is turned once per frame.
            if (!_wheelsWithoutSteer.TryAdd(model, wheel))
            {
                Log.Error("CarWheelRotator on {0}: wheel model {1} is listed twice", name, model.name);
                continue;
            }
            Log.Info(wheel.name);
        }
    }

    public override void OnFrame()
    {
        foreach (var (model, wheel) in _wheelsWithoutSteer)
        {
            if (model == null || wheel == null) continue;
            // Turns per minute become degrees this frame: 60 rpm over 0.02 s is 1 × 360 × 0.02 =
            // 7.2.
            model.Rotate(new System.Numerics.Vector3(wheel.rpm / 60f * 360f * Time.deltaTime, 0, 0));
        }
    }
}
