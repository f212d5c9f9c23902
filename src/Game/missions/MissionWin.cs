/// <summary>
/// What a won mission changes in the profile: the mission after it opens (never more), the completion pays,
/// and a chapter's last mission opens the next region. It is one change, written once, so a crash keeps all
/// of it or none.
/// </summary>
public static class MissionWin
{
    /// <summary>Records the win of the selected mission; <paramref name="complete"/> runs inside it (the mission controller's completion, which pays).</summary>
    public static void Record(Action? complete) => PlayerData.Commit(() =>
    {
        // What a skip opens too; the completion no longer reloads the profile, so the order within is free.
        MissionUnlock.OpenAfterSelected();
        complete?.Invoke();
    });
}
