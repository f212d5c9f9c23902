using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// The car controller's wheel: it owns the physics wheel on its object, keeps the friction curves the car is given,
/// and before each physics step hands the physics wheel its grip: the curves times the ground surface's grip, or
/// the curves alone while something on the car (<see cref="IWheelGripOverride"/>) takes the grip over.
/// It also places the wheel's model.
/// </summary>
public sealed class CarWheel : Component
{
    public WheelFrictionCurve forwardFrictionCurve = WheelFrictionCurve.Default;
    public WheelFrictionCurve sidewaysFrictionCurve = WheelFrictionCurve.Default;
    /// <summary>The drawn wheel, moved to the physics wheel's pose every frame.</summary>
    public Transform? wheelModel;
    /// <summary>Ground friction that counts as full grip (a collider's friction of 0.6 by default).</summary>
    public float referenceGroundFriction = 0.6f;

    WheelCollider? _wheel;
    IWheelGripOverride? gripOverride;
    bool looked;

    public WheelCollider wheelCollider => _wheel ??= GetComponent<WheelCollider>() ?? sceneObject.AddComponent<WheelCollider>();

    /// <summary>The ground's own grip under the wheel: its collider's friction against the reference.</summary>
    public float groundGrip
    {
        get
        {
            if (!wheelCollider.GetGroundHit(out var h) || h.collider == null) return 1f;
            return Math.Clamp(h.collider.friction / MathF.Max(0.01f, referenceGroundFriction), 0.05f, 1.5f);
        }
    }

    internal bool GripOverridden
    {
        get
        {
            if (!looked)
            {
                looked = true;
                gripOverride = GetComponentInParent<IWheelGripOverride>();
            }
            return gripOverride != null && gripOverride.overridesGroundGrip;
        }
    }

    /// <summary>Gives the physics wheel this step's friction curves.</summary>
    internal void ApplyGrip()
    {
        var wc = wheelCollider;
        float surface = GripOverridden ? 1f : groundGrip;
        var f = forwardFrictionCurve; f.stiffness *= surface;
        var s = sidewaysFrictionCurve; s.stiffness *= surface;
        wc.forwardFriction = f;
        wc.sidewaysFriction = s;
    }

    public override void OnAfterFrame()
    {
        if (wheelModel == null || _wheel == null) return;
        _wheel.GetWorldPose(out var p, out var r);
        wheelModel.position = p;
        wheelModel.rotation = r;
    }

}
