using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// The car controller's wheel: it owns the physics wheel on its object and before each physics step hands it its
/// grip. Normally that is the wheel's own ground-surface grip: the tyre's curves as the car template gives them,
/// times the grip of the ground under it. While something on the car (<see cref="IWheelGripOverride"/>) takes the
/// grip over, the wheel uses <see cref="forwardFrictionCurve"/> and <see cref="sidewaysFrictionCurve"/> as they are
/// written and leaves the ground's grip out. It also places the wheel's model.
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
    WheelFrictionCurve tyreForward, tyreSideways;

    // The template's tyre, kept before anything writes the curves.
    public override void OnCreate()
    {
        tyreForward = forwardFrictionCurve;
        tyreSideways = sidewaysFrictionCurve;
    }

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

    IWheelGripOverride? GripOverride
    {
        get
        {
            if (!looked)
            {
                looked = true;
                gripOverride = GetComponentInParent<IWheelGripOverride>();
            }
            return gripOverride;
        }
    }

    internal bool GripOverridden => GripOverride is { overridesGroundGrip: true };

    /// <summary>The brake something on the car holds on this wheel now (0 when nothing does).</summary>
    public float heldBrakeTorque => GripOverride?.HeldBrakeTorque(this) ?? 0f;

    /// <summary>Gives the physics wheel this step's friction curves.</summary>
    internal void ApplyGrip()
    {
        var wc = wheelCollider;
        if (GripOverridden)
        {
            wc.forwardFriction = forwardFrictionCurve;
            wc.sidewaysFriction = sidewaysFrictionCurve;
            return;
        }
        float surface = groundGrip;
        var f = tyreForward; f.stiffness *= surface;
        var s = tyreSideways; s.stiffness *= surface;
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
