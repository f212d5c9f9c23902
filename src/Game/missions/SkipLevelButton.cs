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

    // An advert is a long way round for a stray K: ask first.
    static void ShowRewarded() => ConfirmPanel.AskOrDo("Skip the mission?\nAn advert plays first.", () => TarnAdsManager.Instance?.ShowRewarded());

    public void NextLevel()
    {
        var chapter = PlayerData.levelPackInformation.CurrentLevelPackInfo.CurrentLevelSubpackInfo;
        // Missions count from 0 and the unlocked count from 1: the highest open mission is count - 1.
        int mission = PlayerData.missionLevel + 1;
        if (mission == chapter.currentHighestLevel && mission < chapter.highestLevel)
        {
            chapter.currentHighestLevel++;
            PlayerData.instance?.SaveData();
        }
        GameManager.instance?.NextLevel();
    }
}
