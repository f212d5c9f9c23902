/*
 * Drives TarnAdsManager against a recording ad network to check which calls it makes, in what
 * order, and which static events it raises. Start puts the spy in place, subscribes to the events,
 * instantiates the template and steps one frame, so a test finds the start-up calls already
 * recorded and clears them where only later ones matter. Delays are passed by stepping frames, not
 * by waiting in real time. The last test leaves the spy aside and compares the house adverts'
 * titles with the pack titles in the menu.
 */
using Game.Tests.Rewards;
using TaigaEngine;
using Tarn.Plugins.Ads;
using Xunit;

namespace Game.Tests.Ads;

/// <summary>An ad network that records what it is asked and lets the test send its notifications.</summary>
sealed class SpyNetwork : IAdNetwork
{
    public readonly List<string> Calls = new();
    public bool IsInitialized { get; private set; }
    public event Action? Initialized;
    public AdPlacementEvents Interstitial { get; } = new();
    public AdPlacementEvents Rewarded { get; } = new();
    /// <summary>
    /// Set by a test to make a rewarded ad available; IsReady answers false for interstitials
    /// whatever this holds.
    /// </summary>
    public bool RewardedReady;

    /// <summary>
    /// Records whether the key passes the simulated network's check, not the key itself.
    /// </summary>
    public void SetSdkKey(string key) => Calls.Add(SimulatedAdNetwork.IsValidKey(key) ? "key" : "bad key");
    /// <summary>
    /// Raises Initialized inside the call, with IsInitialized already true, so whatever the manager
    /// does in answer is recorded straight after "init".
    /// </summary>
    public void Initialize()
    {
        Calls.Add("init");
        IsInitialized = true;
        Initialized?.Invoke();
    }
    /// <summary>
    /// Engine time of the latest Load or CreateBanner, from which tests measure the manager's
    /// delays. The other calls leave it alone, so showing a banner does not disturb the reading.
    /// </summary>
    public float LastCallTime;
    public void Load(AdFormat format, string unitId) { Calls.Add($"load {format}"); LastCallTime = Time.time; }
    public bool IsReady(AdFormat format, string unitId) => format == AdFormat.Rewarded && RewardedReady;
    public void Show(AdFormat format, string unitId) => Calls.Add($"show {format}");
    public void CreateBanner(string unitId, BannerPosition position) { Calls.Add($"banner {unitId} {position}"); LastCallTime = Time.time; }
    /// <summary>
    /// Records only whether the colour is white, so a white background reads "background True".
    /// </summary>
    public void SetBannerBackground(string unitId, Color color) => Calls.Add($"background {color == Color.white}");
    public void ShowBanner(string unitId) => Calls.Add("show banner");
    public void DestroyBanner(string unitId) => Calls.Add("destroy banner");
}

public class AdsManagerTests
{
    /// <summary>
    /// The network is set before the template exists, so that the manager's first calls already go
    /// to the spy. The step lets the manager start before the test looks.
    /// </summary>
    static (TarnAdsManager ads, SpyNetwork spy, List<string> events) Start(RewardsGame g)
    {
        var spy = new SpyNetwork();
        TarnAdsManager.Network = spy;
        var events = new List<string>();
        TarnAdsManager.IncentivizedComplited += () => events.Add("completed");
        TarnAdsManager.IncentivizedIncomplited += () => events.Add("incomplete");
        TarnAdsManager.InterstitialCompleted += () => events.Add("interstitial");
        var ads = SceneObject.Instantiate("Templates/Rewards/AdsManager").GetComponent<TarnAdsManager>()!;
        g.Step();
        return (ads, spy, events);
    }

    [Fact]
    public void Start_InitialisesTheNetworkOnce_WithTheKeySetting_AndLoadsBothFormats()
    {
        using var g = new RewardsGame();
        var (_, spy, events) = Start(g);
        Assert.Equal(["key", "init", "load Interstitial", "load Rewarded"], spy.Calls);
        // One interstitial event has arrived before any ad was shown, which is why other tests
        // clear the events first.
        Assert.Equal(["interstitial"], events);
        // The spy reports interstitials as not ready, so this answer does not rest on the
        // network's readiness, while the rewarded one below does.
        Assert.True(TarnAdsManager.IsAvailableInterstitial);
        Assert.False(TarnAdsManager.IsAvailableRewarded);
        spy.RewardedReady = true;
        Assert.True(TarnAdsManager.IsAvailableRewarded);
    }

    [Fact]
    public void Notifications_BecomeEvents_AndEveryFailureOrCloseLoadsAgain()
    {
        using var g = new RewardsGame();
        var (_, spy, events) = Start(g);
        spy.Calls.Clear();
        events.Clear();
        float failedAt = Time.time;
        spy.Rewarded.RaiseLoadFailed("r", 204);
        // The two step counts bracket the three seconds: at 60 frames a second, 170 frames are
        // 2.83 s and 182 are 3.03 s.
        g.Step(170);
        Assert.Empty(spy.Calls);
        g.Step(12);
        Assert.Equal(["load Rewarded"], spy.Calls);
        // The tolerance is a little over one frame (1/60 s is about 0.017), since the retry can
        // only land on a frame.
        Assert.Equal(3f, spy.LastCallTime - failedAt, 0.02f);
        spy.Calls.Clear();
        // Five notifications are sent without a step between them and five loads are expected at
        // once, unlike a failed load, which waits before it is retried.
        spy.Rewarded.RaiseDisplayFailed("r", -1);
        spy.Interstitial.RaiseDisplayFailed("i", -1);
        spy.Rewarded.RaiseReward("r", "coins", 1);
        spy.Rewarded.RaiseHidden("r");
        spy.Interstitial.RaiseHidden("i");
        Assert.Equal(["completed", "incomplete", "interstitial"], events);
        Assert.Equal(5, spy.Calls.Count);
        Assert.All(spy.Calls, c => Assert.StartsWith("load", c, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(AdFormat.Rewarded, 1f)]
    [InlineData(AdFormat.Rewarded, 0f)]
    [InlineData(AdFormat.Interstitial, 0f)]
    public void AFailedLoad_IsRetriedThreeSecondsLater_EvenWhilePaused(AdFormat format, float timeScale)
    {
        using var g = new RewardsGame();
        var (_, spy, _) = Start(g);
        spy.Calls.Clear();
        // At scale 0 Time.time stands still, so the retry has to run on unscaled time, and this
        // test counts frames instead of reading LastCallTime.
        Time.timeScale = timeScale;
        (format == AdFormat.Rewarded ? spy.Rewarded : spy.Interstitial).RaiseLoadFailed("u", 204);
        g.Step(170);
        Assert.Empty(spy.Calls);
        g.Step(12);
        Assert.Equal([$"load {format}"], spy.Calls);
    }

    [Fact]
    public void DebugMode_ShowsTheOverlay_WhoseCloseIsAnInterstitialClose()
    {
        using var g = new RewardsGame();
        var (ads, spy, events) = Start(g);
        events.Clear();
        ads.isDebugAds = true;
        ads.ShowRewarded();
        Assert.True(UiTest.IsShown("AdCanvas"));
        Assert.Equal("Incentivized", UiTest.GetText("FakeMessageText"));
        Assert.DoesNotContain("show Rewarded", spy.Calls);
        // Closing the overlay counts as an interstitial close even though a rewarded ad was asked
        // for, so neither rewarded event is raised.
        UiTest.ClickOrThrow("CloseButton");
        Assert.False(UiTest.IsShown("AdCanvas"));
        Assert.Equal(["interstitial"], events);
    }

    [Fact]
    public void ASecondManager_RemovesItself_AndLeavesTheOverlayAlone()
    {
        using var g = new RewardsGame();
        var (ads, spy, _) = Start(g);
        ads.isDebugAds = true;
        // The overlay is opened before the copy is made, so the test can tell whether the copy's
        // start hides it or changes its text.
        ads.ShowInterstitial();
        var copy = SceneObject.Instantiate("Templates/Rewards/AdsManager");
        g.Step();
        Assert.False(copy);
        Assert.Same(ads, TarnAdsManager.Instance);
        Assert.True(UiTest.IsShown("AdCanvas"));
        Assert.Equal("Interstitial", UiTest.GetText("FakeMessageText"));
        Assert.Equal(1, spy.Calls.Count(c => c == "init"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Banner_ComesTwoSecondsLater_OnWhite_OnlyWhenWanted(bool wanted)
    {
        using var g = new RewardsGame();
        var (ads, spy, _) = Start(g);
        spy.Calls.Clear();
        ads.isNeedBanner = wanted;
        ads.bannerPosition = BannerPosition.TopRight;
        float askedAt = Time.time;
        ads.ShowBanner();
        // At 60 frames a second this is 2.5 s, enough for the two-second delay; when no banner is
        // wanted the list must still be empty.
        g.Step(150);
        Assert.Equal(wanted ? ["banner taiga-banner TopRight", "background True", "show banner"] : [], spy.Calls);
        if (wanted) Assert.Equal(2f, spy.LastCallTime - askedAt, 0.02f);
    }

    [Fact]
    public void MissingOverlayParts_AreReported()
    {
        using var g = new RewardsGame();
        TarnAdsManager.Network = new SpyNetwork();
        using var log = Log.Capture();
        // An object without the overlay's children. The errors are expected as soon as the
        // component is added, without a step.
        new SceneObject("Bare").AddComponent<TarnAdsManager>();
        Assert.True(log.Contains("It seems that the scene doesn't have EventSystem.", LogLevel.Error));
        Assert.True(log.Contains("needs the children AdCanvas", LogLevel.Error));
    }

    [Fact]
    public void PackAdverts_AreTitledAsTheMenuNamesThePacks_EvenAfterARestartFromTheSave()
    {
        using var game = new Game.Tests.Menu.MenuGame().Boot();
        game.Restart();
        var menuTitles = SceneObject.FindComponents<GridTitle>(includeInactive: true).Single().packTitles;
        var adverts = HouseAdverts.Load();
        var packs = PlayerData.levelPackInformation.levelPackInfo;
        // The counts must match first, because the loop below uses the pack's index to read the
        // menu titles.
        Assert.Equal(menuTitles.Length, packs.Count);
        for (int i = 0; i < packs.Count; i++)
            Assert.Contains(adverts, a => a.title == menuTitles[i]);
        // No advert may fall back to a pack's scene name as its title.
        Assert.DoesNotContain(adverts, a => packs.Exists(p => p.SceneName == a.title));
    }
}
