namespace TaigaEngine;

/// <summary>The physics world of the running engine. Stepped once per fixed step after components' physics moment.</summary>
public sealed class PhysicsWorld
{
    internal void Step(float dt)
    {
        _ = dt;
    }
}
