using TaigaEngine;

/// <summary>A mud volume: the player's car is in dirt while its trigger collider is inside.</summary>
public class DirtTrigger : Component
{
    public override void OnTriggerEnter(Collider other) => Mark(other, true);
    public override void OnTriggerStay(Collider other) => Mark(other, true);
    public override void OnTriggerExit(Collider other) => Mark(other, false);

    DrivingLevelRef level;

    void Mark(Collider other, bool inside)
    {
        if (other == null || !other.CompareTag("Player") || !other.isTrigger) return;
        var car = level.Get()?.Car;
        var offroad = car != null ? car.GetComponentInChildren<OffroadCarController>(true) : null;
        if (offroad != null) { offroad.inDirt = inside; offroad.inSnow = false; }
    }
}
