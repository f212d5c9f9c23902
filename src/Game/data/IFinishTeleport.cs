/// <summary>What the profile's development teleport asks of the level's mission controller, so the profile does not reach into missions.</summary>
public interface IFinishTeleport
{
    /// <summary>Puts the player's car just short of the finish.</summary>
    void Teleport();
}
