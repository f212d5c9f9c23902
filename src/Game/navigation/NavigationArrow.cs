using System.Numerics;
using TaigaEngine;

/// <summary>The 3D arrow in front of the camera: stays level and turns at a steady rate towards the next point.</summary>
public class NavigationArrow : Component
{
    const float TurnDegreesPerSecond = 80f;
    const float TipUpDegrees = 10f;

    Transform? currentTarget;

    public void UpdateTarget(Transform newTarget) => currentTarget = newTarget;

    internal Transform? CurrentTarget => currentTarget;

    public override void OnFrame()
    {
        if (currentTarget == null) return;
        var t = transform;
        var level = FromTo(t.up, Vector3.UnitY) * t.rotation;
        var dir = MathX.SafeNormalize(MathX.ProjectOnPlane(currentTarget.position - t.position, Vector3.UnitY));
        var rotation = level;
        if (dir != Vector3.Zero)
        {
            var forward = Vector3.Transform(Vector3.UnitZ, level);
            var wanted = FromTo(forward, dir) * level;
            rotation = RotateTowards(level, wanted, TurnDegreesPerSecond * Time.deltaTime);
        }
        t.rotation = rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -TipUpDegrees * MathX.Deg2Rad);
    }

    /// <summary>The shortest rotation taking direction a onto direction b.</summary>
    internal static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        a = MathX.SafeNormalize(a);
        b = MathX.SafeNormalize(b);
        float dot = Vector3.Dot(a, b);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    internal static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = MathX.Angle(from, to);
        if (angle <= maxDegrees || angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }
}
