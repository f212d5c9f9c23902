using TaigaEngine;

/// <summary>Deep water, as <see cref="GameOver"/>; kept as its own component because levels use both.</summary>
public class LoseTrigger : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var gm = GameManager.instance;
        if (gm != null) gm.GameOver(CauseOfDeath.drowning);
    }
}
