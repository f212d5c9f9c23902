using System.Globalization;
using TaigaEngine;
using Tarn.Plugins.Ads;

/// <summary>Pays a fixed amount of gold for every rewarded advert watched to the end after a click.</summary>
public class EarnButton : Component
{
    public int reward = 1100;
    public Text? moneyText;
    public Button? earnButton;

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
        PlayerData.Gold += reward;
        if (moneyText != null) moneyText.text = PlayerData.Gold.ToString(CultureInfo.InvariantCulture);
        TarnAdsManager.IncentivizedComplited -= GiveReward;
    }
}
