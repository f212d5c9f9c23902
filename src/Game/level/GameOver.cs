using TaigaEngine;

/// <summary>Deep water: the player's car sinks and the mission is lost.</summary>
public class GameOver : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var gm = GameManager.instance;
        if (gm != null) gm.GameOver(CauseOfDeath.drowning);
    }
}
