using System.Globalization;
using TaigaEngine;

/// <summary>Pays a fixed amount of gold for every rewarded advert watched to the end after a click.</summary>
public class EarnButton : RewardedAdButton
{
    public int reward = 1100;
    public Text? moneyText;

    public override void GiveReward()
    {
        PlayerData.Gold += reward;
        if (moneyText != null) moneyText.text = PlayerData.Gold.ToString(CultureInfo.InvariantCulture);
    }
}
