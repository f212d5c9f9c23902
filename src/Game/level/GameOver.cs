using TaigaEngine;

/// <summary>Deep water: the player's car sinks and the mission is lost, unless it gets out in time.</summary>
public class GameOver : Component
{
    public override void OnTriggerEnter(Collider other) => DeepWater.Enter(other);

    public override void OnTriggerExit(Collider other) => DeepWater.Leave(other);
}
