using TaigaEngine;

/// <summary>One link of a chain of checkpoints: reached once, it shows the next and hides itself.</summary>
public class Checkpoint : Component
{
    public Transform? newTarget;
    public bool reached;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || reached) return;
        reached = true;
        newTarget?.sceneObject.SetActive(true);
        sceneObject.SetActive(false);
    }
}
