using TaigaEngine;
using Xunit;

namespace Game.Tests.Menu;

/// <summary>
/// A new player's walk: every menu screen, a mission won, back to the menu and through every screen again. At each
/// step only the expected screen is open and only its controls can be reached.
/// </summary>
public class MenuWalkTests
{
    static readonly string[] Screens =
        ["StartScreen", "SteeringScreen", "GameModeScreen", "ChapterScreen", "LevelPackHolder", "Garage", "UpgradeScreen", "SettingsScreen", "ControlsScreen"];

    /// <summary>The screen is shown, no other screen is (beyond one it lies over), and every control a player can reach is its own.</summary>
    static void Alone(string screen, string? under = null)
    {
        var open = Screens.Where(MenuGame.Shown).ToList();
        Assert.Equal(under == null ? [screen] : new[] { under, screen }.Order(StringComparer.Ordinal), open.Order(StringComparer.Ordinal));
        var root = SceneObject.Find(screen)!.transform;
        var reachable = UiTest.Reachable();
        Assert.NotEmpty(reachable);
        var strays = reachable.Where(b => !b.transform.IsChildOf(root) && b.transform != root).Select(b => b.name).ToList();
        Assert.True(strays.Count == 0, $"on {screen}, these can be pressed too: {string.Join(", ", strays)}");
        World.LevelWalkTests.Check(screen, UiTree.TopModal()?.name);
    }

    static void Walk(MenuGame game, params (string tap, string screen)[] steps)
    {
        foreach (var (tap, screen) in steps)
        {
            game.Click(tap);
            game.Step();
            Alone(screen);
        }
    }

    [Fact]
    public void EveryScreenShowsAlone_BeforeAndAfterAWonMission()
    {
        using var game = new MenuGame().Boot();
        Alone("StartScreen");
        // The menus may be drawn slowly while left alone; a level never is.
        Assert.True(FramePacing.restingScreen);
        Walk(game, ("SettingsButton", "SettingsScreen"));
        // Both pages of the graphics panel, which lies over the settings screen.
        Walk(game, ("GraphicsButton", "SettingsScreen"), ("DisplayTab", "SettingsScreen"), ("PictureTab", "SettingsScreen"), ("GraphicsBackButton", "SettingsScreen"));
        // The keyboard focus on the button that opens the controls: coming back, it is there again.
        EventSystem.current!.SetSelectedGameObject(SceneObject.Find("ControlsButton"));
        game.Step();
        Walk(game, ("ControlsButton", "ControlsScreen"), ("ControlsBackButton", "SettingsScreen"));
        Assert.Equal("ControlsButton", EventSystem.current?.currentSelectedGameObject?.name);
        Walk(game, ("ControlsButton", "ControlsScreen"));
        // Escape on the controls screen is its back button too.
        var input = ScriptedInput.Install();
        input.Tap(Key.Escape);
        game.Step(2);
        Alone("SettingsScreen");
        Assert.Equal("ControlsButton", EventSystem.current?.currentSelectedGameObject?.name);
        input.Tap(Key.Escape);
        game.Step(2);
        Alone("StartScreen");
        Walk(game, ("PlayButton", "SteeringScreen"), ("SteerButtonsButton", "GameModeScreen"),
            ("CareerButton", "ChapterScreen"), ("StartButton", "LevelPackHolder"));
        game.Click(SceneObject.FindComponent<LevelPackMenu>()!.levelButtons[0].name);
        game.Step();
        Alone("Garage");
        game.Click("UpgradeButton");
        Alone("UpgradeScreen", under: "Garage");
        Assert.DoesNotContain(UiTest.Reachable(), b => b.name == "GoButton");
        Walk(game, ("UpgradeBackButton", "Garage"));

        // A mission won by the autopilot (which also closes the tutorial), then back to the menu from the win screen.
        game.Click("GoButton");
        Assert.True(game.StepUntil(() => GameManager.instance?.playerCar != null, 900), "the level never came up");
        Assert.False(FramePacing.restingScreen);
        GameManager.instance!.GetComponent<Autopilot>()!.drive = true;
        Assert.True(game.StepUntil(() => MenuGame.Shown("WinMenuButton"), 6000), "the mission was not won");
        // The first win of a new player brings the daily reward, in the menu, not over the win screen.
        Assert.False(game.StepUntil(() => MenuGame.Shown("CollectButton"), 120), "the daily reward opened over the win screen");
        game.Click("WinMenuButton");
        Assert.True(game.StepUntil(() => MenuController.instance != null && MenuGame.Shown("LevelPackHolder"), 900));
        Assert.True(game.StepUntil(() => MenuGame.Shown("CollectButton"), 120), "the daily reward never opened in the menu");
        game.Click("CollectButton");
        game.Step(2);

        Alone("LevelPackHolder");
        Assert.True(FramePacing.restingScreen);
        Walk(game, ("GridBackButton", "ChapterScreen"), ("ChapterBackButton", "GameModeScreen"),
            ("GarageButton", "Garage"), ("GarageBackButton", "LevelPackHolder"),
            ("GridBackButton", "ChapterScreen"), ("ChapterBackButton", "GameModeScreen"),
            ("ModeBackButton", "StartScreen"), ("SettingsButton", "SettingsScreen"), ("SettingsBackButton", "StartScreen"));
    }
}
