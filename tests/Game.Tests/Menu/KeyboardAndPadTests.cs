/*
 * Plays through the menus with scripted input to check that focus, confirm and back work from the
 * keyboard and from a gamepad. The nested Player hides which device is in use, so one test body
 * serves both. Input is installed after the game has booted, and frames are stepped after every
 * press so that the menu has reacted before anything is asserted. Other tests cover the focus
 * after mouse clicks, the scrolling car list and the screenshot key.
 */
using TaigaEngine;
using Xunit;
using static Game.Tests.Menu.MenuGame;

namespace Game.Tests.Menu;

/// <summary>The menus without a mouse: the keyboard alone, then a gamepad alone.</summary>
public class KeyboardAndPadTests
{
    /// <summary>
    /// Null when there is no event system or nothing is selected, so comparing it with a name is
    /// valid at any moment.
    /// </summary>
    static string? Focused => EventSystem.current?.currentSelectedGameObject?.name;

    /// <summary>
    /// The pad flag picks the device for Confirm, Back and FocusOn; the caller must set
    /// gamepadConnected on the input to match.
    /// </summary>
    sealed class Player(MenuGame game, ScriptedInput input, bool pad)
    {
        public void Press(Key key)
        {
            input.Tap(key);
            game.Step(2);
        }

        /// <summary>
        /// Press and release each get a frame of their own, so pressing the same button again
        /// counts as a new press.
        /// </summary>
        public void Pad(GamepadButton b)
        {
            input.SetGamepadButton(b, true);
            game.Step();
            input.SetGamepadButton(b, false);
            game.Step();
        }

        public void Confirm() { if (pad) Pad(GamepadButton.A); else Press(Key.Enter); }
        public void Back() { if (pad) Pad(GamepadButton.B); else Press(Key.Escape); }

        /// <summary>Moves the focus until it rests on the named control.</summary>
        public void FocusOn(string name)
        {
            // The pad moves by direction: sweep right, down, left and up in turn.
            GamepadButton[] sweep = [GamepadButton.DpadRight, GamepadButton.DpadDown, GamepadButton.DpadLeft, GamepadButton.DpadUp];
            // With a pad, i / 4 % 4 gives four presses per direction: 0 to 3 go right, 4 to 7
            // down, 8 to 11 left, 12 to 15 up. The limit of 48 is three full sweeps. The name is
            // checked before each press, so a control that already has the focus is left alone.
            for (int i = 0; i < 48 && Focused != name; i++)
                if (pad) Pad(sweep[i / 4 % 4]); else Press(Key.Tab);
            Assert.Equal(name, Focused);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FromStartToMissionOne_AndBack_WithoutAMouse(bool pad)
    {
        using var game = new MenuGame().Boot();
        var input = ScriptedInput.Install();
        input.gamepadConnected = pad;
        var player = new Player(game, input, pad);
        game.Step();

        Assert.Equal("PlayButton", Focused);
        player.Confirm();
        Assert.True(Shown("SteeringScreen"));
        player.FocusOn("SteerWheelButton");
        player.Confirm();
        Assert.Equal(1, PlayerData.steeringType);
        Assert.True(Shown("GameModeScreen"));
        // Confirmed without moving first, which also checks that the screen opens with its focus
        // on the control that leads onward.
        player.Confirm();
        Assert.True(Shown("ChapterScreen"));
        player.FocusOn("StartButton");
        player.Confirm();
        Assert.True(Shown("LevelPackHolder"));
        player.Confirm();
        Assert.True(Shown("Garage"));
        Assert.Equal(0, PlayerData.missionLevel);

        // Back retraces one screen at a time. The steering screen is not part of the way back:
        // from the game mode screen it leads straight to the start screen.
        player.Back();
        Assert.False(Shown("Garage"));
        Assert.True(Shown("LevelPackHolder"));
        player.Back();
        Assert.True(Shown("ChapterScreen"));
        player.Back();
        Assert.True(Shown("GameModeScreen"));
        player.Back();
        Assert.True(Shown("StartScreen"));
    }

    /// <summary>A mouse player who opened the garage with clicks, an advert ready beside GO!: the first arrow shows the focus on GO!.</summary>
    [Theory]
    [InlineData(Key.LeftArrow)]
    [InlineData(Key.RightArrow)]
    [InlineData(Key.UpArrow)]
    [InlineData(Key.DownArrow)]
    public void Garage_OpenedByClicks_TheFirstArrowShowsTheFocusOnGo(Key arrow)
    {
        using var game = new MenuGame();
        // A clock the test moves by hand. The network reads it through the lambda, so setting it
        // to 2 later passes the one-second fill delay without real waiting.
        double adSeconds = 0;
        var ads = new SimulatedAdNetwork(new AdNetworkOptions { InitDelaySeconds = 0, FillDelaySeconds = 1 }, () => adSeconds);
        // Put in place before Boot, so the menu starts with this network already there.
        Tarn.Plugins.Ads.TarnAdsManager.Network = ads;
        ads.Attach(game.Runtime);
        game.Boot();
        var input = ScriptedInput.Install();
        adSeconds = 2;
        game.Step(3);
        Assert.True(Tarn.Plugins.Ads.TarnAdsManager.IsAvailableRewarded);
        game.Click("PlayButton");
        if (Shown("SteeringScreen")) game.Click("SteerButtonsButton");
        // The last step with the real pointer, as a mouse player's click.
        input.Click(UiLayout.ScreenRect(SceneObject.Find("GarageButton")!).center);
        game.Step(3);
        Assert.True(Shown("Garage"));
        // Opening by pointer must leave the focus frame hidden; the first arrow then reveals it on
        // GO! whichever way it points, instead of moving past it.
        Assert.False(EventSystem.current!.focusVisible, "a focus frame shown to a mouse player");
        input.Tap(arrow);
        game.Step(2);
        Assert.Equal("GoButton", Focused);
        Assert.True(EventSystem.current.focusVisible);
        // From there the arrows move on as drawn: WATCH AN AD lies to the left of GO!.
        if (arrow == Key.LeftArrow)
        {
            input.Tap(arrow);
            game.Step(2);
            Assert.Equal("EarnButton", Focused);
        }
    }

    [Fact]
    public void Garage_TheCarListFollowsTheFocus_AndEscapeClosesTheWheelBeforeTheGarage()
    {
        using var game = new MenuGame().Boot();
        var input = ScriptedInput.Install();
        var player = new Player(game, input, pad: false);
        game.Step();
        game.OpenGarage();
        player.FocusOn("Car10Button");
        var view = UiLayout.ScreenRect(SceneObject.Find("CarScroll")!);
        var car = UiLayout.ScreenRect(SceneObject.Find("Car10Button")!);
        // The upper bound subtracts the button's height, so the whole button must lie inside the
        // scroll view and not just its top edge.
        Assert.InRange(car.y, view.y, view.yMax - car.height);

        Tarn.Plugins.Rewards.RewardSpinUIHandler.Instance!.InitSpin();
        game.Step(2);
        Assert.True(Shown("WheelPanel"));
        // The first Escape must close the wheel and leave the garage open; the second one closes
        // the garage.
        player.Back();
        Assert.False(Shown("WheelPanel"));
        Assert.True(Shown("Garage"));
        player.Back();
        Assert.False(Shown("Garage"));
    }

    [Fact]
    public void ScreenshotKey_WorksInTheMenuAndInALevel()
    {
        using var game = new MenuGame().Boot();
        var input = ScriptedInput.Install();
        using var log = Log.Capture();
        var screenshots = Path.Combine(Platform.DataFolder, "screenshots");

        input.Tap(Key.F12);
        game.Step(2);
        // Counts warnings that name the screenshots folder, which show that the key was handled
        // even though no picture is written.
        Assert.Equal(1, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(screenshots, StringComparison.Ordinal))); // headless: the file it would have written

        Assert.NotNull(SceneManager.LoadSceneNow("Level_Forest"));
        game.Step(2);
        input.Tap(Key.F12);
        game.Step(2);
        // The count runs on from the menu, so 2 means one more for the level. A second listener
        // left by the scene change would push it higher, which the check below for a single
        // Screenshoter, inactive ones included, confirms.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(screenshots, StringComparison.Ordinal)));
        Assert.Single(SceneObject.FindComponents<Screenshoter>(includeInactive: true));
    }
}
