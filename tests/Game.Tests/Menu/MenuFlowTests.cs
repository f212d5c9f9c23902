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
        Assert.True(PlayerData.menuSteeringChoose);
        game.Click("PlayButton");
        Assert.True(Shown("SteeringScreen"));
        Assert.False(Shown("StartScreen"));
        game.Click("SteerTiltButton");
        Assert.Equal(2, PlayerData.steeringType);
        Assert.True(Shown("GameModeScreen"));

        game.Restart();
        Assert.Equal(2, PlayerData.steeringType);
        game.Click("PlayButton");
        Assert.False(Shown("SteeringScreen"));
        Assert.True(Shown("GameModeScreen"));
    }

    [Fact]
    public void FreshProfile_StartToMissionOne_RequestsTheFirstPacksLevel()
    {
        using var game = new MenuGame().Boot();
        var requested = new List<string>();
        void Failed(string scene, string why) => requested.Add(scene);
        void Loaded(Scene s) => requested.Add(s.name);
        SceneManager.loadFailed += Failed;
        SceneManager.sceneLoaded += Loaded;

        game.Click("PlayButton");
        game.Click("SteerWheelButton");
        Assert.Equal(1, PlayerData.steeringType);
        game.Click("CareerButton");
        game.Click("Pack1Button");
        game.Click("StartButton");
        UiTest.ClickOrThrow(SceneObject.FindComponent<LevelPackMenu>()!.levelButtons[0].name);
        game.Step();
        Assert.True(Shown("Garage"));
        Assert.True(Shown("GoButton"));
        game.Click("GoButton");
        Assert.True(Shown("LoadingBack"));
        game.StepUntil(() => requested.Count > 0, 120);
        SceneManager.loadFailed -= Failed;
        SceneManager.sceneLoaded -= Loaded;

        Assert.Equal(["Level_Forest"], requested);
        Assert.Equal((0, 0, 0), (PlayerData.missionPack, PlayerData.missionSubpack, PlayerData.missionLevel));
        Assert.Equal(CarType.UAZ_stock, PlayerData.carInformation.currentCar!.type);
    }
}
