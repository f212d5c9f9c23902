using System.Globalization;
using TaigaEngine;

/// <summary>The win screen's bonus: pays the mission reward a second time after a watched rewarded advert, once.</summary>
public class DoubleReward : RewardedAdButton
{
    public int reward;
    public Text? rewardText;
    public bool giveReward;

    public override void GiveReward()
    {
        if (giveReward) return;
        PlayerData.Gold += reward;
        if (rewardText != null) rewardText.text = (2 * reward).ToString(CultureInfo.InvariantCulture);
        giveReward = true;
        sceneObject.SetActive(false);
    }
}
