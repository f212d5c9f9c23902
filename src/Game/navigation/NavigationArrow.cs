using System.Numerics;
using TaigaEngine;

/// <summary>
/// The 3D arrow in front of the camera. It turns at a steady rate towards the next point, its nose lifted, and
/// rolls about its own length so that its flat face is turned to the camera: it reads as an arrow from the chase
/// camera, the cockpit and anywhere the orbit camera goes, not as a dash seen edge-on.
/// </summary>
public class NavigationArrow : Component
{
    const float TurnDegreesPerSecond = 80f;
    const float TipUpDegrees = 25f;

    Transform? currentTarget;
    Vector3 heading;

    public void UpdateTarget(Transform newTarget) => currentTarget = newTarget;

    internal Transform? CurrentTarget => currentTarget;

    /// <summary>Where the arrow points on the ground (level, unit length), turning towards the target.</summary>
    internal Vector3 Heading => heading;

    public override void OnFrame()
    {
        if (currentTarget == null) return;
        var t = transform;
        if (heading == Vector3.Zero) heading = Level(t.forward, Vector3.UnitZ);
        var dir = Level(currentTarget.position - t.position, Vector3.Zero);
        if (dir != Vector3.Zero)
        {
            float from = MathF.Atan2(heading.X, heading.Z), to = MathF.Atan2(dir.X, dir.Z);
            float delta = MathF.IEEERemainder(to - from, 2f * MathF.PI);
            float step = TurnDegreesPerSecond * MathX.Deg2Rad * Time.deltaTime;
            float yaw = from + Math.Clamp(delta, -step, step);
            heading = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        }
        float tip = TipUpDegrees * MathX.Deg2Rad;
        var forward = heading * MathF.Cos(tip) + Vector3.UnitY * MathF.Sin(tip);
        // The face towards the viewer: the part of the way to the camera across the arrow's length.
        var cam = t.parent != null ? t.parent.position : t.position - forward;
        var toCam = cam - t.position;
        var up = MathX.SafeNormalize(toCam - Vector3.Dot(toCam, forward) * forward);
        if (up == Vector3.Zero) up = Vector3.UnitY;
        t.rotation = MathX.LookRotation(forward, up);
    }

    static Vector3 Level(Vector3 v, Vector3 fallback)
    {
        var l = MathX.SafeNormalize(MathX.ProjectOnPlane(v, Vector3.UnitY));
        return l == Vector3.Zero ? fallback : l;
    }
}
