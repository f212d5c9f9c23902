using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// The on-screen steering wheel: dragging it round turns it up to <see cref="maxAngle"/> degrees either way, and it
/// springs back when let go. Cars that steer by the on-screen wheel read <see cref="input"/> (−1..1).
/// </summary>
public sealed class SteeringWheelControl : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public float maxAngle = 200f;
    /// <summary>Degrees per second back to the middle once released.</summary>
    public float returnSpeed = 400f;

    float angle, lastPointerAngle;
    bool held;

    /// <summary>The steering of the shown wheel, −1 (left) .. 1 (right); 0 when none is shown.</summary>
    public static float input => Runtime.OrNull?.steeringWheel is { isActiveAndEnabled: true } w ? w.angle / MathF.Max(1f, w.maxAngle) : 0f;

    public float wheelAngle => angle;

    public override void OnEnable()
    {
        if (Runtime.OrNull is { } rt) rt.steeringWheel = this;
    }

    public override void OnDisable()
    {
        if (Runtime.OrNull is { } rt && rt.steeringWheel == this) rt.steeringWheel = null;
        angle = 0;
        held = false;
    }

    float PointerAngle(Vector2 screen)
    {
        var rt = GetComponent<RectTransform>();
        var c = rt != null ? rt.screenRect.center : Input.screenSize / 2;
        var d = screen - c;
        // Screen y grows downwards: clockwise on screen is a positive angle.
        return MathF.Atan2(d.X, -d.Y) * MathX.Rad2Deg;
    }

    public void OnPointerDown(PointerEventData e)
    {
        held = true;
        lastPointerAngle = PointerAngle(e.position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!held) return;
        float a = PointerAngle(e.position);
        float d = a - lastPointerAngle;
        if (d > 180) d -= 360;
        if (d < -180) d += 360;
        lastPointerAngle = a;
        angle = Math.Clamp(angle + d, -maxAngle, maxAngle);
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * MathX.Deg2Rad);
    }

    public void OnPointerUp(PointerEventData e) => held = false;

    public override void OnFrame()
    {
        if (held || angle == 0) return;
        float step = returnSpeed * Time.unscaledDeltaTime;
        angle = MathF.Abs(angle) <= step ? 0 : angle - MathF.Sign(angle) * step;
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * MathX.Deg2Rad);
    }
}
