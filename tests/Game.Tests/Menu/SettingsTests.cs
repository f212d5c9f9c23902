/*
 * Drives the settings menu through a booted MenuGame: controls are clicked by object name, and
 * results are read both from the texts on screen and from static state such as SettingsMenu,
 * GraphicsQuality and DisplaySettings. The tests about kept choices then call Restart and read the
 * same state again, so a choice must have been stored by the time the game goes down. Where keys
 * are used, ScriptedInput is installed after Boot and the game is stepped after a tap, so that the
 * tap is handled before anything is asserted. Parsing a window size needs no game and is tested
 * alone.
 */
using TaigaEngine;
using Xunit;
using static Game.Tests.Menu.MenuGame;

namespace Game.Tests.Menu;

public class SettingsTests
{
    [Fact]
    public void Choices_AreKeptInThePreferences_AcrossARestart()
    {
        using var game = new MenuGame().Boot();
        game.Click("SettingsButton");
        Assert.True(Shown("SettingsScreen"));
        // Setting the component's value stands in for a drag. The "25%" text below and the volume
        // after the restart show that the change reached the menu's own code.
        SceneObject.Find("VolumeSlider")!.GetComponent<Slider>()!.value = 0.25f;
        game.Click("FullscreenButton");
        game.Click("Size900Button");
        game.Click("SettingsTiltButton");
        // The label is AUTO before any click and NEVER two clicks later, so one more mode put
        // between them in the cycle would change the number of clicks needed here.
        Assert.Equal("ON-SCREEN: AUTO", TextOf("TouchControlsButton"));
        game.Click("TouchControlsButton");
        game.Click("TouchControlsButton");
        Assert.Equal("ON-SCREEN: NEVER", TextOf("TouchControlsButton"));
        Assert.Equal("25%", TextOf("VolumeValue"));
        game.Click("SettingsBackButton");
        Assert.True(Shown("StartScreen"));

        game.Restart();
        Assert.Equal(0.25f, SettingsMenu.Volume);
        Assert.True(SettingsMenu.Fullscreen);
        // The size button stores width and height under separate keys, so both are compared as one
        // pair: a swapped or half-written size fails.
        Assert.Equal((1600, 900), (Preferences.GetInt(SettingsMenu.WindowWidthKey), Preferences.GetInt(SettingsMenu.WindowHeightKey)));
        Assert.Equal(2, PlayerData.steeringType);
        Assert.Equal(TouchControlsMode.Never, TouchControls.Mode);
        game.Click("SettingsButton");
        Assert.Equal(0.25f, SceneObject.Find("VolumeSlider")!.GetComponent<Slider>()!.value);
    }

    [Fact]
    public void GraphicsChoices_PresetOrCustom_AreKeptAcrossARestart()
    {
        using var game = new MenuGame().Boot();
        Assert.Equal(QualityPreset.Medium, GraphicsQuality.preset);
        game.Click("SettingsButton");
        game.Click("GraphicsButton");
        Assert.True(Shown("GraphicsPanel"));
        // Choice buttons are found by an object name made of the row's title, a colon and the
        // choice. Rewording a row therefore breaks these clicks.
        game.Click("QUALITY:HIGH");
        Assert.Equal(ShadowQuality.Map, GraphicsQuality.shadows);
        // One value changed by hand leaves the preset: HIGH followed by NEAR counts as Custom,
        // while the remaining values stay those of HIGH.
        game.Click("DRAW DISTANCE:NEAR");
        Assert.Equal(QualityPreset.Custom, GraphicsQuality.preset);
        game.Click("GraphicsBackButton");
        Assert.False(Shown("GraphicsPanel"));
        Assert.True(Shown("SettingsScreen"));

        game.Restart();
        Assert.Equal(QualityPreset.Custom, GraphicsQuality.preset);
        // The expected mix is High with the draw distance alone replaced, 0.7 for NEAR. The whole
        // mix is compared, so a value lost or reset by the restart shows up here too.
        Assert.Equal(GraphicsQuality.MixOf(QualityPreset.High) with { drawDistance = 0.7f }, GraphicsQuality.current);
        game.Click("SettingsButton");
        game.Click("GraphicsButton");
        game.Click("QUALITY:LOW");
        Assert.Equal(GraphicsQuality.MixOf(QualityPreset.Low), GraphicsQuality.current);
        // GraphicsQuality is static and stands at LOW by now, so the preset expected after a boot
        // is put back for whatever runs next.
        GraphicsQuality.Use(QualityPreset.Medium);
    }

    [Fact]
    public void DisplayChoices_OnTheGraphicsPanelsSecondPage_AreKeptAcrossARestart()
    {
        using var game = new MenuGame().Boot();
        // The defaults are checked first so that each of the five clicks below is a real change;
        // otherwise the check after the restart could pass without anything being stored.
        Assert.Equal((true, 60, 1f, true, false),
            (DisplaySettings.vsync, DisplaySettings.frameCap, DisplaySettings.interfaceSize, FocusPause.Enabled, SpeedUnits.Miles));
        game.Click("SettingsButton");
        Assert.Equal("Taiga Trail " + GameDefinition.Current.Version, TextOf("VersionText"));
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameDefinition.Current.Version);
        game.Click("GraphicsButton");
        Assert.True(Shown("PicturePage"));
        Assert.False(Shown("DisplayPage"));
        game.Click("DisplayTab");
        Assert.False(Shown("PicturePage"));
        foreach (var choice in new[] { "VSYNC:OFF", "FRAME CAP:NONE", "INTERFACE SIZE:125%", "BACKGROUND:PLAY ON", "SPEED:MPH" })
            game.Click(choice);
        // The chosen button is told apart by its colour. This one is kept to recognise the chosen
        // button of another row after the restart.
        var chosen = SceneObject.Find("SPEED:MPH")!.GetComponent<Image>()!.color;
        Assert.NotEqual(chosen, SceneObject.Find("SPEED:KM/H")!.GetComponent<Image>()!.color);
        game.Click("PictureTab");
        Assert.True(Shown("PicturePage"));
        // The rows beneath step aside while the panel is open; Escape closes it, back to them and to GRAPHICS.
        Assert.False(Shown("SettingsPanel"));
        var input = ScriptedInput.Install();
        input.Tap(Key.Escape);
        game.Step(2);
        Assert.False(Shown("GraphicsPanel"));
        Assert.True(Shown("SettingsPanel"));
        Assert.True(Shown("SettingsScreen"));
        // Closing the panel puts the focus back on the button that opened it, so a player without
        // a mouse goes on from the same place.
        Assert.Equal("GraphicsButton", EventSystem.current?.currentSelectedGameObject?.name);

        game.Restart();
        // FRAME CAP:NONE is held as 0, and BACKGROUND:PLAY ON as the focus pause being off.
        Assert.Equal((false, 0, 1.25f, false, true),
            (DisplaySettings.vsync, DisplaySettings.frameCap, DisplaySettings.interfaceSize, FocusPause.Enabled, SpeedUnits.Miles));
        game.Click("SettingsButton");
        game.Click("GraphicsButton");
        game.Click("DisplayTab");
        Assert.Equal(chosen, SceneObject.Find("FRAME CAP:NONE")!.GetComponent<Image>()!.color);
        Assert.NotEqual(chosen, SceneObject.Find("FRAME CAP:60")!.GetComponent<Image>()!.color);
    }

    [Fact]
    public void DisplayPage_IsWalkedWithTheArrows_RowByRow()
    {
        using var game = new MenuGame().Boot();
        game.Click("SettingsButton");
        game.Click("GraphicsButton");
        game.Click("DisplayTab");
        var input = ScriptedInput.Install();
        // The walk starts on the second choice of its row, yet Down lands on FRAME CAP:30,
        // although 60 is the default cap: the focus goes neither to the choice in force nor
        // straight down the column.
        EventSystem.current!.SetSelectedGameObject(SceneObject.Find("VSYNC:OFF"));
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            input.Tap(Key.DownArrow);
            game.Step(2);
            seen.Add(EventSystem.current.currentSelectedGameObject!.name);
        }
        Assert.Equal(["FRAME CAP:30", "INTERFACE SIZE:80%", "BACKGROUND:PAUSE", "SPEED:KM/H"], seen);
        // Right moves along the row from KM/H to MPH and Enter presses it, which shows that a row
        // can be set as well as reached.
        input.Tap(Key.RightArrow);
        game.Step(2);
        input.Tap(Key.Enter);
        game.Step(2);
        Assert.True(SpeedUnits.Miles);
    }

    /// <summary>
    /// Form and range both count: "12x7" is well formed but too small, and "99999x720" is too wide.
    /// Spaces and a sign are refused rather than skipped.
    /// </summary>
    [Theory]
    [InlineData("1280x720", true)]
    [InlineData("1920x1080", true)]
    [InlineData("12x7", false)]
    [InlineData("1280 x 720", false)]
    [InlineData("-1280x720", false)]
    [InlineData("99999x720", false)]
    public void WindowSize_AcceptsOnlySensibleSizes(string size, bool ok) =>
        Assert.Equal(ok, SettingsMenu.TryParseSize(size, out _, out _));

    [Fact]
    public void RecoveryMessage_IsShownOnce()
    {
        using var game = new MenuGame().Boot();
        Assert.False(Shown("NoticePanel"));
        PlayerData.RecoveryMessage = "Your save file was damaged.";
        // The message is only a static value, so a frame has to run before the menu notices it and
        // opens the panel.
        game.Step();
        Assert.True(Shown("NoticePanel"));
        Assert.Equal("Your save file was damaged.", TextOf("NoticeText"));
        Assert.Equal("ABOUT YOUR SAVE", TextOf("NoticeTitle"));
        // Showing the message takes it out of PlayerData, which is what keeps it from appearing a
        // second time.
        Assert.Null(PlayerData.RecoveryMessage);
        game.Click("NoticeOkButton");
        Assert.False(Shown("NoticePanel"));
        // A message about something else brings its own title, and the next one about the save gets the save's again.
        PlayerData.RecoveryMessage = "This replay cannot be played: it is empty.";
        PlayerData.RecoveryTitle = "ABOUT THIS REPLAY";
        game.Step();
        Assert.Equal("ABOUT THIS REPLAY", TextOf("NoticeTitle"));
        game.Click("NoticeOkButton");
        // No title is set this time. If the replay's title were not dropped once shown, it would
        // head this message.
        PlayerData.RecoveryMessage = "Your save file was damaged.";
        game.Step();
        Assert.Equal("ABOUT YOUR SAVE", TextOf("NoticeTitle"));
        game.Click("NoticeOkButton");
        // Loading the menu again builds its panels anew, and with the message already taken the
        // notice must stay closed.
        Loading.LoadLevel("Menu");
        game.Step(10);
        Assert.False(Shown("NoticePanel"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void QuitOnTheStartScreen_AsksFirst_StayGoesBack_QuitEndsTheRun(bool byEscape)
    {
        using var game = new MenuGame().Boot();
        var input = ScriptedInput.Install();
        // Asking must not quit by itself, and the dialog must be the topmost modal so that the
        // next key goes to it and not to the start screen beneath.
        void Ask()
        {
            if (byEscape) input.Tap(Key.Escape);
            else UiTest.TapOrThrow("QuitButton");
            game.Step(2);
            Assert.True(Shown("QuitConfirm"));
            Assert.False(game.Runtime.QuitRequested);
            Assert.Equal("QuitConfirm", UiTree.TopModal()?.name);
        }
        Ask();
        // Escape again is STAY.
        input.Tap(Key.Escape);
        game.Step(2);
        Assert.False(Shown("QuitConfirm"));
        Assert.True(Shown("StartScreen"));
        Assert.False(game.Runtime.QuitRequested);

        Ask();
        // The focus waits on QUIT: Enter quits.
        input.Tap(Key.Enter);
        game.Step(2);
        // Quitting shows as a request on the runtime, which the test can read while it goes on
        // running; exit code 0 marks a normal end.
        Assert.True(game.Runtime.QuitRequested);
        Assert.Equal(0, game.Runtime.ExitCode);
    }
}
