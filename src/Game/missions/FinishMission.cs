using TaigaEngine;

/// <summary>The finish zone: the player's arrival unlocks the next mission and completes this one.</summary>
public class FinishMission : Component
{
    [NotSceneData] public LevelPackInformation? levelPackInformation;
    [NotSceneData] public LevelSubpackInfo? levelSubpackInfo;

    public override void OnTriggerEnter(Collider other)
    {
        // A car put away by the first report may still have a second collider's report queued.
        if (!other.CompareTag("Player") || !other.sceneObject.activeInHierarchy) return;
        levelPackInformation = PlayerData.levelPackInformation;
        levelSubpackInfo = levelPackInformation.CurrentLevelPackInfo.CurrentLevelSubpackInfo;
        var chapter = levelSubpackInfo;
        // A finished mission opens the one after it, never more: a replay of an early mission opens nothing new.
        int opens = Math.Min(PlayerData.missionLevel + 2, chapter.highestLevel);
        if (chapter.currentHighestLevel < opens) chapter.currentHighestLevel = opens;
        PlayerData.instance?.SaveData();

        var gm = GameManager.instance;
        if (gm != null && gm.taskController != null) gm.taskController.CompleteMission();

        if (chapter.highestLevel == PlayerData.missionLevel + 1)
        {
            // The reload during completion replaced the lists, so the pack is looked up afresh.
            var packs = PlayerData.levelPackInformation.levelPackInfo;
            int next = PlayerData.missionPack + 1 < packs.Count ? PlayerData.missionPack + 1 : packs.Count - 1;
            packs[next].isAvailable = true;
            // Saved now: a restart from the win screen reloads the profile and would lose it.
            PlayerData.instance?.SaveData();
        }
    }
}
