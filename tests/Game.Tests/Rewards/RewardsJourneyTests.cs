/*
 * Plays one long session against a simulated ad network whose clock moves only when the test moves
 * it. Gold is the thread through it: the daily reward adds to the starting sum, the wheel's
 * discount lowers a car's price, and an advert closed early must add nothing. Each stage relies on
 * the state the one before it left, so the order of the clicks matters.
 */
using Game.Tests.Menu;
using TaigaEngine;
using Tarn.Plugins.Ads;
using Tarn.Plugins.DailyReward;
using Tarn.Plugins.Rewards;
using Xunit;

namespace Game.Tests.Rewards;

/// <summary>The rewards as a player meets them, from the first scene through the menu and the garage.</summary>
public class RewardsJourneyTests
{
    [Fact]
    public void ThirdStart_DailyReward_WheelAfterAWatchedAdvert_DiscountedCar_NothingForAnEarlyClose()
    {
        using var game = new MenuGame();
        double adSeconds = 0;
        var ads = new SimulatedAdNetwork(new AdNetworkOptions { InitDelaySeconds = 0, FillDelaySeconds = 1, RewardedSeconds = 5 }, () => adSeconds, new Random(2));
        TarnAdsManager.Network = ads;
        ads.Attach(game.Runtime);
        var today = new DateTime(2026, 6, 1, 12, 0, 0);
        DailyRewardScript.Clock = () => today;
        // A returning player: the profile has been there before.
        Preferences.SetString("NotFirstTime", "NotFirstTime");
        Preferences.SetInt("GoldCurrent", 3000);
        game.Boot();
        Assert.True(UiTest.IsShown("Panel"), "the daily reward panel opens at start");
        game.Click("CollectButton");
        Assert.Equal(3100, PlayerData.Gold);

        // Moves the ad clock, then runs one frame so the network can act on the new time. Frames
        // alone leave this clock where it is, so an advert neither fills nor counts down without a
        // call here.
        void Advance(double s)
        {
            adSeconds += s;
            game.Step();
        }
        Advance(1);
        Advance(1);
        game.OpenGarage();
        var wheel = RewardSpinScript.instance!;
        // A list with the single reward 20 leaves the spin nothing else to land on, so the
        // discount and the prices below can be predicted.
        wheel.spinWheelSetup = new SpinWheelSetup { rewardsList = [new RewardItem(20, 1)], speed = 1, spinDurationMin = 1, spinDurationMax = 1 };
        Assert.True(game.StepUntil(() => UiTest.FindButton("SpinWheelButton")?.IsInteractable() == true, 120));
        game.Click("SpinWheelButton");
        game.Click("SpinButton");
        Advance(5);
        game.Click("AdCloseButton");
        Assert.True(game.StepUntil(() => !SpinWheel.instance!.spinning && RewardSpinUIHandler.Instance!.curDiscount == 20, 400));
        game.Click("CloseWinButton");
        RewardSpinUIHandler.Instance!.closeButton!.Press();
        game.Step();

        var car = PlayerData.carInformation.carInfo[1];
        // The garage's list shows the won discount as soon as the wheel closes.
        var label = MenuGame.Garage.listOfButtons[1].GetComponentInChildren<PointForSearching2>(includeInactive: true)!.GetComponent<Text>()!.text;
        Assert.Equal(RewardSpinUIHandler.CostWithDiscount(car.Priсe, 20).ToString(System.Globalization.CultureInfo.InvariantCulture), label);
        game.Click("Car2Button");
        game.Click("BuyButton");
        Assert.True(car.Bougth);
        Assert.Equal(3100 - RewardSpinUIHandler.CostWithDiscount(car.Priсe, 20), PlayerData.Gold);

        // The menu's earn button pays nothing for an advert closed early.
        int gold = PlayerData.Gold;
        Advance(1);
        Assert.True(game.StepUntil(() => UiTest.FindButton("EarnButton")?.IsInteractable() == true, 60));
        game.Click("EarnButton");
        // Only 3 of the advert's 5 RewardedSeconds pass here, while the wheel's advert above got
        // all 5 before it was closed.
        Advance(3);
        game.Click("AdCloseButton");
        Assert.Equal(gold, PlayerData.Gold);
    }
}
