/*
 * Follows a player through the menu by button presses: the first steering choice, the way to a
 * mission and back, buying a car, and a pack that has to be downloaded. Each test boots a MenuGame
 * on a new data folder, and Restart saves and boots again on that folder, so what is asserted
 * after it has survived in the profile. Tests that enter a level wait for it with LevelUp, since
 * loading takes many frames.
 */
using TaigaEngine;
using Xunit;
using static Game.Tests.Menu.MenuGame;

namespace Game.Tests.Menu;

public class MenuFlowTests
{
    [Fact]
    public void FreshProfile_Play_OffersSteeringOnce_ThenGameMode()
    {
        using var game = new MenuGame().Boot();
        Assert.True(Shown("StartScreen"));
        Assert.False(PlayerData.menuSteeringChoose);
        game.Click("PlayButton");
        Assert.True(Shown("SteeringScreen"));
        Assert.False(Shown("StartScreen"));
        game.Click("SteerTiltButton");
        // steeringType stays 0 until a choice is made; the wheel button stores 1, tilt 2 and
        // buttons 3. Once it is stored, Play skips the steering screen.
        Assert.Equal(2, PlayerData.steeringType);
        Assert.True(Shown("GameModeScreen"));

        game.Restart();
        Assert.Equal(2, PlayerData.steeringType);
        game.Click("PlayButton");
        Assert.False(Shown("SteeringScreen"));
        Assert.True(Shown("GameModeScreen"));
    }

    // A first run quit on the start screen, or with the steering screen open, must still ask on the next run.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FirstRunQuitBeforeChoosing_NextRunStillOffersSteering(bool openedTheChoice)
    {
        using var game = new MenuGame().Boot();
        if (openedTheChoice)
        {
            game.Click("PlayButton");
            Assert.True(Shown("SteeringScreen"));
        }

        // The profile is saved here with no choice made, so steeringType must still read 0 and
        // Play must ask again.
        game.Restart();
        Assert.Equal(0, PlayerData.steeringType);
        game.Click("PlayButton");
        Assert.True(Shown("SteeringScreen"));
        Assert.False(Shown("GameModeScreen"));
        game.Click("SteerButtonsButton");
        Assert.Equal(3, PlayerData.steeringType);
        Assert.True(Shown("GameModeScreen"));
    }

    /// <summary>
    /// Waits up to 900 frames for both the manager and its car, because the manager can exist
    /// before the car does. Callers may then use playerCar at once.
    /// </summary>
    static GameManager LevelUp(MenuGame game)
    {
        Assert.True(game.StepUntil(() => GameManager.instance != null && GameManager.instance.playerCar != null, 900), "the level never came up");
        return GameManager.instance!;
    }

    [Fact]
    public void FreshProfile_StartToMissionOne_AndBackToItsGrid()
    {
        using var game = new MenuGame().Boot();
        game.Click("PlayButton");
        game.Click("SteerWheelButton");
        Assert.Equal(1, PlayerData.steeringType);
        game.Click("CareerButton");
        game.Click("Pack1Button");
        game.Click("StartButton");
        UiTest.TapOrThrow(SceneObject.FindComponent<LevelPackMenu>()!.levelButtons[0].name);
        game.Step();
        Assert.True(Shown("Garage"));
        game.Click("GoButton");
        Assert.True(Shown("LoadingBack"));

        var level = LevelUp(game);
        Assert.Equal("Level_Forest", SceneManager.GetActiveScene().name);
        Assert.Equal(CarType.UAZ_stock, level.playerCar!.type);
        Assert.Equal((0, 0, 0), (PlayerData.missionPack, PlayerData.missionSubpack, PlayerData.missionLevel));

        level.Menu();
        // Both conditions are needed: the menu scene has to load first, and only then can its grid
        // open.
        Assert.True(game.StepUntil(() => MenuController.instance != null && Shown("LevelPackHolder"), 900), "the menu did not reopen the grid");
        game.Step();
        Assert.Equal(8, SceneObject.FindComponent<LevelPackMenu>()!.levelButtons.Count);
        Assert.False(PlayerData.isLoadedFromGame);
        Assert.True(PlayerData.CrosPropmoShowed);
    }

    [Fact]
    public void CarBoughtInTheGarage_IsTheOneTheNextLevelCreates_AndStaysAfterARestart()
    {
        using var game = new MenuGame().Boot();
        var garage = game.OpenGarage();
        // Exactly the price of the car, so a successful purchase leaves 0. Car4Button stands for
        // index 3 in carInfo and listOfButtons.
        PlayerData.Gold = 5000;
        game.Click("Car4Button");
        game.Click("BuyButton");
        Assert.Equal(0, PlayerData.Gold);
        game.Click("GoButton");
        Assert.Equal(CarType.Hammer, LevelUp(game).playerCar!.type);

        game.Restart();
        Assert.True(PlayerData.carInformation.carInfo[3].Bougth);
        Assert.Equal(0, PlayerData.Gold);
        // The restart built a new menu, so the garage has to be fetched again; the old reference
        // belongs to the run that ended.
        garage = game.OpenGarage();
        Assert.Equal(3, garage.numberCar);
        Assert.Equal("IN USE", garage.listOfButtons[3].GetComponentInChildren<PointForSearching2>()!.GetComponent<Text>()!.text);
        Assert.True(Shown("GoButton"));
        Assert.Equal("0", TextOf("GoldText"));
    }

    [Fact]
    public void DownloadablePack_NotOnThisMachine_OpensTheDownloadPanel()
    {
        // The development build opens every region, so Pack4Button can be chosen without any
        // progress.
        using var game = new MenuGame(dev: true).Boot();
        game.Click("PlayButton");
        game.Click("SteerWheelButton");
        game.Click("CareerButton");
        game.Click("Pack4Button");
        game.Click("StartButton");
        Assert.True(Shown("DownloadPanel"));
        Assert.False(Shown("LevelPackHolder"));
        // One way back, which Escape presses too.
        string[] ways = ["back", "close"];
        // Collects the reachable buttons labelled back or close in any letter case. A back button
        // of the chapter screen still reachable under the panel would add a second name and fail
        // the comparison.
        var back = UiTest.Reachable().Where(b => b.GetComponentInChildren<Text>() is { } t && ways.Contains(t.text.ToLowerInvariant())).Select(b => b.name);
        Assert.Equal(["DownloadCloseButton"], back);
        var input = ScriptedInput.Install();
        input.Tap(Key.Escape);
        game.Step(2);
        Assert.False(Shown("DownloadPanel"));
        Assert.True(Shown("ChapterScreen"));
        // Opens the panel a second time, which shows that closing it with Escape left it usable,
        // and then tries the button itself.
        game.Click("StartButton");
        Assert.True(Shown("DownloadPanel"));
        game.Click("DownloadCloseButton");
        Assert.False(Shown("DownloadPanel"));
        Assert.True(Shown("ChapterScreen"));
    }
}
