using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// The follow camera: it stays behind and above <see cref="playerCar"/>, turning after it with some delay, looks at
/// it, never sinks under the ground and pulls in ahead of a house, tree or rock between it and the car. Setting its rotation (or calling <see cref="SetRotation"/>) turns the view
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
    /// <summary>Kept between the camera and whatever it pulled in front of.</summary>
    public float obstacleMargin = 0.4f;
    /// <summary>Metres a second the camera eases back out once the way is clear again.</summary>
    public float pullOutSpeed = 6f;

    float currentHeight = float.NaN;
    float currentDistance = float.NaN;

    public void SetRotation(Quaternion rotation) => transform.rotation = rotation;

    public override void OnEnable() => currentHeight = currentDistance = float.NaN;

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
        var look = car + Vector3.UnitY * lookAtHeight;
        transform.position = OutsideBody(Unblocked(look, pos, rb, dt));
        transform.LookAt(look);
    }

    /// <summary>
    /// A car on its side or roof fills the space over its middle, and a camera pulled in front of a tree can end up
    /// inside it: such a spot goes up over the car's box instead.
    /// </summary>
    Vector3 OutsideBody(Vector3 p)
    {
        if (playerCar == null) return p;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var r in playerCar.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.bounds;
            min = Vector3.Min(min, b.min);
            max = Vector3.Max(max, b.max);
        }
        if (min.X > max.X) return p;
        var margin = new Vector3(BodyMargin);
        if (!Bounds.FromMinMax(min - margin, max + margin).Contains(p)) return p;
        return new Vector3(p.X, max.Y + BodyMargin, p.Z);
    }

    const float BodyMargin = 0.4f;

    /// <summary>The wanted spot, or nearer the car when something solid stands between: in at once, out gently.</summary>
    Vector3 Unblocked(Vector3 look, Vector3 wanted, Rigidbody? car, float dt)
    {
        var to = wanted - look;
        float full = to.Length();
        if (full < 1e-3f) return wanted;
        var dir = to / full;
        float free = full;
        if (Physics.Raycast(look, dir, out var hit, full + obstacleMargin, LayerMask.DefaultRaycastLayers, car))
            free = MathF.Max(0.5f, hit.distance - obstacleMargin);
        if (float.IsNaN(currentDistance) || free < currentDistance) currentDistance = free;
        else currentDistance = MathF.Min(free, currentDistance + pullOutSpeed * dt);
        return look + dir * currentDistance;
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
