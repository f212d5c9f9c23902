namespace Tarn.Plugins.DailyReward;

public enum DailyRewardValueType
{
    /// <summary>The normal daily amount.</summary>
    def = 0,
    /// <summary>The additional amount offered for a watched rewarded advert.</summary>
    extra = 1,
}
