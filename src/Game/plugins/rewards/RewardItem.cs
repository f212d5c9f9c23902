namespace Tarn.Plugins.Rewards;

/// <summary>One field of the reward wheel: the prize (a discount in percent, 0 loses) and its weight.</summary>
public class RewardItem
{
    public int count;
    public int chance;

    public RewardItem() { }

    public RewardItem(int count, int chance)
    {
        this.count = count;
        this.chance = chance;
    }
}
