using TaigaEngine;

/// <summary>Deep water, as <see cref="GameOver"/>; kept as its own component because levels use both.</summary>
public class LoseTrigger : Component
{
    public override void OnTriggerEnter(Collider other) => DeepWater.Enter(other);

    public override void OnTriggerExit(Collider other) => DeepWater.Leave(other);
}
