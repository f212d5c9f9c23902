using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// The follow camera: it stays behind and above <see cref="playerCar"/>, turning after it with some delay, looks at
/// it, and never sinks under the ground. Setting its rotation (or calling <see cref="SetRotation"/>) turns the view
/// at once; it eases back behind the car from there.
/// </summary>
public sealed class CarCamera : Component
{
    public Transform? playerCar;
    public float distance = 8f;
    public float height = 3f;
    public float lookAtHeight = 1.2f;
    public float heightDamping = 3f;
    public float rotationDamping = 2.5f;
    /// <summary>Least height above the ground under the camera.</summary>
    public float groundClearance = 0.7f;

    float currentHeight = float.NaN;

    public void SetRotation(Quaternion rotation) => transform.rotation = rotation;

    public override void OnEnable() => currentHeight = float.NaN;

    public override void OnAfterFrame()
    {
        if (playerCar == null) return;
        float dt = Time.deltaTime;
        var car = playerCar.position;
        float wantedYaw = playerCar.eulerAngles.Y;
        var rb = playerCar.GetComponentInParent<Rigidbody>();
        float yaw = MathX.LerpAngle(transform.eulerAngles.Y, wantedYaw, Math.Clamp(rotationDamping * dt, 0f, 1f));
        float wantedHeight = car.Y + height;
        currentHeight = float.IsNaN(currentHeight) ? wantedHeight : currentHeight + (wantedHeight - currentHeight) * Math.Clamp(heightDamping * dt, 0f, 1f);
        var back = Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad));
        var pos = car + back * distance;
        pos.Y = currentHeight;
        pos.Y = MathF.Max(pos.Y, GroundHeight(pos, rb) + groundClearance);
        transform.position = pos;
        transform.LookAt(car + Vector3.UnitY * lookAtHeight);
    }

    /// <summary>The ground under a point, from the terrain or from a ray down past the car.</summary>
    internal static float GroundHeight(Vector3 p, Rigidbody? ignore)
    {
        var terrain = Terrain.activeTerrain;
        float g = float.NegativeInfinity;
        if (terrain != null && terrain.Contains(p.X, p.Z)) g = terrain.SampleHeight(p.X, p.Z);
        if (Physics.Raycast(p + Vector3.UnitY * 50f, -Vector3.UnitY, out var hit, 100f, LayerMask.DefaultRaycastLayers, ignore)
            && hit.collider is TerrainCollider)
            g = MathF.Max(g, hit.point.Y);
        return g;
    }
}
