using TaigaEngine;
using Tarn.Plugins.Ads;

/// <summary>Skips the mission once a rewarded advert has been watched to the end.</summary>
public class SkipLevelButton : Component
{
    public Button? skipLevelButton;

    public override void OnFirstFrame() => skipLevelButton = GetComponent<Button>();

    public override void OnFrame()
    {
        if (skipLevelButton != null) skipLevelButton.interactable = TarnAdsManager.IsAvailableRewarded;
    }

    public override void OnEnable()
    {
        skipLevelButton ??= GetComponent<Button>();
        skipLevelButton?.onClick.AddListener(ShowRewarded);
        TarnAdsManager.IncentivizedComplited += NextLevel;
    }

    public override void OnDisable() => TarnAdsManager.IncentivizedComplited -= NextLevel;

    // A button gone with its scene must not move a later level on.
    public override void OnDestroyed() => TarnAdsManager.IncentivizedComplited -= NextLevel;

    static void ShowRewarded() => TarnAdsManager.Instance?.ShowRewarded();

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
