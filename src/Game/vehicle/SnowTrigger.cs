using TaigaEngine;

/// <summary>A snow volume: a car tagged "Player" is in dirt while any of its colliders is inside.</summary>
public class SnowTrigger : Component
{
    public override void OnTriggerEnter(Collider other) => Mark(other, true);
    public override void OnTriggerStay(Collider other) => Mark(other, true);
    public override void OnTriggerExit(Collider other) => Mark(other, false);

    static void Mark(Collider other, bool inside)
    {
        if (other == null || !other.CompareTag("Player")) return;
        var offroad = other.GetComponent<OffroadCarController>();
        if (offroad != null) { offroad.inDirt = inside; offroad.inSnow = inside; }
    }
}
