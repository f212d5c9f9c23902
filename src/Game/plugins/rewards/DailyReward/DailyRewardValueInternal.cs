namespace Tarn.Plugins.DailyReward;

/// <summary>An amount of gold of one kind.</summary>
public class DailyRewardValueInternal
{
    public DailyRewardValueType type;
    public int value;
}
