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
        skipLevelButton?.onClick.RemoveListener(ShowRewarded);
        skipLevelButton?.onClick.AddListener(ShowRewarded);
    }

    public override void OnDisable() => skipLevelButton?.onClick.RemoveListener(ShowRewarded);

    // A button gone with its scene must not move a later level on.
    public override void OnDestroyed() => TarnAdsManager.Instance?.ForgetRewarded(this);

    // An advert is a long way round for a stray K: ask first.
    void ShowRewarded() => ConfirmPanel.AskOrDo("Skip the mission?\nAn advert plays first.", () => TarnAdsManager.Instance?.ShowRewarded(this, NextLevel));

    /// <summary>Opens what finishing the mission opens (without its reward), then goes on as Next does.</summary>
    public void NextLevel()
    {
        if (MissionUnlock.OpenAfterSelected()) PlayerData.instance?.SaveData();
        GameManager.instance?.NextLevel();
    }
}
