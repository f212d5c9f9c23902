/// <summary>
/// Something above the missions that answers a won mission (the daily reward offers itself then), so the
/// mission controller needs nothing of it.
/// </summary>
public interface IMissionWinListener
{
    /// <param name="played">The win of a run the player drove this time, not a watched replay's, and its first finish.</param>
    void MissionWon(bool played);
}
