using TaigaEngine;

/// <summary>A volume in the level that starts a tutorial step when the player's car drives in, until the step was seen.</summary>
public class TutorialCollider : Component
{
    public tutorial activateStep;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var tut = GameManager.instance?.tutorialControler;
        tut?.ShowNewTutorialStep(activateStep);
    }
}
