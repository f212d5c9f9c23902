using TaigaEngine;

/// <summary>What a deep-water volume does with the player's car going in and coming out.</summary>
static class DeepWater
{
    public static void Enter(Collider other)
    {
        if (other.CompareTag("Player")) GameManager.instance?.EnterDeepWater(other);
        else if (other.GetComponent<CargoPiece>() is { hold: { } hold } piece) hold.Sink(piece);
    }

    public static void Leave(Collider other)
    {
        if (other.CompareTag("Player")) GameManager.instance?.LeaveDeepWater(other);
    }
}
