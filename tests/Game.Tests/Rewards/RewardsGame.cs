using TaigaEngine;
using Tarn.Plugins.Ads;
using Tarn.Plugins.DailyReward;
using Tarn.Plugins.Rewards;

namespace Game.Tests.Rewards;

/// <summary>
/// A headless game with clocks the test moves: the local date the daily reward sees, and the seconds the ad
/// network fills and counts down by. The network is the simulated one, advanced every frame.
/// </summary>
public sealed class RewardsGame : IDisposable
{
    public TestGame Game { get; }
    public DateTime Now { get; set; } = new(2026, 5, 4, 9, 0, 0);
    public double AdSeconds { get; set; }
    public SimulatedAdNetwork Ads { get; }

    public RewardsGame(bool dev = false, double failureRate = 0)
    {
        Game = new TestGame(dev);
        DailyRewardScript.Clock = () => Now;
        SpinWheelSetup.random = new Random(3);
        SpinWheel.random = new Random(4);
        Ads = new SimulatedAdNetwork(new AdNetworkOptions
        {
            InitDelaySeconds = 0,
            FillDelaySeconds = 1,
            FailureRate = failureRate,
            RewardedSeconds = 5,
            InterstitialSeconds = 3,
            Adverts = [new HouseAdvert("UAZ", "In the garage")],
        }, () => AdSeconds, new Random(5));
        TarnAdsManager.Network = Ads;
        Ads.Attach(Game.Runtime);
    }

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Moves the ad clock on and runs a frame.</summary>
    public void Wait(double seconds)
    {
        AdSeconds += seconds;
        Step();
    }

    /// <summary>The advertising manager as the first scene has it, with a rewarded advert loaded.</summary>
    public TarnAdsManager StartAds(bool debug = false)
    {
        var ads = SceneObject.Instantiate("Templates/Rewards/AdsManager").GetComponent<TarnAdsManager>()!;
        ads.isDebugAds = debug;
        Step(2);
        Wait(1);
        return ads;
    }

    /// <summary>Watches the advert on screen for some seconds, then presses its close button.</summary>
    public void WatchAdvert(double seconds)
    {
        Wait(seconds);
        if (!UiTest.Tap("AdCloseButton")) throw new InvalidOperationException(UiTest.lastError);
        Step();
    }

    public void Dispose() => Game.Dispose();
}
