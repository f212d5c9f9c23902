/*
 * Set lifts the object to height 256, then drops it where a ray straight down hits; if the first
 * hit is not tagged Terrain, it stays up there.
 */
using System.Numerics;
using TaigaEngine;

/// <summary>Editing aid: drops an object onto the ground below it.</summary>
public class CheckPointInstaller : Component
{
    public void Up()
    {
        var p = transform.position;
        transform.position = new Vector3(p.X, 256f, p.Z);
    }

    public void Set()
    {
        Up();
        if (Physics.Raycast(transform.position, -Vector3.UnitY, out var hit, float.PositiveInfinity)
            && hit.collider != null && hit.collider.CompareTag("Terrain"))
            transform.position = hit.point;
    }
}
