using TaigaEngine;
using Tarn.Plugins.Ads;

/// <summary>A button that shows a rewarded advert and pays through <see cref="GiveReward"/> once it was watched.</summary>
public abstract class RewardedAdButton : Component
{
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
    public override void OnDestroyed() => TarnAdsManager.Instance?.ForgetRewarded(this);

    public override void OnFrame()
    {
        if (earnButton != null) earnButton.interactable = TarnAdsManager.IsAvailableRewarded;
    }

    public void EarnButtonHandler()
    {
        // The advert pays this button only, once; a second click while it is open asks for nothing.
        TarnAdsManager.Instance?.ShowRewarded(this, GiveReward);
    }

    public abstract void GiveReward();
}
