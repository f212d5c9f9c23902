using TaigaEngine;

/// <summary>A volume in the level that starts a tutorial step when the player's car drives in, until the step was seen.</summary>
public class TutorialCollider : Component
{
    public tutorial activateStep;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        // The level's one tutorial, whether or not it is showing a step now.
        SceneObject.FindComponents<TutorialControler>(true).FirstOrDefault()?.ShowNewTutorialStep(activateStep);
    }
}
