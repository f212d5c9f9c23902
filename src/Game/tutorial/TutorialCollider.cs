using TaigaEngine;

/// <summary>A volume in the level that starts a tutorial step when the player's car drives in, while the tutorial is still wanted.</summary>
public class TutorialCollider : Component
{
    public tutorial activateStep;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var tut = GameManager.instance?.tutorialControler;
        if (tut == null || !tut.needTutor || tut.IsShowing) return;
        tut.ShowtuTorialStep(activateStep);
    }
}
