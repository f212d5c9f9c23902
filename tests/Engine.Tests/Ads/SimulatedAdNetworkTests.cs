/*
 * Drives a simulated advert network through start-up, loading, showing and closing on a clock that
 * the tests move by hand. Network builds it with short fixed delays and writes its events as short
 * strings into one shared list, and the tests compare that list in order. Advance adds seconds to
 * the clock and then ticks the network, which is when due work is reported. A network needs a key,
 * then Initialize, then its delay before a load can fill, and ReadyNetwork goes through those
 * steps for the tests that start from a filled advert.
 */
using TaigaEngine;
using Xunit;

namespace Engine.Tests.Ads;

public class SimulatedAdNetworkTests
{
    /// <summary>
    /// A key the network accepts, 86 characters long: 40 lower-case letters, 40 capitals, then six
    /// that bring in digits, hyphens and an underscore.
    /// </summary>
    public static readonly string Key = new string('a', 40) + new string('Z', 40) + "0-9_x-";

    /// <summary>
    /// The network's clock in seconds. xUnit makes a new instance of the class for each test case,
    /// so the clock and the event list start fresh.
    /// </summary>
    double now;
    readonly List<string> events = new();

    SimulatedAdNetwork Network(double failureRate = 0)
    {
        // The lambda reads the field at each call, so a later Advance is seen by the network. The
        // fixed seed makes runs repeatable, and a failure rate of 0 or 1 takes chance out of the
        // outcome.
        var n = new SimulatedAdNetwork(new AdNetworkOptions { InitDelaySeconds = 1, FillDelaySeconds = 2, FailureRate = failureRate, RewardedSeconds = 5, InterstitialSeconds = 3 },
            () => now, new Random(1));
        foreach (var (f, e) in new[] { ("I", n.Interstitial), ("R", n.Rewarded) })
        {
            e.Loaded += u => events.Add($"{f} loaded {u}");
            e.LoadFailed += (u, c) => events.Add($"{f} load failed {c}");
            e.DisplayFailed += (u, c) => events.Add($"{f} display failed {c}");
            e.Displayed += u => events.Add($"{f} displayed");
            e.Hidden += u => events.Add($"{f} hidden");
            e.RewardReceived += (u, l, a) => events.Add($"{f} reward");
        }
        n.Initialized += () => events.Add("initialised");
        return n;
    }

    void Advance(SimulatedAdNetwork n, double seconds)
    {
        now += seconds;
        n.Tick();
    }

    /// <summary>
    /// Leaves the clock at 3 seconds, 1 for start-up and 2 for the fill, and clears the events so
    /// that a test lists only what it causes itself.
    /// </summary>
    SimulatedAdNetwork ReadyNetwork(AdFormat format)
    {
        var n = Network();
        n.SetSdkKey(Key);
        n.Initialize();
        Advance(n, 1);
        n.Load(format, "unit");
        Advance(n, 2);
        Assert.True(n.IsReady(format, "unit"));
        events.Clear();
        return n;
    }

    /// <summary>
    /// Checks just before and at each deadline: start-up is due at 1 second, and the load asked for
    /// then is due at 3, so 2.9 is too early. The unit is filled for the format that was loaded and
    /// not for the other.
    /// </summary>
    [Fact]
    public void Initialise_ThenLoad_FillsAfterTheDelay()
    {
        var n = Network();
        n.SetSdkKey(Key);
        n.Initialize();
        Advance(n, 0.9);
        Assert.False(n.IsInitialized);
        Advance(n, 0.1);
        Assert.True(n.IsInitialized);
        n.Load(AdFormat.Rewarded, "r1");
        Advance(n, 1.9);
        Assert.False(n.IsReady(AdFormat.Rewarded, "r1"));
        Advance(n, 0.1);
        Assert.True(n.IsReady(AdFormat.Rewarded, "r1"));
        Assert.False(n.IsReady(AdFormat.Interstitial, "r1"));
        Assert.Equal(["initialised", "R loaded r1"], events);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("short")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa!")]
    public void BadKey_NeverInitialises_AndIsNotLogged(string? key)
    {
        var n = Network();
        // Capture starts before the key is handed over, so a message written by SetSdkKey would be
        // caught as well as one from Initialize.
        using var log = Log.Capture();
        if (key != null) n.SetSdkKey(key);
        n.Initialize();
        Advance(n, 10);
        Assert.False(n.IsInitialized);
        Assert.True(log.Contains("key is missing or malformed", LogLevel.Error));
        if (key != null) Assert.False(log.Contains(key));
    }

    /// <summary>
    /// The first load comes before Initialize and fails with -1 on the next tick, with no fill
    /// delay. The two later ones wait 2 seconds each and fail with 204, which shows that a failed
    /// load does not block the next for the same unit.
    /// </summary>
    [Fact]
    public void FailingLoads_ReportNoFill_AndCanBeRetried()
    {
        var n = Network(failureRate: 1);
        n.SetSdkKey(Key);
        n.Load(AdFormat.Interstitial, "i");
        Advance(n, 0);
        n.Initialize();
        Advance(n, 1);
        n.Load(AdFormat.Interstitial, "i");
        Advance(n, 2);
        n.Load(AdFormat.Interstitial, "i");
        Advance(n, 2);
        Assert.Equal(["I load failed -1", "initialised", "I load failed 204", "I load failed 204"], events);
        Assert.False(n.IsReady(AdFormat.Interstitial, "i"));
    }

    /// <summary>
    /// A rewarded advert can be closed at any moment, even after 0 seconds, but pays only once its
    /// 5 seconds have run: 4.9 gives no reward. The reward is reported before the advert is hidden.
    /// </summary>
    [Theory]
    [InlineData(5.0, true)]
    [InlineData(4.9, false)]
    [InlineData(0.0, false)]
    public void Rewarded_PaysOnlyWhenWatchedToTheEnd(double watched, bool paid)
    {
        var n = ReadyNetwork(AdFormat.Rewarded);
        n.Show(AdFormat.Rewarded, "unit");
        var show = n.Showing!;
        // Showing uses up the loaded advert, so the unit has to be loaded again before another
        // show.
        Assert.False(n.IsReady(AdFormat.Rewarded, "unit"));
        Advance(n, watched);
        Assert.True(show.CanClose);
        Assert.True(show.Close());
        Assert.Null(n.Showing);
        Assert.Equal(paid ? ["R displayed", "R reward", "R hidden"] : ["R displayed", "R hidden"], events);
        // A second Close on the same show reports false and adds no event.
        Assert.False(show.Close());
    }

    /// <summary>
    /// Unlike a rewarded advert, this one refuses to close early: after 2.5 of its 3 seconds, 0.5
    /// remain and Close returns false.
    /// </summary>
    [Fact]
    public void Interstitial_ClosesOnlyAfterItsCountdown()
    {
        var n = ReadyNetwork(AdFormat.Interstitial);
        n.Show(AdFormat.Interstitial, "unit");
        Advance(n, 2.5);
        Assert.Equal(0.5, n.Showing!.Remaining, 6);
        Assert.False(n.Showing.Close());
        Advance(n, 0.5);
        Assert.True(n.Showing.Close());
        Assert.Equal(["I displayed", "I hidden"], events);
    }

    /// <summary>
    /// Show raises nothing itself; the outcome waits for a tick, and advancing by 0 is enough. An
    /// unfilled format gives -5601, and a second show while the first is still up gives -23.
    /// </summary>
    [Fact]
    public void ShowingWithoutAnAd_FailsToDisplayOnTheNextTick()
    {
        var n = ReadyNetwork(AdFormat.Rewarded);
        n.Show(AdFormat.Interstitial, "unit");
        Assert.Empty(events);
        Advance(n, 0);
        n.Show(AdFormat.Rewarded, "unit");
        n.Show(AdFormat.Rewarded, "unit");
        Advance(n, 0);
        Assert.Equal(["I display failed -5601", "R displayed", "R display failed -23"], events);
    }

    [Fact]
    public void Settings_GiveTheTimings_AndAnOutOfRangeRateKeepsTheDefault()
    {
        // Settings belong to a run.
        using var run = RunContext.Start(new LaunchOptions { Headless = true }, GameDefinition.None);
        Settings.Set("ads.fillDelaySeconds", System.Text.Json.Nodes.JsonNode.Parse("4.5"));
        Settings.Set("ads.failureRate", System.Text.Json.Nodes.JsonNode.Parse("2"));
        using var log = Log.Capture();
        var o = AdNetworkOptions.FromSettings();
        // The options were read before this reload, so the asserts on them see the values set
        // above, while the key below is read after it.
        Settings.Load(null);
        Assert.Equal(4.5, o.FillDelaySeconds);
        Assert.Equal(0, o.FailureRate);
        Assert.True(log.Contains("ads.failureRate", LogLevel.Warning));
        Assert.True(SimulatedAdNetwork.IsValidKey(Settings.GetString("ads.sdkKey", "")));
    }

    /// <summary>
    /// Writes down each presenter call in order, so that a repeated or missing call shows up in the
    /// comparison.
    /// </summary>
    sealed class Recorder : IAdPresenter
    {
        public readonly List<string> Calls = new();
        public void Present(AdShow show) => Calls.Add("present " + show.Format);
        public void Dismiss(AdShow show) => Calls.Add("dismiss " + show.Format);
        public void ShowBanner(BannerView b) => Calls.Add($"banner {b.Position} {b.Background}");
        public void HideBanner(BannerView b) => Calls.Add("hide banner");
    }

    [Fact]
    public void Presenter_SeesAdvertsAndTheBanner()
    {
        var n = ReadyNetwork(AdFormat.Rewarded);
        var p = new Recorder();
        n.Presenter = p;
        n.Show(AdFormat.Rewarded, "unit");
        n.Showing!.Close();
        n.CreateBanner("b", BannerPosition.TopRight);
        n.SetBannerBackground("b", Color.white);
        n.ShowBanner("b");
        // Showing a visible banner again, or destroying one that is gone, must not reach the
        // presenter twice.
        n.ShowBanner("b");
        n.DestroyBanner("b");
        n.DestroyBanner("b");
        Assert.Equal(["present Rewarded", "dismiss Rewarded", $"banner TopRight {Color.white}", "hide banner"], p.Calls);
    }
}
