using TaigaEngine;

/// <summary>
/// What a deep-water volume does with what goes in: the player's car starts to sink; a loose piece of cargo is lost;
/// a trailer loses the load on its bed to the water and, while hitched, drags the car under with it (the same
/// count, and the same way out: out of the water in time, or off the hitch).
/// </summary>
static class DeepWater
{
    public static void Enter(Collider other)
    {
        if (other.CompareTag("Player")) GameManager.instance?.EnterDeepWater(other);
        else if (other.GetComponent<CargoPiece>() is { hold: { } hold } piece) hold.Sink(piece);
        else if (other.attachedRigidbody?.GetComponent<Trailer>() is { } trailer)
        {
            if (CargoHold.Current is { bed: { } bed } load && bed.transform == trailer.transform) load.SinkLoad();
            if (trailer.Hitched) GameManager.instance?.EnterDeepWater(other);
        }
    }

    public static void Leave(Collider other)
    {
        if (other.CompareTag("Player") || other.attachedRigidbody?.GetComponent<Trailer>() != null) GameManager.instance?.LeaveDeepWater(other);
    }
}
