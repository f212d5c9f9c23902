using System.Globalization;
using TaigaEngine;
using Tarn.Plugins.Ads;

/// <summary>The win screen's bonus: pays the mission reward a second time after a watched rewarded advert, once.</summary>
public class DoubleReward : Component
{
    public Button? earnButton;
    public int reward;
    public Text? rewardText;
    public bool giveReward;

    public override void OnEnable()
    {
        if (earnButton == null) earnButton = GetComponent<Button>();
        if (earnButton == null) return;
        earnButton.onClick.RemoveAllListeners();
        earnButton.onClick.AddListener(EarnButtonHandler);
    }

    public override void OnDisable() => earnButton?.onClick.RemoveAllListeners();

    // A button gone with its scene must not be paid by a later advert.
    public override void OnDestroyed() => TarnAdsManager.IncentivizedComplited -= GiveReward;

    public override void OnFrame()
    {
        if (earnButton != null) earnButton.interactable = TarnAdsManager.IsAvailableRewarded;
    }

    public void EarnButtonHandler()
    {
        TarnAdsManager.IncentivizedComplited += GiveReward;
        TarnAdsManager.Instance?.ShowRewarded();
    }

    public void GiveReward()
    {
        if (giveReward) return;
        PlayerData.Gold += reward;
        TarnAdsManager.IncentivizedComplited -= GiveReward;
        if (rewardText != null) rewardText.text = (2 * reward).ToString(CultureInfo.InvariantCulture);
        giveReward = true;
        sceneObject.SetActive(false);
    }
}
