using TaigaEngine;
using Tarn.Plugins.DailyReward;
using Xunit;

namespace Game.Tests.Rewards;

public class DailyRewardPanelTests
{
    static readonly DateTime Today = new(2026, 5, 4, 10, 0, 0);

    /// <summary>The first scene's daily reward with day 3 due (day 3 pays 200, or 600 with the advert).</summary>
    static (DailyRewardScript script, DailyRewardUIHandler panel) StartWithDayThreeDue(RewardsGame g)
    {
        // The clock and the static fields must be set before Instantiate, because the script fixes
        // its today when it is created. Yesterday's date with the claimed flag set makes 4 May the
        // next day in the row, so the count of 3 is kept and due.
        g.Now = Today;
        DailyRewardScript.lastDailyReward = Today.Date.AddDays(-1);
        DailyRewardScript.rewardDaysCount = 3;
        DailyRewardScript.isDailyRewardClaimed = true;
        var o = SceneObject.Instantiate("Templates/Rewards/DailyReward");
        g.Step();
        return (o.GetComponent<DailyRewardScript>()!, DailyRewardUIHandler.instance!);
    }

    [Fact]
    public void DueDay_OpensThePanel_WithTheDaysAmountsAndStars()
    {
        using var g = new RewardsGame();
        var (_, panel) = StartWithDayThreeDue(g);
        Assert.True(UiTest.IsShown("Panel"));
        Assert.Contains("coins", SoundLog.Started);
        Assert.Equal("CONGRATULATIONS, TODAY YOU HAVE WON 200!", UiTest.GetText("SubTitle"));
        Assert.Equal("200", UiTest.GetText("DailyCount"));
        // The button offers only the difference: 600 with the advert less the ordinary 200.
        Assert.Equal("400", UiTest.GetText("GetMoreText"));
        // Day three lights three stars. The parents of the unlit ones must still be active, so all
        // seven days stay visible.
        Assert.Equal([true, true, true, false, false, false, false], panel.stars.Select(s => s.enabled));
        Assert.All(panel.stars, s => Assert.True(s.transform.parent!.sceneObject.activeSelf));
    }

    [Fact]
    public void WatchedAdvert_AddsTheExtra_AndClosingCollectsTheDay()
    {
        using var g = new RewardsGame();
        PlayerData.Gold = 1000;
        g.StartAds();
        StartWithDayThreeDue(g);
        // The panel needs some frames to notice a loaded advert and enable the button, so a tap
        // straight away could miss.
        g.Step(31);
        Assert.True(UiTest.Tap("GetMoreButton"), UiTest.lastError);
        g.WatchAdvert(5);
        // The extra 400 is paid as soon as the advert ends (1000 + 400); the day's own 200 waits
        // for the collect button, which brings 1600.
        Assert.Equal(1400, PlayerData.Gold);
        Assert.Equal("CONGRATULATIONS, TODAY YOU HAVE WON 600!", UiTest.GetText("SubTitle"));
        Assert.Equal("600", UiTest.GetText("DailyCount"));
        Assert.False(UiTest.IsShown("GetMoreButton"));
        // Alone now, the collect button stands in the middle of the window.
        var collect = SceneObject.Find("CollectButton")!;
        Assert.Equal(UiLayout.ScreenRect(collect.transform.parent!.sceneObject).center.X, UiLayout.ScreenRect(collect).center.X, 1f);
        Assert.True(UiTest.Tap("CollectButton"));
        Assert.Equal(1600, PlayerData.Gold);
        Assert.False(UiTest.IsShown("Panel"));
        Assert.Equal(4, DailyRewardScript.rewardDaysCount);
    }

    [Fact]
    public void AdvertClosedEarly_PaysNoExtra()
    {
        using var g = new RewardsGame();
        g.StartAds();
        StartWithDayThreeDue(g);
        g.Step(31);
        UiTest.TapOrThrow("GetMoreButton");
        // Four seconds is too short to earn the reward, where five is enough in the other tests.
        g.WatchAdvert(4);
        Assert.Equal(0, PlayerData.Gold);
        Assert.Equal("200", UiTest.GetText("DailyCount"));
        UiTest.TapOrThrow("CollectButton");
        Assert.Equal(200, PlayerData.Gold);
    }

    [Fact]
    public void WithoutAnAdvert_TheButtonStaysOff_AndOpeningTwiceSubscribesOnce()
    {
        using var g = new RewardsGame();
        var (_, panel) = StartWithDayThreeDue(g);
        // The start has already opened the panel, so this is a second opening. Two subscriptions
        // would pay the extra twice, 800 instead of 400.
        panel.SetActive(true);
        g.Step(120);
        Assert.False(panel.GetMoreButton!.interactable);
        Assert.False(panel.IsSubscribed);
        // The adverts arrive while the panel is open twice over: one subscription, one extra.
        g.StartAds();
        g.Step(31);
        Assert.True(panel.IsSubscribed);
        UiTest.TapOrThrow("GetMoreButton");
        g.WatchAdvert(5);
        Assert.Equal(400, PlayerData.Gold);
    }

    [Fact]
    public void AClosedPanel_TakesNothingFromALaterAdvert()
    {
        using var g = new RewardsGame();
        StartWithDayThreeDue(g);
        UiTest.TapOrThrow("CollectButton");
        Assert.Equal(200, PlayerData.Gold);
        // Adverts arrive after the panel closed; one watched for something else pays only its own reward.
        g.StartAds().ShowRewarded();
        g.Step(31);
        g.WatchAdvert(5);
        Assert.Equal(200, PlayerData.Gold);
    }

    [Fact]
    public void ClaimButton_DoesNothing_WhenTodayIsCollected()
    {
        using var g = new RewardsGame();
        var (_, panel) = StartWithDayThreeDue(g);
        UiTest.TapOrThrow("CollectButton");
        // Called directly because the panel is closed and its button can't be tapped. The day is
        // already collected, so gold stays at 200.
        panel.OnClaimClick();
        Assert.False(UiTest.IsShown("Panel"));
        Assert.Equal(200, PlayerData.Gold);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DebugPanel_OnlyInDevelopmentBuilds(bool dev)
    {
        using var g = new RewardsGame(dev);
        var (script, panel) = StartWithDayThreeDue(g);
        Assert.Equal(dev, panel.debugPanel!.activeSelf);
        var today = script.now;
        // Called directly in both builds, so the handler itself must refuse outside development,
        // not just the hidden debug panel.
        panel.OnAddDayClick();
        Assert.Equal(dev ? today.AddDays(1) : today, script.now);
    }

    // The development build's +1 DAY with the panel closed shows the day it reaches, and the week goes on from the
    // day that was collected; +1 HOUR on the same day opens nothing and keeps the week.
    [Theory]
    [InlineData(true, 1, true)]   // the next day after collecting day 3: day 4 opens
    [InlineData(false, 1, false)] // an hour on the same day: nothing is due
    [InlineData(true, 2, true)]   // a second press (an hour) with the panel shown: the week does not start over
    public void DebugDayButtons_ShowTheDueDay_WithThePanelClosed(bool addDay, int presses, bool shown)
    {
        using var g = new RewardsGame(dev: true);
        var (_, panel) = StartWithDayThreeDue(g);
        UiTest.TapOrThrow("CollectButton");
        Assert.False(UiTest.IsShown("Panel"));
        for (int i = 0; i < presses; i++)
        {
            if (addDay && i == 0) panel.OnAddDayClick(); else panel.OnAddHourClick();
            g.Step();
        }
        Assert.Equal(shown, UiTest.IsShown("Panel"));
        Assert.Equal(4, DailyRewardScript.rewardDaysCount);
        if (!shown) return;
        Assert.Equal([true, true, true, true, false, false, false], panel.stars.Select(s => s.enabled));
        UiTest.TapOrThrow("CollectButton");
        Assert.Equal(5, DailyRewardScript.rewardDaysCount);
    }
}
