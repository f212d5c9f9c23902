/*
 * Buys engine, brake and steering upgrades in the garage and checks gold, prices, texts, bars and
 * what a restart keeps. A test boots the game, reaches the screen through OpenUpgrades, and often
 * sets gold or a level directly on PlayerData. Such a write does not redraw the screen, so where
 * its effect is read next, the test first calls NewCar for the texts or ResetValue for the bars.
 * After a Restart the controller has to be fetched again.
 */
using System.Globalization;
using TaigaEngine;
using Xunit;
using static Game.Tests.Menu.MenuGame;

namespace Game.Tests.Menu;

public class UpgradeTests
{
    /// <summary>
    /// Looked up anew on each use, so after a restart it gives the car loaded from the save and not
    /// the object from before.
    /// </summary>
    static CarInfo Car0 => PlayerData.carInformation.carInfo[0];
    /// <summary>
    /// Finds the controller even while its screen is hidden; Single throws if there is none or more
    /// than one.
    /// </summary>
    static UpgradeController Upgrades => SceneObject.FindComponents<UpgradeController>(includeInactive: true).Single();

    static UpgradeController OpenUpgrades(MenuGame game)
    {
        game.OpenGarage();
        game.Click("UpgradeButton");
        Assert.True(Shown("UpgradeScreen"));
        return Upgrades;
    }

    [Fact]
    public void EngineLevel_CostsTwoHundredFirst_AndRisesByFifty()
    {
        using var game = new MenuGame().Boot();
        var up = OpenUpgrades(game);
        // 300 pays the first price of 200 and leaves 100, too little for the second at 250, so one
        // amount serves both the purchase and the refusal.
        PlayerData.Gold = 300;
        up.NewCar(Car0);
        Assert.Equal("200", up.goldEngineText!.text);
        Assert.Equal("+ 3", up.engineUpText!.text);
        // The car's own figure is read, not written in, so the test holds when the car's data
        // changes; what it fixes is the gain of 3 per engine level.
        int stat = Car0.engineOriginal;
        Assert.Equal(stat.ToString(CultureInfo.InvariantCulture), up.engineLevelText!.text);

        game.Click("EngineControl");
        Assert.Equal(100, PlayerData.Gold);
        Assert.Equal(1, Car0.EngineUpgrade);
        Assert.Equal("250", up.goldEngineText.text);
        Assert.Equal((stat + 3).ToString(CultureInfo.InvariantCulture), up.engineLevelText.text);
        Assert.Equal("100", TextOf("GoldText"));

        // 100 gold is not enough for 250: nothing is bought, and the screen says why with a refusal sound.
        game.Click("EngineControl");
        Assert.Equal(100, PlayerData.Gold);
        Assert.Equal(1, Car0.EngineUpgrade);
        Assert.Equal("Not enough gold: this upgrade costs 250.", TextOf("UpgradeNotice"));
        // The last sound started must be the refusal, so a purchase sound played after it would
        // fail.
        Assert.Equal("refuse", SoundLog.Started[^1]);
    }

    [Fact]
    public void Layout_TheRefusalClearsThePrice_DoneLiesInThePanel_AndNoGarageControlShowsHalfUnderIt()
    {
        using var game = new MenuGame().Boot();
        var up = OpenUpgrades(game);
        PlayerData.Gold = 0;
        game.Click("EngineControl");
        Assert.StartsWith("Not enough gold", TextOf("UpgradeNotice"));
        static Rect R(SceneObject o) => UiLayout.ScreenRect(o);
        // Rectangles that merely share an edge count as apart: one ending at 10 and another
        // starting at 10 do not overlap.
        static bool Apart(Rect a, Rect b) => a.xMax <= b.x || b.xMax <= a.x || a.yMax <= b.y || b.yMax <= a.y;
        // Half a unit of overhang is allowed on each side, so rounding in the layout does not fail
        // the test.
        static bool Inside(Rect a, Rect b) => a.x >= b.x - 0.5f && a.xMax <= b.xMax + 0.5f && a.y >= b.y - 0.5f && a.yMax <= b.yMax + 0.5f;

        var panel = R(SceneObject.Find("UpgradePanel")!);
        var notice = R(SceneObject.Find("UpgradeNotice")!);
        var done = R(SceneObject.Find("UpgradeBackButton")!);
        Assert.True(Apart(notice, R(up.goldEngineText!.sceneObject)), "the refusal is printed over the price");
        Assert.True(Apart(notice, done), "the refusal runs under DONE");
        Assert.True(Inside(done, panel), "DONE hangs out of the panel");
        var garage = SceneObject.Find("Garage")!;
        // Collects what a player would see cut off: garage texts that are not empty and graphics
        // that belong to a control, outside the upgrade screen itself. Something wholly under the
        // panel is fine, and so is something clear of it; what is neither is half covered.
        var halfCovered = garage.GetComponentsInChildren<Graphic>()
            .Where(g => g is Text { text.Length: > 0 } || g.GetComponent<Selectable>() != null)
            .Where(g => !g.transform.IsChildOf(SceneObject.Find("UpgradeScreen")!.transform))
            .Where(g => !Apart(R(g.sceneObject), panel) && !Inside(R(g.sceneObject), panel))
            .Select(g => g.name).ToList();
        Assert.True(halfCovered.Count == 0, "half under the upgrade panel: " + string.Join(", ", halfCovered));
    }

    [Fact]
    public void TenthLevel_IsTheLast_PriceStays_ControlHides_BarFull()
    {
        using var game = new MenuGame().Boot();
        var up = OpenUpgrades(game);
        // Level 9 costs 200 + 9 * 50 = 650. The gold is set to exactly that, so this also shows
        // that having just enough is enough.
        Car0.EngineUpgrade = 9;
        PlayerData.Gold = 650;
        up.NewCar(Car0);
        Assert.Equal("650", up.goldEngineText!.text);

        game.Click("EngineControl");
        Assert.Equal(0, PlayerData.Gold);
        Assert.Equal(10, Car0.EngineUpgrade);
        Assert.Equal("", up.engineUpText!.text);
        // With no eleventh level to sell, the price text stays at 650 and does not move on to 700.
        Assert.Equal("650", up.goldEngineText.text);
        Assert.False(Shown("EngineControl"));
        var bars = SceneObject.FindComponents<ButtonUpdate>(includeInactive: true)[0];
        bars.ResetValue();
        Assert.Equal(1f, bars.stateEngineUpgradeImage!.fillAmount);
        Assert.Equal(bars.notusedUpdateColor, bars.stateEngineUpgradeImage.color);

        // At the maximum a purchase costs and changes nothing.
        PlayerData.Gold = 5000;
        // The control is hidden at the maximum and cannot be clicked, so the method is called
        // directly to show that it guards the limit itself.
        up.UpgradeEngine();
        Assert.Equal(5000, PlayerData.Gold);
        Assert.Equal(10, Car0.EngineUpgrade);
        Assert.True(up.MaxEngineUpgrade);
    }

    /// <summary>
    /// The fill is (level + 1) / 11, so a car without upgrades still shows a sliver of 1/11 and
    /// level 10 fills the bar. The colour changes at level 10 only.
    /// </summary>
    [Theory]
    [InlineData(0, 1f / 11f)]
    [InlineData(9, 10f / 11f)]
    [InlineData(10, 1f)]
    public void Bars_FillByLevel(int level, float fill)
    {
        using var game = new MenuGame().Boot();
        OpenUpgrades(game);
        Car0.BrakeUpgrade = level;
        var bars = SceneObject.FindComponents<ButtonUpdate>(includeInactive: true)[0];
        bars.ResetValue();
        Assert.Equal(fill, bars.stateBreaksUpgradeImage!.fillAmount, 5);
        Assert.Equal(level < 10 ? bars.useUpdateColor : bars.notusedUpdateColor, bars.stateBreaksUpgradeImage.color);
    }

    [Fact]
    public void UnboughtCar_HasNoGains_AndItsControlsHide()
    {
        using var game = new MenuGame().Boot();
        var up = OpenUpgrades(game);
        var car = PlayerData.carInformation.carInfo[3];
        up.NewCar(car);
        // The gain texts are blank here although no part is at its last level: on a car the player
        // does not own, nothing is for sale.
        Assert.Equal(["", "", ""], new[] { up.engineUpText!.text, up.breaksUpText!.text, up.steerUpText!.text });
        Assert.False(Shown("EngineControl"));
    }

    [Fact]
    public void Tabs_ShowOnePurchaseControl_AndUpgradesSurviveARestart()
    {
        using var game = new MenuGame().Boot();
        OpenUpgrades(game);
        PlayerData.Gold = 1000;
        game.Click("TabBreaks");
        Assert.Equal([false, true, false], new[] { Shown("EngineControl"), Shown("BreaksControl"), Shown("TiresControl") });
        game.Click("BreaksControl");
        game.Click("TabTires");
        Assert.Equal([false, false, true], new[] { Shown("EngineControl"), Shown("BreaksControl"), Shown("TiresControl") });
        game.Click("TiresControl");
        // Each part has its own price. The tires still cost 200 after the brakes were bought; a
        // shared price would have risen to 250.
        Assert.Equal(1000 - 200 - 200, PlayerData.Gold);

        game.Restart();
        // The tires control raises SteerUpgrade, and the engine, whose tab was left without
        // buying, stays at 0.
        Assert.Equal((0, 1, 1), (Car0.EngineUpgrade, Car0.BrakeUpgrade, Car0.SteerUpgrade));
        Assert.Equal(600, PlayerData.Gold);
        var up = OpenUpgrades(game);
        Assert.Equal("250", up.goldBreaksText!.text);
        // A brake level adds 5 to the car's own figure, where an engine level adds 3.
        Assert.Equal((Car0.brakeOriginal + 5).ToString(CultureInfo.InvariantCulture), up.breaksLevelText!.text);
    }
}
