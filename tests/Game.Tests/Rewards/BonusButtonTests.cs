/*
 * Places reward buttons built from the game's templates on their own canvases, clicks them by
 * name, plays adverts through RewardsGame and checks the gold. A click only asks for a reward; the
 * payment comes when an advert has been watched to its end. The tests therefore look for requests
 * that pay twice, outlive a closed advert or outlive their button.
 */
using TaigaEngine;
using Xunit;

namespace Game.Tests.Rewards;

public class BonusButtonTests
{
    /// <summary>A bonus button template on a canvas of its own, as a screen would hold it.</summary>
    static T Place<T>(string template, string name) where T : Component
    {
        // Each call makes its own screen and its own RewardText label. The button is renamed
        // because UiTest finds it by that name.
        var screen = new SceneObject("Screen");
        screen.AddComponent<Canvas>();
        var label = new SceneObject("RewardText");
        label.AddComponent<Text>();
        label.transform.SetParent(screen.transform);
        var button = SceneObject.Instantiate(template, screen.transform);
        button.name = name;
        return button.GetComponent<T>()!;
    }

    [Fact]
    public void DoubleReward_PaysTheMissionRewardAgain_Once()
    {
        using var g = new RewardsGame();
        // Starting at 1420 with a reward of 420, one payment gives 1840 and a second would give
        // 2260. The label shows the doubled reward, 840, not the balance.
        PlayerData.Gold = 1420;
        g.StartAds();
        var d = Place<DoubleReward>("Templates/Rewards/DoubleRewardButton", "DoubleButton");
        d.reward = 420;
        d.rewardText = SceneObject.Find("RewardText")!.GetComponent<Text>();
        g.Step();
        // Two clicks subscribe twice; one watched advert still pays once.
        UiTest.ClickOrThrow("DoubleButton");
        UiTest.ClickOrThrow("DoubleButton");
        g.WatchAdvert(5);
        Assert.Equal(1840, PlayerData.Gold);
        Assert.Equal("840", UiTest.GetText("RewardText"));
        Assert.False(d.sceneObject.activeSelf);
        Assert.True(d.giveReward);
        // The next watched advert, from anywhere, pays nothing more.
        g.Wait(1);
        // Shown by the manager with no button clicked, so a subscription left over from the double
        // click would pay here.
        Tarn.Plugins.Ads.TarnAdsManager.Instance!.ShowRewarded();
        g.WatchAdvert(5);
        Assert.Equal(1840, PlayerData.Gold);
    }

    [Fact]
    public void EarnButton_ClickedTwiceBeforeTheAdvertEnds_PaysOnce()
    {
        using var g = new RewardsGame();
        g.StartAds();
        var e = Place<EarnButton>("Templates/Rewards/EarnButton", "Earn");
        e.moneyText = SceneObject.Find("RewardText")!.GetComponent<Text>();
        g.Step();
        UiTest.ClickOrThrow("Earn");
        UiTest.ClickOrThrow("Earn");
        g.WatchAdvert(5);
        // Gold starts at 0 and the template's own reward is 1100, so a double payment would show
        // as 2200.
        Assert.Equal(1100, PlayerData.Gold);
        Assert.Equal("1100", UiTest.GetText("RewardText"));
    }

    /// <summary>
    /// An advert closed early pays nothing and leaves nothing waiting: the next watched advert pays only the
    /// one who asked for it.
    /// </summary>
    [Theory]
    [InlineData("manager", 0)]
    [InlineData("other", 300)]
    [InlineData("same", 1100)]
    public void ClosingEarly_PaysNothing_AndTheNextAdvertPaysOnlyItsOwnButton(string next, int gold)
    {
        using var g = new RewardsGame();
        var ads = g.StartAds();
        Place<EarnButton>("Templates/Rewards/EarnButton", "Earn");
        // A reward of 300 makes the payer visible in the total: in the "other" case a request left
        // by Earn would give 1400 instead of 300.
        Place<EarnButton>("Templates/Rewards/EarnButton", "Other").reward = 300;
        g.Step();
        UiTest.ClickOrThrow("Earn");
        // Just short of the 5 seconds that earn the reward in the other tests.
        g.WatchAdvert(4.9);
        Assert.Equal(0, PlayerData.Gold);
        g.Wait(1);
        if (next == "manager") ads.ShowRewarded();
        else UiTest.ClickOrThrow(next == "same" ? "Earn" : "Other");
        g.WatchAdvert(5);
        Assert.Equal(gold, PlayerData.Gold);
    }

    [Fact]
    public void WithoutAnAdvert_BothButtonsAreOff_AndAGoneButtonIsNeverPaid()
    {
        using var g = new RewardsGame();
        var d = Place<DoubleReward>("Templates/Rewards/DoubleRewardButton", "DoubleButton");
        var e = Place<EarnButton>("Templates/Rewards/EarnButton", "Earn");
        g.Step(2);
        Assert.False(d.earnButton!.interactable);
        Assert.False(e.earnButton!.interactable);
        d.reward = 500;
        // The handlers are called directly because the buttons are not interactable. With no
        // adverts started, these requests must leave nothing behind.
        d.EarnButtonHandler();
        e.EarnButtonHandler();
        // Destroying the screen takes the button under it along.
        SceneObject.Destroy(d.transform.parent!.sceneObject);
        SceneObject.Destroy(e.transform.parent!.sceneObject);
        g.Step();
        // Adverts start only now, after both buttons are gone; a request that survived would add
        // 500 or 1100.
        g.StartAds().ShowRewarded();
        g.WatchAdvert(5);
        Assert.Equal(0, PlayerData.Gold);
    }
}
