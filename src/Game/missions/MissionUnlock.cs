/// <summary>What leaving a mission behind opens: the mission after it, and after a chapter's last one the next region.</summary>
public static class MissionUnlock
{
    /// <summary>Opens what getting past the selected mission opens, never more; true when anything changed.</summary>
    public static bool OpenAfterSelected()
    {
        var info = PlayerData.levelPackInformation;
        var chapter = info.CurrentLevelPackInfo.CurrentLevelSubpackInfo;
        bool changed = false;
        int opens = Math.Min(PlayerData.missionLevel + 2, chapter.highestLevel);
        if (chapter.currentHighestLevel < opens)
        {
            chapter.currentHighestLevel = opens;
            changed = true;
        }
        if (chapter.highestLevel == PlayerData.missionLevel + 1)
        {
            var packs = info.levelPackInfo;
            var next = packs[Math.Min(PlayerData.missionPack + 1, packs.Count - 1)];
            changed |= !next.isAvailable;
            next.isAvailable = true;
        }
        return changed;
    }
}
