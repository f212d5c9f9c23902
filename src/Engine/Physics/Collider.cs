namespace TaigaEngine;

/// <summary>Base of all colliders.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}
