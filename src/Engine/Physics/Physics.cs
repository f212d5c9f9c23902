using System.Numerics;

namespace TaigaEngine;

/// <summary>Queries and settings of the running physics world.</summary>
public static class Physics
{
    static PhysicsWorld World => Runtime.Current.Physics;

    /// <summary>The gravity of the world; the switch for single bodies is <see cref="Rigidbody.useGravity"/>.</summary>
    public static Vector3 gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <summary>Why the physics stopped in this scene; null while it runs (see <see cref="PhysicsWorld.Failure"/>).</summary>
    public static string? failure => World.Failure;

    /// <summary>The nearest solid collider along a ray on the given layers. Triggers, and shapes the ray starts inside, are not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, null);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, null);

    /// <summary>A ray that passes by one body (a wheel looking for the ground under its own car).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, Rigidbody? ignore) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, ignore);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = LayerMask.DefaultRaycastLayers) =>
        World.Raycast(start, end - start, out hit, (end - start).Length(), layerMask, null);
}
