namespace TaigaEngine;

/// <summary>
/// A tyre's grip along one direction. The wheel's peak friction is <see cref="extremumValue"/> × <see cref="stiffness"/>
/// (a multiple of its load), reached at <see cref="extremumSlip"/> (metres per second of sliding); beyond
/// <see cref="asymptoteSlip"/> a sliding tyre holds <see cref="asymptoteValue"/> × <see cref="stiffness"/>.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public static WheelFrictionCurve Default => new() { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 2f, asymptoteValue = 0.8f, stiffness = 1f };

    /// <summary>Friction coefficient at a sliding speed.</summary>
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float v;
        if (slip <= extremumSlip) v = extremumValue;
        else if (slip >= asymptoteSlip || asymptoteSlip <= extremumSlip) v = asymptoteValue;
        else v = extremumValue + (asymptoteValue - extremumValue) * (slip - extremumSlip) / (asymptoteSlip - extremumSlip);
        return v * stiffness;
    }
}

/// <summary>The spring of a wheel's suspension: newtons per metre, newton-seconds per metre, rest point 0..1 of the travel.</summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;
}

/// <summary>Where a wheel touches the ground.</summary>
public struct WheelHit
{
    public System.Numerics.Vector3 point;
    public System.Numerics.Vector3 normal;
    public System.Numerics.Vector3 forwardDir;
    public System.Numerics.Vector3 sidewaysDir;
    public float force;
    public float forwardSlip;
    public float sidewaysSlip;
    public Collider? collider;
}

/// <summary>
/// Something on a car that takes over its wheels' grip (an off-road add-on in mud): while it says so, the wheels
/// use their friction curves as written and leave the ground surface's own grip out. It may also hold wheels braked:
/// the controller asks at every physics step, so the hold follows the car's state at that step whatever the frame did.
/// </summary>
public interface IWheelGripOverride
{
    bool overridesGroundGrip { get; }

    /// <summary>The least brake torque the wheel keeps this step, whatever the pedals say.</summary>
    float HeldBrakeTorque(CarWheel wheel) => 0f;

    /// <summary>
    /// Called by the car controller at every physics step before the wheels take their grip, so the rule can read
    /// the car as it stands at the step rather than as it stood at some point of the frame.
    /// </summary>
    void BeforeWheelGrip() { }
}
