/*
 * Checks the menu's mission grid and region cards: which missions are locked, ticked or pulsing,
 * what the title says, and how the grid is torn down and reopened. Each test that needs the menu
 * boots its own MenuGame, so it starts from a fresh profile. It reaches the grid by clicking
 * through the screens, or by writing progress into Packs and then calling ShowLevels, in that
 * order because the call fills the grid from those values. The static helpers read the outcome
 * from the live scene.
 */
using System.Globalization;
using TaigaEngine;
using Xunit;
using static Game.Tests.Menu.MenuGame;

namespace Game.Tests.Menu;

public class LevelGridTests
{
    /// <summary>
    /// Searched for afresh on each use, so it stays right after a scene load. Hidden objects count
    /// too, which lets a test read the list once the grid has closed.
    /// </summary>
    static LevelPackMenu Grid => SceneObject.FindComponents<LevelPackMenu>(includeInactive: true).Single();
    static List<LevelPackInfo> Packs => PlayerData.levelPackInformation.levelPackInfo;

    /// <summary>From the start screen to the region cards, choosing the wheel on the way.</summary>
    static void ToRegions(MenuGame game)
    {
        game.Click("PlayButton");
        game.Click("SteerWheelButton");
        game.Click("CareerButton");
    }

    /// <summary>
    /// A row holds half the missions, rounded up, so 1, 3 and 10 missions give 1, 2 and 5 columns.
    /// The last case shows that spacing loses its fraction: 7.9 counts as 7, giving 500 + 20 + 28 +
    /// 20 = 568.
    /// </summary>
    [Theory]
    [InlineData(1, 260f, 30f, 260f + 20 + 20)]
    [InlineData(3, 260f, 30f, 2 * 260f + 20 + 30 + 20)]
    [InlineData(10, 260f, 30f, 5 * 260f + 20 + 4 * 30 + 20)]
    [InlineData(10, 100f, 7.9f, 5 * 100f + 20 + 4 * 7 + 20)]
    public void GridWidth_FitsHalfTheMissionsPerRow(int missions, float cell, float spacing, float expected) =>
        Assert.Equal(expected, LevelPackMenu.GridWidth(missions, cell, spacing, 20, 20));

    /// <summary>
    /// True only when both signs agree: the lock image is enabled and the button refuses presses.
    /// </summary>
    static bool Locked(SceneObject b) =>
        b.transform.Find("Mask/Lock")!.sceneObject.GetComponent<Image>()!.enabled && !b.GetComponent<Button>()!.interactable;

    /// <summary>
    /// With 3 of 10 missions open, indexes 0 to 2 are unlocked and 3 to 9 locked. Index 2 is the
    /// newest, and it pulses only while the next pack is still closed.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Grid_LocksUnopenedMissions_AndPulsesTheNewest(bool nextPackOpen, bool pulses)
    {
        using var game = new MenuGame().Boot();
        Packs[0].levelSubpackInfo[1].highestLevel = 10;
        Packs[0].levelSubpackInfo[1].currentHighestLevel = 3;
        Packs[1].isAvailable = nextPackOpen;
        using var log = Log.Capture();
        MenuController.instance!.ShowLevels(0, 1);
        game.Step();

        var buttons = Grid.levelButtons;
        Assert.Equal(10, buttons.Count);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => i.ToString(CultureInfo.InvariantCulture)), buttons.Select(b => b.transform.Find("Text")!.sceneObject.GetComponent<Text>()!.text));
        Assert.All(buttons.Take(3), b => Assert.False(Locked(b)));
        Assert.All(buttons.Skip(3), b => Assert.True(Locked(b)));
        Assert.Equal(pulses, buttons[2].GetComponent<ScaleObject>()!.isScaling);
        Assert.All(buttons.Take(2).Concat(buttons.Skip(3)), b => Assert.False(b.GetComponent<ScaleObject>()!.isScaling));
        Assert.True(log.Contains("levelUnloced = 3"));
        Assert.True(Shown("LevelPackHolder"));
    }

    static string Title => SceneObject.Find("GridTitle")!.GetComponent<Text>()!.text;
    static bool Done(SceneObject b) => b.transform.Find("Done")!.sceneObject.activeSelf;

    [Fact]
    public void Grid_IsTitledWithTheChapterItShows_AndTicksFinishedMissions()
    {
        using var game = new MenuGame().Boot();
        ToRegions(game);
        game.Click("Chapter2Button");
        game.Click("StartButton");
        game.Step();
        Assert.Equal("FOREST TRAILS  -  CHAPTER 2", Title);
        Assert.All(Grid.levelButtons, b => Assert.False(Done(b)));

        // Three missions behind the player: the first two are ticked, the open third is not.
        Packs[0].levelSubpackInfo[0].currentHighestLevel = 3;
        // Called while chapter 2's grid is still open, so the title and ticks must be replaced.
        // Chapter index 0 is titled CHAPTER 1.
        MenuController.instance!.ShowLevels(0, 0);
        game.Step();
        Assert.Equal("FOREST TRAILS  -  CHAPTER 1", Title);
        Assert.Equal([true, true, false], Grid.levelButtons.Take(3).Select(Done));
        Assert.All(Grid.levelButtons.Skip(2), b => Assert.False(Done(b)));
    }

    /// <summary>
    /// A mission is ticked when a later one in its chapter is open, but the last has no later one.
    /// With currentHighestLevel equal to highestLevel it is open either way, so the next pack's
    /// isAvailable decides its tick.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ChaptersLastMission_IsTickedOnceItOpenedTheNextPack(bool nextOpen, bool ticked)
    {
        using var game = new MenuGame().Boot();
        var chapter = Packs[0].levelSubpackInfo[1];
        chapter.currentHighestLevel = chapter.highestLevel;
        Packs[1].isAvailable = nextOpen;
        MenuController.instance!.ShowLevels(0, 1);
        game.Step();
        Assert.Equal(ticked, Done(Grid.levelButtons[^1]));
        Assert.True(Done(Grid.levelButtons[^2]));
    }

    [Fact]
    public void LastPack_ItsOwnAvailabilityDecidesThePulse()
    {
        using var game = new MenuGame().Boot();
        // No pack follows this one, so an index one higher would run past the list. The pack's own
        // isAvailable is used instead, and being true it stops the pulse.
        int last = Packs.Count - 1;
        Packs[last].isAvailable = true;
        MenuController.instance!.ShowLevels(last, 0);
        Assert.False(Grid.levelButtons[0].GetComponent<ScaleObject>()!.isScaling);
    }

    [Fact]
    public void DevelopmentBuild_OpensEveryMissionAndPack()
    {
        using var game = new MenuGame(dev: true).Boot();
        using var log = Log.Capture();
        ToRegions(game);
        game.Step();
        MenuController.instance!.ShowLevels(2, 0);
        Assert.All(Grid.levelButtons, b => Assert.False(Locked(b)));
        Assert.True(log.Contains("levelUnloced = 8"));
        Assert.All(MenuController.instance.chapters, c => Assert.True(c!.GetComponent<Button>()!.interactable));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PackCards_OpenOrLocked_SelectedOrNot_KeepTheirTitleReadable(bool dev)
    {
        using var game = new MenuGame(dev).Boot();
        ToRegions(game);
        // Pack3Button can be chosen only in the development run, where every region is open. The
        // release run selects Pack1Button and leaves locked cards to measure.
        game.Click(dev ? "Pack3Button" : "Pack1Button");
        game.Step();
        static double Luminance(Color c)
        {
            static double L(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
            return 0.2126 * L(c.r) + 0.7152 * L(c.g) + 0.0722 * L(c.b);
        }
        foreach (var card in MenuController.instance!.chapters)
        {
            var look = card!.GetComponent<PackButtonLook>()!;
            Color back = card.GetComponent<Image>()!.drawColor, ink = look.title!.drawColor;
            // A faded title is seen over its card.
            var seen = new Color(ink.r * ink.a + back.r * (1 - ink.a), ink.g * ink.a + back.g * (1 - ink.a), ink.b * ink.a + back.b * (1 - ink.a));
            double a = Luminance(back), b = Luminance(seen);
            // The 0.05 keeps a black card from dividing by zero. Half-transparent white on black
            // is seen as 0.5 grey with a luminance near 0.214, so its contrast is 0.264 / 0.05,
            // about 5.3, which passes.
            double contrast = (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
            Assert.True(contrast >= 4.5, $"{card.name}: its title stands out {contrast:0.0} to 1 from the card");
        }
    }

    [Fact]
    public void PressingALockedRegion_SaysWhatOpensIt()
    {
        using var game = new MenuGame().Boot();
        ToRegions(game);
        game.Step();
        var input = ScriptedInput.Install();
        var card = SceneObject.Find("Pack3Button")!;
        Assert.False(card.GetComponent<Button>()!.interactable);
        // The pointer is moved by hand because this button is not interactable. Press and release
        // each get their own frames, so the menu can see both.
        input.mousePosition = UiLayout.ScreenRect(card).center;
        input.SetMouseButton(0, true);
        game.Step(2);
        input.SetMouseButton(0, false);
        game.Step(2);
        Assert.True(Shown("NoticePanel"));
        Assert.Equal("Winter Taiga opens when the last mission of Village Roads is finished.",
            SceneObject.FindComponent<RecoveryNotice>()!.message!.text);
        Assert.False(Shown("LevelPackHolder"));
    }

    [Fact]
    public void ReleaseBuild_OnlyAvailablePacksCanBeChosen()
    {
        using var game = new MenuGame().Boot();
        ToRegions(game);
        game.Step();
        var chapters = MenuController.instance!.chapters;
        Assert.Equal(Packs.Select(p => p.isAvailable), chapters.Select(c => c!.GetComponent<Button>()!.interactable));
    }

    [Fact]
    public void PressingAMission_StoresTheSelection_TearsDownTheGrid_OpensTheGarage()
    {
        using var game = new MenuGame().Boot();
        ToRegions(game);
        game.Click("Chapter2Button");
        game.Click("StartButton");
        Assert.True(Shown("LevelPackHolder"));
        Assert.False(Shown("ChapterScreen"));
        // Chapter 2's grid is open, yet the stored chapter is still 0: browsing does not write the
        // selection. Pressing a mission does, and missionSubpack becomes 1 below.
        Assert.Equal(0, PlayerData.missionPack);
        Assert.Equal(0, PlayerData.missionSubpack);
        Assert.Equal(8, Grid.levelButtons.Count);

        var first = Grid.levelButtons[0];
        UiTest.TapOrThrow(first.name);
        game.Step();
        Assert.Equal((0, 1, 0), (PlayerData.missionPack, PlayerData.missionSubpack, PlayerData.missionLevel));
        Assert.False(Shown("LevelPackHolder"));
        Assert.Empty(Grid.levelButtons);
        // The variable still holds its reference, but the engine's == reports a destroyed object
        // as null. This shows the button itself is gone, not just dropped from the list.
        Assert.True(first == null);
        Assert.True(Shown("Garage"));

        // Back from the garage reopens the same chapter's grid.
        game.Click("GarageBackButton");
        Assert.True(Shown("LevelPackHolder"));
        Assert.Equal(8, Grid.levelButtons.Count);
    }

    [Fact]
    public void ReturnFromLevel_ReopensThatChaptersGrid_AndClearsTheFlag()
    {
        using var game = new MenuGame().Boot();
        Packs[1].isAvailable = true;
        Packs[1].levelSubpackInfo[1].currentHighestLevel = 2;
        PlayerData.missionPack = 1;
        PlayerData.missionSubpack = 1;
        // Marks the menu load as a return from a level, so the grid of missionPack and
        // missionSubpack opens in place of the start screen.
        PlayerData.isLoadedFromGame = true;
        PlayerData.instance!.SaveData();
        Loading.LoadLevel("Menu");
        Assert.True(game.StepUntil(() => MenuController.instance != null && Shown("LevelPackHolder")));
        game.Step();

        Assert.False(Shown("ChapterScreen"));
        Assert.Equal(8, Grid.levelButtons.Count);
        Assert.False(Locked(Grid.levelButtons[1]));
        Assert.True(Locked(Grid.levelButtons[2]));
        Assert.Equal(1, Grid.levelButtons[0].GetComponent<LevelButton>()!.pack);
        Assert.Equal(1, Grid.levelButtons[0].GetComponent<LevelButton>()!.subpack);
        Assert.False(PlayerData.isLoadedFromGame);
        // The cleared flag must also hold in the next run, which has to open on the start screen.
        game.Restart();
        Assert.False(PlayerData.isLoadedFromGame);
        Assert.True(Shown("StartScreen"));
    }
}
