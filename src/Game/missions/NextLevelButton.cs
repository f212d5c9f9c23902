using TaigaEngine;

/// <summary>The win screen's next-mission button; the chapter's last mission has none.</summary>
public class NextLevelButton : Component
{
    public override void OnEnable()
    {
        var chapter = PlayerData.levelPackInformation.CurrentLevelPackInfo.CurrentLevelSubpackInfo;
        if (PlayerData.missionLevel >= chapter.highestLevel - 1) sceneObject.SetActive(false);
    }
}
