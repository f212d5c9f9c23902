/*
 * Tests the prize wheel from the bare draw up to the garage panel. SpinWheelSetup holds the fields
 * with their weights and draws one; SpinWheel turns to it; RewardSpinScript and
 * RewardSpinUIHandler tie the advert, the buttons and the popups to that spin. The first tests
 * call the arithmetic directly, the later ones go through OpenWheel and play the whole path: tap,
 * advert, spin, popup. A prize is a percentage off a car, never gold, and WheelDiscount keeps the
 * one held. SpinWheel.instance, WheelDiscount.Percent and SpinWheelSetup.random are static, so a
 * test reaches the current wheel and its discount through them.
 */
using TaigaEngine;
using Tarn.Plugins.Rewards;
using Xunit;

namespace Game.Tests.Rewards;

public class RewardWheelTests
{
    /// <summary>
    /// In each pair the first number is the prize in percent and the second its weight in the draw;
    /// a weight has meaning only against the sum of all.
    /// </summary>
    static SpinWheelSetup Setup(params (int count, int chance)[] fields) =>
        new() { rewardsList = fields.Select(f => new RewardItem(f.count, f.chance)).ToArray() };

    /// <summary>
    /// The weights 10, 0 and 30 lay out the numbers 0 to 39: field 0 holds 0 to 9, field 1 holds
    /// none, field 2 holds 10 to 39. The number 40 lies past the last interval and falls back to
    /// field 0.
    /// </summary>
    [Theory]
    [InlineData(10, 2)]
    [InlineData(9, 0)]
    [InlineData(0, 0)]
    [InlineData(39, 2)]
    [InlineData(40, 0)]
    public void WeightedDraw_PicksTheFieldWhoseIntervalHoldsTheNumber(int r, int field)
    {
        Assert.Equal(field, Setup((5, 10), (10, 0), (20, 30)).ItemFor(r));
    }

    [Fact]
    public void WeightedDraw_NeverPicksAZeroWeight_AndFollowsTheWeights()
    {
        // A fixed seed gives the same draws on each run, so the ratio below cannot fail by chance.
        SpinWheelSetup.random = new Random(11);
        var s = Setup((5, 10), (10, 0), (20, 30));
        var counts = new int[3];
        for (int i = 0; i < 4000; i++) counts[s.GetRandItem()]++;
        Assert.Equal(0, counts[1]);
        // Weights of 30 and 10 should give three to one, roughly 3000 against 1000 draws, and the
        // range allows for the spread.
        Assert.InRange(counts[2] / (double)counts[0], 2.5, 3.5);
        // All weights 0: the first field; without chances every field is as likely.
        Assert.Equal(0, Setup((5, 0), (10, 0)).GetRandItem());
        // Field 1 has weight 0, so drawing it proves that the weights are now ignored.
        s.useChances = false;
        Assert.Contains(Enumerable.Range(0, 300).Select(_ => s.GetRandItem()), i => i == 1);
    }

    [Fact]
    public void Setup_ReadsTheContentAsset_AndClampsPrizeLookups()
    {
        using var g = new RewardsGame();
        var s = new SpinWheelSetup("Rewards/SpinWheelSetup");
        Assert.Equal(8, s.rewardsList.Length);
        Assert.True(s.GetTotalChanceSum() > 0);
        // An index below the list gives the first prize, one above it the last, instead of an
        // exception.
        Assert.Equal(s.rewardsList[0].count, s.GetReward(-3));
        Assert.Equal(s.rewardsList[^1].count, s.GetReward(99));
        using var log = Log.Capture();
        // A missing asset gives an empty list and an error in the log; it does not throw.
        Assert.Empty(new SpinWheelSetup("Rewards/NoSuchWheel").rewardsList);
        Assert.True(log.Contains("Rewards/NoSuchWheel", LogLevel.Error));
    }

    /// <summary>
    /// The discount is cut to a whole number, not the price: 15% of 999 is 149.85, taken as 149, so
    /// 850 is charged. 10% of 3 comes to 0 and the full 3 stay. A discount of zero or less leaves
    /// the cost as it is.
    /// </summary>
    [Theory]
    [InlineData(12000, 20, 9600)]
    [InlineData(999, 15, 850)]
    [InlineData(3, 10, 3)]
    [InlineData(500, 0, 500)]
    [InlineData(500, -5, 500)]
    [InlineData(7, 100, 0)]
    public void DiscountedPrice_TruncatesThePercentage(int cost, int discount, int charged)
    {
        Assert.Equal(charged, RewardSpinUIHandler.CostWithDiscount(cost, discount));
    }

    [Fact]
    public void Spin_LastsFiveSecondsPerUnit_AndEndsOnTheFieldPlusWholeTurns()
    {
        // Three units of five seconds make 15. The angle is field 3 at 45 degrees, 135, plus speed
        // 2 times 3 units of full turns, 2160, together 2295.
        Assert.Equal((15f, 2295f), SpinWheel.SpinFor(45, 3, 2, 3));
    }

    /// <summary>The garage's wheel with a loaded rewarded advert and its panel open.</summary>
    static (RewardSpinScript wheel, RewardSpinUIHandler panel) OpenWheel(RewardsGame g, SpinWheelSetup? setup = null)
    {
        g.StartAds();
        var o = SceneObject.Instantiate("Templates/Rewards/RewardWheel");
        var script = o.GetComponent<RewardSpinScript>()!;
        // Swapped in before the first frame, so that the wheel is laid out from these fields and
        // not from the template's.
        if (setup != null) script.spinWheelSetup = setup;
        g.Step(70);
        UiTest.TapOrThrow("SpinWheelButton");
        g.Step();
        return (script, o.GetComponent<RewardSpinUIHandler>()!);
    }

    /// <summary>
    /// 360 / 7 is 51.43 and is cut to 51, while 360 / 8 is exactly 45. The landing angle is a
    /// multiple of this number.
    /// </summary>
    [Theory]
    [InlineData(7, 51)]
    [InlineData(8, 45)]
    public void AnglePerField_IsAWholeNumberOfDegrees(int fields, float angle)
    {
        using var g = new RewardsGame();
        OpenWheel(g, Setup(Enumerable.Repeat((10, 1), fields).ToArray()));
        Assert.Equal(angle, SpinWheel.instance!.anglePerItem);
    }

    [Fact]
    public void WatchedAdvert_SpinsToTheDrawnField_AndTheDiscountApplies()
    {
        using var g = new RewardsGame();
        var (script, panel) = OpenWheel(g);
        UiTest.TapOrThrow("SpinButton");
        g.WatchAdvert(5);
        var wheel = SpinWheel.instance!;
        Assert.True(wheel.spinning);
        // The panel cannot be closed in mid-spin, or the prize would arrive with nothing to show
        // it.
        Assert.False(panel.closeButton!.interactable);
        // A second start during the spin changes nothing.
        var (item, time) = (wheel.itemNumber, wheel.randomTime);
        wheel.StartSpin();
        Assert.Equal((item, time), (wheel.itemNumber, wheel.randomTime));

        // 660 frames are eleven seconds, enough for a spin of two five-second units.
        Assert.True(g.Game.StepUntil(() => !wheel.spinning, 60 * 11));
        Assert.Contains("wheel_tick", SoundLog.Started);
        var setup = script.spinWheelSetup!;
        int prize = setup.GetReward(item);
        // The angle is not brought back under 360: it keeps its whole turns, so it matches the
        // formula of SpinFor.
        Assert.Equal(wheel.anglePerItem * item + setup.speed * time * 360, wheel.currentAngle, 3);
        Assert.Equal(item, script.itemNumber);
        Assert.Equal(prize, panel.curDiscount);
        Assert.True(panel.closeButton.interactable);
        Assert.Equal(prize > 0, UiTest.IsShown("PopupWin"));
        Assert.Equal(prize == 0, UiTest.IsShown("PopupLose"));
        // Integer division here cuts the discount just as the wheel does, so both round alike for
        // any prize drawn.
        Assert.Equal(12000 - 12000 * prize / 100, panel.GetCostWithDiscount(12000));
    }

    // The prize is a discount on the next car: the log says which, and whether it replaced the one held.
    [Theory]
    [InlineData(0, 15, "Reward wheel: 15% discount won on the next car", 15)]
    [InlineData(5, 15, "Reward wheel: 15% discount won on the next car", 15)]
    [InlineData(20, 5, "Reward wheel: 5% discount won; the 20% discount held already is kept", 20)]
    [InlineData(10, 0, "Reward wheel: nothing won", 10)]
    public void SpinEnd_LogsTheDiscountWon_NeverGold(int held, int prize, string line, int heldAfter)
    {
        using var g = new RewardsGame();
        // With a single field the draw is certain, whatever the random numbers are.
        OpenWheel(g, Setup((prize, 1)));
        WheelDiscount.Percent = held;
        using var log = Log.Capture();
        UiTest.TapOrThrow("SpinButton");
        g.WatchAdvert(5);
        var wheel = SpinWheel.instance!;
        Assert.True(g.Game.StepUntil(() => !wheel.spinning, 60 * 11), "the wheel never stopped");
        Assert.True(log.Contains(line), "no line '" + line + "'");
        Assert.False(log.Contains("gold"), "the wheel's prize is logged as gold");
        // The larger discount wins: 15 replaces 5, but 5 does not replace 20, and a prize of 0
        // leaves the 10 in place.
        Assert.Equal(heldAfter, WheelDiscount.Percent);
    }

    [Fact]
    public void AdvertClosedEarly_ReopensWithoutSpinning_UntilTheNextAdvertLoads()
    {
        using var g = new RewardsGame();
        var (script, panel) = OpenWheel(g);
        panel.curDiscount = 0;
        // Any number but 0 will do: it shows that an advert closed early sets the field back.
        script.itemNumber = 4;
        UiTest.TapOrThrow("SpinButton");
        g.WatchAdvert(2);
        Assert.False(SpinWheel.instance!.spinning);
        Assert.Equal(0, script.itemNumber);
        Assert.True(UiTest.IsShown("WheelPanel"));
        // The advert is used up even though it was closed early, so the button stays off until the
        // next one has loaded.
        Assert.False(panel.spinBtn!.interactable);
        g.Wait(1);
        g.Step(70);
        Assert.True(panel.spinBtn.interactable);
        Assert.Equal(0, panel.curDiscount);
    }

    [Fact]
    public void SpinButton_StaysOffWhileTheWheelTurns_AndTheNextAdvertSpinsAgain()
    {
        using var g = new RewardsGame();
        var (_, panel) = OpenWheel(g);
        UiTest.TapOrThrow("SpinButton");
        g.WatchAdvert(5);
        var wheel = SpinWheel.instance!;
        Assert.True(wheel.spinning);
        // The next advert loads early in the spin; the button must not offer it until the wheel stops.
        g.Wait(1);
        // Looks at the button in each frame of the spin, since a check at the end would miss a
        // short moment in which it was armed.
        for (int frame = 0; wheel.spinning; frame++)
        {
            Assert.False(panel.spinBtn!.interactable, $"spin button armed {frame} frames into the spin");
            // A wheel that never stops fails here after 30 seconds of frames instead of hanging
            // the run.
            Assert.True(frame < 60 * 30, "the wheel never stopped");
            g.Step();
        }
        Assert.True(g.Game.StepUntil(() => panel.spinBtn!.interactable, 150));
        // The draw is random, so either popup may be open, and it has to be closed before the spin
        // button can be tapped.
        UiTest.TapOrThrow(UiTest.IsShown("PopupWin") ? "CloseWinButton" : "CloseLoseButton");
        UiTest.TapOrThrow("SpinButton");
        g.WatchAdvert(5);
        Assert.True(wheel.spinning, "a second watched advert spins the wheel again");
    }

    [Fact]
    public void PrizeDisplay_UsesTheFirstTitleForFieldZero_AndTheLosePopupForNothing()
    {
        using var g = new RewardsGame();
        var (_, panel) = OpenWheel(g);
        // The first argument is the field, the second the prize. Field 0 has a title of its own;
        // field 3 below gets the common one.
        panel.SetReward(0, 5);
        Assert.Contains("coins", SoundLog.Started);
        Assert.Equal("FIRST PRIZE! 5% OFF EVERY CAR", UiTest.GetText("TextTitle"));
        Assert.Equal("5%", UiTest.GetText("TextCount"));
        panel.SetReward(3, 15);
        Assert.Equal("YOU WON 15% OFF EVERY CAR", UiTest.GetText("TextTitle"));
        // A discount is held before the losing spin, so that the check further down can tell
        // whether losing clears it.
        panel.curDiscount = 20;
        panel.SetReward(2, 0);
        panel.AddMoney(0);
        Assert.True(UiTest.IsShown("PopupLose"));
        Assert.False(UiTest.IsShown("PopupWin"));
        // Losing takes nothing away: the discount won before waits for a purchase.
        Assert.Equal(20, panel.curDiscount);
        // The popup covers the panel's close: its own button closes it, then the panel's can be reached.
        Assert.False(UiTest.Tap("CloseButton"));
        UiTest.TapOrThrow("CloseLoseButton");
        Assert.True(UiTest.IsShown("WheelPanel"));
        UiTest.TapOrThrow("CloseButton");
        Assert.False(UiTest.IsShown("WheelPanel"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EscapeOrPadB_ClosesLikeTheCloseButton(bool pad)
    {
        using var g = new RewardsGame();
        var input = ScriptedInput.Install();
        input.gamepadConnected = pad;
        var (_, panel) = OpenWheel(g);
        void Back()
        {
            // Pressed for one frame and released for one, so that two calls count as two presses
            // and not as one long one.
            if (pad) input.SetGamepadButton(GamepadButton.B, true); else input.SetKey(Key.Escape, true);
            g.Step();
            if (pad) input.SetGamepadButton(GamepadButton.B, false); else input.SetKey(Key.Escape, false);
            g.Step();
        }
        // Opens the lose popup over the panel, which gives two layers: the first press may close
        // only the popup, the second closes the panel.
        panel.SetReward(2, 0);
        Back();
        Assert.False(UiTest.IsShown("PopupLose"));
        Assert.True(UiTest.IsShown("WheelPanel"));
        Back();
        Assert.False(UiTest.IsShown("WheelPanel"));
        Assert.True(UiTest.IsShown("SpinWheelButton"));
    }

    [Fact]
    public void Coins_AreThePlayersGold_WhenItOpens_AndFollowItWhileOpen()
    {
        using var g = new RewardsGame();
        PlayerData.Gold = 1000;
        OpenWheel(g);
        Assert.Equal("1000", UiTest.GetText("MoneyText"));
        UiTest.TapOrThrow("CloseButton");
        g.Step();
        // Spent while the wheel was shut (a car bought): opening shows what is left, not the old figure.
        PlayerData.gold = 150;
        UiTest.TapOrThrow("SpinWheelButton");
        g.Step();
        Assert.Equal("150", UiTest.GetText("MoneyText"));
        // Changed with the panel open: one frame later the text must show it, without closing and
        // opening again.
        PlayerData.Gold = 1250;
        g.Step();
        Assert.Equal("1250", UiTest.GetText("MoneyText"));
    }
}
