using System.Collections;
using TaigaEngine;
using Tarn.Plugins.Ads;

namespace Tarn.Plugins.Rewards;

/// <summary>The reward wheel's controller: holds the setup and enables the spin buttons once a rewarded advert is ready.</summary>
public class RewardSpinScript : Component
{
    public RewardSpinUIHandler? rewardSpinUIHandler;
    public SpinWheelSetup? spinWheelSetup;
    public float delayCheck = 1f;
    public int itemNumber;
    static RewardSpinScript? _instance { get => RunRegistry.Instance<RewardSpinScript>(); set => RunRegistry.SetInstance(value); }

    public bool AdsAvailable => TarnAdsManager.IsAvailableRewarded;

    public int Money
    {
        get => PlayerData.Gold;
        set => PlayerData.Gold = value;
    }

    /// <summary>
    /// Looks up the prize of the field in itemNumber. Without a setup it is 0, which the panel
    /// shows as a loss.
    /// </summary>
    public int rewardCount => spinWheelSetup?.GetReward(itemNumber) ?? 0;

    public static RewardSpinScript? instance
    {
        get
        {
            if (_instance == null) _instance = SceneObject.FindComponent<RewardSpinScript>();
            return _instance;
        }
    }

    public override void OnFirstFrame()
    {
        if (rewardSpinUIHandler != null)
        {
            RewardSpinUIHandler.Instance = rewardSpinUIHandler;
            rewardSpinUIHandler.Init();
        }
        StartCheckAds();
    }

    public void StartCheckAds() => StartSequence(CheckAds());

    IEnumerator CheckAds()
    {
        while (true)
        {
            bool available = AdsAvailable;
            yield return new WaitSeconds(delayCheck);
            if (available) break;
        }
        if (rewardSpinUIHandler != null)
        {
            // A check started before a spin or an advert must not arm the spin button during it; the spin's end checks again.
            bool spinFree = rewardSpinUIHandler.CanSpin;
            foreach (var b in rewardSpinUIHandler.spinWheelBtns)
                if (b != null) b.interactable = true;
            if (rewardSpinUIHandler.spinBtn != null && spinFree) rewardSpinUIHandler.spinBtn.interactable = true;
        }
        else Log.Error("The reward wheel has no interface controller");
        yield return null;
    }

    /// <summary>The wheel's prize is a discount, not gold; it is kept until a car is bought with it.</summary>
    public void AddMoney(int count)
    {
        int held = WheelDiscount.Percent;
        WheelDiscount.Win(count);
        if (count <= 0) Log.Info("Reward wheel: nothing won");
        else if (count > held) Log.Info("Reward wheel: {0}% discount won on the next car", count);
        else Log.Info("Reward wheel: {0}% discount won; the {1}% discount held already is kept", count, held);
    }

    public void ApplyReward() { }
}
