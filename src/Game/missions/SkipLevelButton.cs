using TaigaEngine;

/// <summary>
/// Skips the mission. The skip is meant to be paid for by watching an advert; until the game has an advertising
/// manager the button skips at once, as if the advert had been watched.
/// </summary>
public class SkipLevelButton : Component
{
    public Button? skipLevelButton;

    public override void OnFirstFrame() => skipLevelButton = GetComponent<Button>();

    public override void OnEnable()
    {
        skipLevelButton ??= GetComponent<Button>();
        skipLevelButton?.onClick.AddListener(NextLevel);
    }

    public override void OnDisable() => skipLevelButton?.onClick.RemoveListener(NextLevel);

    public void NextLevel()
    {
        var chapter = PlayerData.levelPackInformation.CurrentLevelPackInfo.CurrentLevelSubpackInfo;
        int level = PlayerData.missionLevel;
        if (level == chapter.currentHighestLevel && level < chapter.highestLevel)
        {
            chapter.currentHighestLevel++;
            PlayerData.instance?.SaveData();
        }
        GameManager.instance?.NextLevel();
    }
}
