using System.Numerics;
using TaigaEngine;

/// <summary>
/// Where a car (or a trailer) carries a load: a box in the carrier's own space, its floor at <see cref="center"/>,
/// <see cref="size"/> wide (x), walled (y) and long (z). A pickup's bed has walls and the cab in front; other cars
/// carry on a roof rack with low rails.
/// </summary>
public class CargoBed : Component
{
    public Vector3 center;
    public Vector3 size = new(1.5f, 0.1f, 2f);
    /// <summary>The front edge is closed (a pickup's cab): nothing slides off forwards.</summary>
    public bool closedFront;

    /// <summary>
    /// How hard a piece must be pushed sideways, as a share of what presses it down, to ride over the walls: low
    /// rails let go on a steep side slope, a pickup's sides only when the car nearly rolls.
    /// </summary>
    public float WallHold => 0.25f + 2f * size.Y;

    /// <summary>The same for the front and back edges (a rack's end rails, a tailgate): a launch or hard braking does not throw a piece over.</summary>
    public float EndHold => WallHold + 0.9f;

    public Rigidbody? Body => GetComponent<Rigidbody>() ?? GetComponentInParent<Rigidbody>();

    /// <summary>The bed each car model has, measured from the bodies the car generator draws.</summary>
    public static (Vector3 center, Vector3 size, bool closedFront) For(CarType type) => type switch
    {
        CarType.Ford => (new(0, 0.72f, -1.52f), new(1.8f, 0.34f, 1.95f), true),
        CarType.uaz_pickup_1 => (new(0, 0.67f, -1.22f), new(1.74f, 0.26f, 2.25f), true),
        CarType.UAZPickup2 => (new(0, 0.87f, -1.40f), new(1.84f, 0.32f, 2.0f), true),
        // The open tub behind the seats.
        CarType.uaz_kozel => (new(0, 0.0f, -1.2f), new(1.5f, 0.6f, 1.2f), true),
        CarType.uaz_patriot_stock => (new(0, 1.35f, -0.65f), new(1.6f, 0.08f, 2.6f), false),
        CarType.Hammer => (new(0, 1.24f, -0.65f), new(1.8f, 0.08f, 2.4f), false),
        CarType.Patriot => (new(0, 1.40f, -0.65f), new(1.6f, 0.08f, 2.6f), false),
        CarType.Uaz_buxanka_3 => (new(0, 1.62f, -0.05f), new(1.7f, 0.08f, 3.5f), false),
        CarType.Uaz_buxanka_2 => (new(0, 1.67f, -0.05f), new(1.7f, 0.08f, 3.5f), false),
        _ => (new(0, 1.34f, -0.6f), new(1.5f, 0.08f, 2.4f), false),
    };

    public void Fit(CarType type) => (center, size, closedFront) = For(type);

    /// <summary>Half the car body's box across and along, in the carrier's space: a piece that falls off starts outside it.</summary>
    public Vector2 BodyHalf()
    {
        var half = new Vector2(size.X / 2, size.Z / 2);
        foreach (var box in GetComponents<BoxCollider>())
            if (!box.isTrigger) half = Vector2.Max(half, new Vector2(MathF.Abs(box.center.X) + box.size.X / 2, MathF.Abs(box.center.Z) + box.size.Z / 2));
        return half;
    }
}
