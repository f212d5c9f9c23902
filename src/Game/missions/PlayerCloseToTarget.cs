using TaigaEngine;

/// <summary>A marker that hides while the player's car is inside its volume.</summary>
public class PlayerCloseToTarget : Component
{
    [NotSceneData] public MeshRenderer? mesh;

    public override void OnFirstFrame() => mesh = GetComponent<MeshRenderer>();

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player") && mesh != null) mesh.enabled = false;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player") && mesh != null) mesh.enabled = true;
    }
}
