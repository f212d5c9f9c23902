namespace Tarn.Plugins.Rewards;

/// <summary>Something above the rewards that answers the wheel closing (the garage shows a won discount in its prices).</summary>
public interface IRewardWheelListener
{
    void WheelClosed();
}
