namespace Tarn.Plugins.DailyReward;

/// <summary>One day of the week: its normal and its extra amount.</summary>
public class DailyRewardElement
{
    public DailyRewardValueInternal value = new() { type = DailyRewardValueType.def };
    public DailyRewardValueInternal extraValue = new() { type = DailyRewardValueType.extra };
}
