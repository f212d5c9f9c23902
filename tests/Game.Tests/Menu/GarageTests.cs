/*
 * Drives the garage screen through button clicks and a few direct calls, then checks prices,
 * purchases, the car in use and the start of a level. Button names count from one and the car list
 * from zero, so Car2Button shows Cars[1]. Profile, gold and car data are reached through static
 * members, so every test boots its own MenuGame. Tests that care about what is saved call Restart
 * and read the state again afterwards.
 */
using Tarn.Plugins.Rewards;
using TaigaEngine;
using Xunit;
using static Game.Tests.Menu.MenuGame;

namespace Game.Tests.Menu;

public class GarageTests
{
    /// <summary>
    /// Looked up again on every use, so after a Restart it reads the list in force then and not one
    /// held from before.
    /// </summary>
    static List<CarInfo> Cars => PlayerData.carInformation.carInfo;

    /// <summary>
    /// Finds the label through its marker component, inactive children included, so a hidden label
    /// can be read too. The index is the zero-based car number.
    /// </summary>
    static string LabelOf(int car) =>
        Garage.listOfButtons[car].GetComponentInChildren<PointForSearching2>(includeInactive: true)!.GetComponent<Text>()!.text;

    /// <summary>
    /// The list has ten cars, so 9 + 1 comes round to 0. The step of -11 from 0 checks a full turn
    /// and more: adding ten once would still leave -1, while the expected result is 9.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 9)]
    [InlineData(9, 1, 0)]
    [InlineData(3, 1, 4)]
    [InlineData(0, -11, 9)]
    public void Swype_WrapsAtBothEnds(int from, int dir, int expected)
    {
        using var game = new MenuGame().Boot();
        var garage = game.OpenGarage();
        garage.CarButton(from);
        garage.Swype(dir);
        Assert.Equal(expected, garage.numberCar);
        // Only looking: the car in use is still the first one.
        Assert.True(Cars[0].current);
        Assert.Equal(1, Cars.Count(c => c.current));
    }

    [Fact]
    public void Buying_WithExactlyEnoughGold_LeavesZero_AndMarksLabelsAndUpgrade()
    {
        using var game = new MenuGame().Boot();
        var garage = game.OpenGarage();
        game.Click("Car2Button");
        Assert.False(Shown("GoButton"));
        Assert.True(Shown("BuyButton"));
        Assert.False(Shown("UpgradeButton"));
        Assert.Equal("1500", LabelOf(1));

        // Two raises are expected below: one from the test's own assignment to Gold and one from
        // the purchase. The handler is removed before the asserts because the event is static and
        // would otherwise keep calling it.
        int raised = 0;
        void Count() => raised++;
        PlayerData.OnGoldChanged += Count;
        PlayerData.Gold = Cars[1].Priсe;
        game.Click("BuyButton");
        PlayerData.OnGoldChanged -= Count;

        Assert.Equal(0, PlayerData.Gold);
        Assert.True(Cars[1].Bougth);
        Assert.Equal(2, raised);
        Assert.Equal("IN USE", LabelOf(1));
        Assert.Equal("USE", LabelOf(0));
        Assert.True(Shown("GoButton"));
        Assert.False(Shown("BuyButton"));
        Assert.Equal("0", TextOf("GoldText"));
        // The upgrade button sits beside the bought car's own button.
        var upgrade = SceneObject.Find("UpgradeButton")!;
        Assert.True(upgrade.activeInHierarchy);
        Assert.Same(garage.listOfButtons[1].transform, upgrade.transform.parent!.parent);
    }

    [Fact]
    public void Buying_WithTooLittleGold_ChangesNothing()
    {
        using var game = new MenuGame().Boot();
        game.OpenGarage();
        game.Click("Car3Button");
        // One coin short, the closest balance that must still be refused; the exact price is
        // covered by the test above.
        PlayerData.Gold = Cars[2].Priсe - 1;
        game.Click("BuyButton");
        Assert.Equal(Cars[2].Priсe - 1, PlayerData.Gold);
        Assert.False(Cars[2].Bougth);
        Assert.Equal("You do not have enough money", TextOf("StatusLine"));

        // Gold earned meanwhile (the advert button, whose close drops the focus): the refusal goes, and the focus
        // given back lands on this car's Buy, not on the first car in the list.
        EventSystem.current!.SetSelectedGameObject(null);
        // The balance was one below the price, so this addition makes the car affordable.
        PlayerData.Gold += 1100;
        game.Step();
        Assert.Equal("If you want, you can buy this car.", TextOf("StatusLine"));
        Assert.Equal("BuyButton", EventSystem.current.currentSelectedGameObject?.name);
        Assert.Equal(2, Garage.numberCar);
    }

    /// <summary>
    /// Zero and negative percentages leave the price alone. 20 percent off 12000 is 9600; 15
    /// percent off 999 is 849.15 and is charged as 850, so a fraction is rounded up in the price to
    /// pay.
    /// </summary>
    [Theory]
    [InlineData(0, 12000, "12000", 12000)]
    [InlineData(-5, 12000, "12000", 12000)]
    [InlineData(20, 12000, "9600", 9600)]
    [InlineData(15, 999, "850", 850)]
    public void Discount_LabelsAndChargesThePriceToPay_AndTheBuyUsesItUp(int discount, int price, string label, int charged)
    {
        using var game = new MenuGame().Boot();
        var garage = game.OpenGarage();
        RewardSpinUIHandler.Instance!.curDiscount = discount;
        Cars[6].Priсe = price;
        // The discount was set directly on the wheel's handler, so the labels are refreshed by
        // this call before they are read.
        garage.UpdateTextArea(false, -1);
        Assert.Equal(label, LabelOf(6));

        // Exactly the discounted price: the purchase must succeed and leave zero, which proves
        // that the sum charged matches the one on the label.
        PlayerData.Gold = charged;
        game.Click("Car7Button");
        Assert.Equal(charged == price ? $"Price: {price} gold" : $"Price: {charged} gold (was {price})", TextOf("BuyText"));
        game.Click("BuyButton");
        Assert.True(Cars[6].Bougth);
        Assert.Equal(0, PlayerData.Gold);
        // The purchase spends the discount, so the next car is back at full price.
        Assert.Equal(0, WheelDiscount.Percent);
    }

    [Fact]
    public void WheelDiscount_OutlivesARestart_AndABetterPrize_UntilACarIsBought()
    {
        using var game = new MenuGame().Boot();
        game.OpenGarage();
        var wheel = RewardSpinScript.instance!;
        // The argument ends up as a discount in percent, not as gold: 15 is stored under
        // WheelDiscount and turns the 1500 label into 1275.
        wheel.AddMoney(15);
        // A smaller prize or a losing field leaves the discount won before.
        wheel.AddMoney(5);
        wheel.AddMoney(0);
        game.Restart();
        // The panel with the collect button may be open after a restart, so it is dismissed when
        // shown, before the garage is opened.
        if (Shown("Panel")) game.Click("CollectButton");
        game.OpenGarage();
        Assert.Equal(15, Preferences.GetInt("WheelDiscount"));
        Assert.Equal("1275", LabelOf(1));
        PlayerData.Gold = 1275;
        game.Click("Car2Button");
        game.Click("BuyButton");
        Assert.Equal(0, PlayerData.Gold);

        // A second restart shows that the spent discount is gone from the stored settings too, and
        // not just from the running game.
        game.Restart();
        if (Shown("Panel")) game.Click("CollectButton");
        game.OpenGarage();
        Assert.Equal(Cars[2].Priсe.ToString(System.Globalization.CultureInfo.InvariantCulture), LabelOf(2));
        Assert.Equal(0, WheelDiscount.Percent);
    }

    /// <summary>
    /// Both values lie outside a sensible percentage, one above 100 and one below zero. The price
    /// must stay at 1500 and the stored value must be reset to 0.
    /// </summary>
    [Theory]
    [InlineData(250)]
    [InlineData(-30)]
    public void ADamagedStoredDiscount_IsDropped_WithAWarning(int stored)
    {
        using var game = new MenuGame().Boot();
        Preferences.SetInt("WheelDiscount", stored);
        // Capturing starts before the garage opens, because the warning is expected during that
        // step.
        using var log = Log.Capture();
        game.OpenGarage();
        Assert.Equal("1500", LabelOf(1));
        Assert.True(log.Contains("wheel discount", LogLevel.Warning));
        Assert.Equal(0, Preferences.GetInt("WheelDiscount"));
    }

    [Fact]
    public void ShowingAnUnboughtCar_LeavesTheCarInUse_InTheSavedProfile()
    {
        using var game = new MenuGame().Boot();
        game.OpenGarage();
        game.Click("Car5Button");
        Assert.True(Shown("BuyButton"));
        // The restart makes the checks below read the saved profile instead of what browsing left
        // in memory.
        game.Restart();
        Assert.Equal(0, Cars.FindIndex(c => c.current));
        Assert.Equal(0, PlayerData.instance!.currentCar);
        Assert.Equal(0, Garage.numberCar);

        // A profile saved while browsing still chose the car by its number: the garage opens on the car in use.
        PlayerData.instance.currentCar = 4;
        // Saves a car number that disagrees with the current flag; after the restart the flag must
        // win, so the garage opens on car 0 and not on car 4.
        PlayerData.instance.SaveData();
        game.Restart();
        Assert.Equal(0, Garage.numberCar);
        Assert.True(Cars[0].current);
    }

    [Fact]
    public void TheCarInUse_ChangesOnABuyOrOnGo_NotOnBrowsing()
    {
        using var game = new MenuGame().Boot();
        game.OpenGarage();
        // Buying Car2 leaves two owned cars, which the second half needs: browsing to an owned car
        // can then be told apart from taking it with GO!.
        PlayerData.Gold = Cars[1].Priсe;
        game.Click("Car2Button");
        game.Click("BuyButton");
        Assert.True(Cars[1].current);
        Assert.Equal("IN USE", LabelOf(1));
        Assert.Equal("USE", LabelOf(0));

        game.Click("Car1Button");
        Assert.True(Cars[1].current, "showing a bought car does not take it");
        Assert.Equal("You own this car: GO! drives it.", TextOf("StatusLine"));
        Assert.Equal("IN USE", LabelOf(1));
        game.Click("GoButton");
        Assert.True(Cars[0].current);
        Assert.Equal(1, Cars.Count(c => c.current));
        Assert.Equal(0, PlayerData.instance!.currentCar);
    }

    [Fact]
    public void ALevel_StartsWithABoughtCar_WhenAnUnboughtOneIsMarkedInUse()
    {
        using var game = new MenuGame().Boot();
        // As an older profile left it: the car last looked at, never bought, marked as the one in use.
        foreach (var c in Cars) c.current = false;
        Cars[4].current = true;
        using var log = Log.Capture();
        // Starts the level without going through the garage, so the ownership check has to hold on
        // this path as well.
        LevelStarter.StartSelected();
        Assert.True(game.StepUntil(() => GameManager.instance?.playerCar != null, 600), "the level never started");
        // The first car replaces the unbought one, both in the level and as the current car in the
        // profile.
        Assert.Equal(Cars[0].type, GameManager.instance!.playerCar!.type);
        Assert.True(Cars[0].current);
        Assert.True(log.Contains("is not bought", LogLevel.Warning));
    }

    [Fact]
    public void Cheat_OnlyInADevelopmentBuild_AddsTenThousand_AndRaisesTheGoldEvent()
    {
        // Scoped so that the release game is disposed before the development one boots, since both
        // work on the same static state.
        using (var release = new MenuGame().Boot())
        {
            release.OpenGarage();
            Assert.False(Shown("CheatButton"));
        }
        using var game = new MenuGame(dev: true).Boot();
        game.OpenGarage();
        int raised = 0;
        void Count() => raised++;
        PlayerData.OnGoldChanged += Count;
        game.Click("CheatButton");
        PlayerData.OnGoldChanged -= Count;
        // 100500 is the balance before the click, and the cheat adds 10000 in a single change,
        // hence one event.
        Assert.Equal(100500 + 10000, PlayerData.Gold);
        Assert.Equal(1, raised);
        Assert.Equal("110500", TextOf("GoldText"));
    }

    [Fact]
    public void LevelThatCannotLoad_LeavesTheGarageUsable_WithAMessage()
    {
        using var game = new MenuGame().Boot();
        game.OpenGarage();
        // Changed in memory after the garage is open and before GO!, so the failure comes from
        // loading the scene.
        PlayerData.levelPackInformation.levelPackInfo[0].SceneName = "NoSuchLevel";
        game.Click("GoButton");
        // The backdrop says why, then gives the garage back.
        Assert.True(game.StepUntil(() => TextOf("LoadingText") == "This region could not be loaded. Please choose another one.", 30));
        // Waited for after the message, so the order is checked too: the reason is shown on the
        // backdrop first, and then the backdrop goes away.
        Assert.True(game.StepUntil(() => !Shown("LoadingBack"), 300));
        Assert.True(Shown("Garage"));
        Assert.Equal("This region could not be loaded. Please choose another one.", TextOf("StatusLine"));
    }

    /// <summary>
    /// The stored highest level counts from one and missionLevel from zero, so a highest level of 3
    /// starts mission 2. A mission picked by hand, here the first button, takes precedence and
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void GoAfterARestart_StartsTheNewestOpenMission_UnlessOneWasPicked(bool pick, int expected)
    {
        using var game = new MenuGame().Boot();
        PlayerData.levelPackInformation.levelPackInfo[0].levelSubpackInfo[0].currentHighestLevel = 3;
        // Saved before the restart, which would otherwise lose the progress set above.
        PlayerData.instance!.SaveData();
        game.Restart();
        if (pick)
        {
            game.Click("PlayButton");
            // The steering choice does not have to appear on this path, so it is answered only
            // when shown.
            if (Shown("SteeringScreen")) game.Click("SteerButtonsButton");
            game.Click("CareerButton");
            game.Click("StartButton");
            game.Click(SceneObject.FindComponent<LevelPackMenu>()!.levelButtons[0].name);
        }
        else game.OpenGarage();
        game.Click("GoButton");
        Assert.True(game.StepUntil(() => GameManager.instance?.playerCar != null, 900), "the level never came up");
        Assert.Equal(expected, PlayerData.missionLevel);
    }
}
