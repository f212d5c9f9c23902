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
        var chapter = PlayerData.levelPackInformation.CurrentLevelPackInfo.CurrentLevelSubpackInfo;
        int mission = PlayerData.missionLevel;
        int opens = Math.Min(mission + 2, chapter.highestLevel);
        if (chapter.currentHighestLevel < opens) chapter.currentHighestLevel = opens;
        complete?.Invoke();
        if (chapter.highestLevel != mission + 1) return;
        var packs = PlayerData.levelPackInformation.levelPackInfo;
        int next = PlayerData.missionPack + 1 < packs.Count ? PlayerData.missionPack + 1 : packs.Count - 1;
        packs[next].isAvailable = true;
    });
}
