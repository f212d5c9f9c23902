/*
 * Plays real scenes from a level to the menu and follows what a rewarded advert changes there:
 * gold, the mission number, the opened region and the daily panel. Level prepares profile, adverts
 * and daily reward, then loads the level; the tests tap the buttons, let the advert run with
 * WatchAdvert and step frames until the next scene is up. Five seconds count as a watched advert,
 * three do not. The daily reward is created before the level and outlives the scene changes, so
 * the same panel can be checked in the level and later in the menu.
 */
using TaigaEngine;
using Tarn.Plugins.Ads;
using Xunit;

namespace Game.Tests.Rewards;

/// <summary>The rewarded buttons of a real level: the win screen's bonus and the skip button.</summary>
public class LevelRewardsTests
{
    /// <summary>A level of the first chapter; a negative mission counts from the chapter's end.</summary>
    static RewardsGame Level(int mission = 0)
    {
        // The order matters: the profile must exist before its chapter data is read, and the
        // mission number must be set before the level loads, because the level is built for that
        // number.
        var g = new RewardsGame();
        new SceneObject("Profile").AddComponent<PlayerData>();
        g.StartAds();
        SceneObject.Instantiate("Templates/Rewards/DailyReward");
        g.Step();
        // Missions count from 0, so -1 plus the chapter's length is its last one: in a chapter of
        // 10, mission 9.
        if (mission < 0) mission += PlayerData.levelPackInformation.CurrentLevelPackInfo.CurrentLevelSubpackInfo.highestLevel;
        PlayerData.missionLevel = mission;
        g.Game.Load("Level_Forest");
        g.Step(5);
        return g;
    }

    // The level has panels of that name too.
    static bool DailyShown => Tarn.Plugins.DailyReward.DailyRewardUIHandler.instance?.panel is { activeInHierarchy: true };

    /// <summary>
    /// The sums build on one another: the mission pays 350, the advert pays the same again for 700,
    /// and day 1 of the daily reward adds 100 in the menu for 800.
    /// </summary>
    [Fact]
    public void WinScreen_DoublesTheMissionReward_AndTheDailyRewardWaitsForTheMenu()
    {
        using var g = Level();
        Assert.False(DailyShown, "before the third start the daily reward waits for a mission");
        int gold = PlayerData.Gold;
        SceneObject.FindComponent<TaskController>()!.CompleteMission();
        g.Step(70);
        Assert.Equal(gold + 350, PlayerData.Gold);
        Assert.False(DailyShown, "the daily reward opened over the win panel");

        // More frames for the win panel, so that its button can be reached by a tap.
        g.Step(40);
        UiTest.TapOrThrow("DoubleRewardButton");
        g.WatchAdvert(5);
        Assert.Equal(gold + 700, PlayerData.Gold);
        Assert.Equal("700", UiTest.GetText("Money"));
        Assert.False(UiTest.IsShown("DoubleRewardButton"));

        // The next mission is a level too; the menu is where the panel opens.
        UiTest.TapOrThrow("NextButton");
        // Waits for the mission number and the new level's manager together, since the number
        // alone does not show that the scene is ready.
        Assert.True(g.Game.StepUntil(() => PlayerData.missionLevel == 1 && GameManager.instance != null, 600));
        g.Step(5);
        Assert.False(DailyShown, "the daily reward opened over a level");
        GameManager.instance!.Menu();
        // Waits for scene and panel together, because the panel may open some frames after the
        // menu has loaded.
        Assert.True(g.Game.StepUntil(() => SceneManager.GetActiveScene().name == "Menu" && DailyShown, 600),
            "the daily reward never opened in the menu");
        UiTest.TapOrThrow("CollectButton");
        Assert.Equal(gold + 800, PlayerData.Gold);
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(3, 0)]
    public void SkipButton_MovesOn_OnlyAfterAWatchedAdvert(double watched, int missionAfter)
    {
        using var g = Level();
        g.Step(2);
        UiTest.TapOrThrow("SkipButton");
        g.Step();
        UiTest.TapOrThrow("ConfirmYesButton");
        g.WatchAdvert(watched);
        // The result is ignored on purpose. After three seconds of advert nothing moves on and the
        // wait runs to its limit of 300 frames; the check of the mission number decides both
        // cases.
        g.Game.StepUntil(() => PlayerData.missionLevel == 1 && GameManager.instance != null, 300);
        g.Step(5);
        Assert.Equal(missionAfter, PlayerData.missionLevel);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SkipKey_AsksFirst_AndOnlyYesStartsTheAdvert(bool pad)
    {
        using var g = Level();
        var input = ScriptedInput.Install();
        // Marks each tutorial step as seen, so that no tutorial prompt gets in the way of the key
        // presses.
        foreach (var step in GameManager.instance!.tutorialControler!.turorialstep) Preferences.SetInt(step.text, 1);
        g.Step(130);
        void Press(Key key, GamepadButton button)
        {
            if (pad)
            {
                // A pad button is held for one frame and then released, so the next press of it
                // counts as a new one.
                input.SetGamepadButton(button, true);
                g.Step();
                input.SetGamepadButton(button, false);
            }
            else input.Tap(key);
            g.Step(2);
        }
        // Without a loaded advert the next checks would prove nothing, since none could start
        // anyway.
        Assert.True(TarnAdsManager.IsAvailableRewarded);

        Press(Key.K, GamepadButton.LeftStick);
        Assert.Null(g.Ads.Showing);
        Assert.True(UiTest.IsShown("ConfirmBack"), "no question before the advert");
        Assert.StartsWith("Skip the mission?", UiTest.GetText("ConfirmText"), StringComparison.Ordinal);
        // The question stops the game, and the answer No has to set the time running again.
        Assert.Equal(0f, Time.timeScale);
        // No: back to driving, nothing shown, the gear left alone.
        bool low = GameManager.instance!.carController!.isLowGear;
        Press(Key.Escape, GamepadButton.B);
        Assert.False(UiTest.IsShown("ConfirmBack"));
        // The same key also serves the pause menu, so one press must close the question without
        // opening that menu.
        Assert.False(UiTest.IsShown("PauseRestartButton"));
        Assert.Null(g.Ads.Showing);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(low, GameManager.instance!.carController!.isLowGear);

        // Asked a second time, to show that a No does not use up the skip.
        Press(Key.K, GamepadButton.LeftStick);
        Press(Key.Enter, GamepadButton.A);
        Assert.NotNull(g.Ads.Showing);
        g.WatchAdvert(5);
        Assert.True(g.Game.StepUntil(() => PlayerData.missionLevel == 1 && GameManager.instance != null, 300), "the mission was not skipped");
    }

    [Fact]
    public void SkippingAChaptersLastMission_OpensTheNextRegion_WithoutTheReward()
    {
        using var g = Level(-1);
        var packs = PlayerData.levelPackInformation.levelPackInfo;
        // The second region has to be locked at the start, or finding it open at the end would
        // mean nothing.
        Assert.False(packs[1].isAvailable);
        int gold = PlayerData.Gold;
        g.Step(2);
        UiTest.TapOrThrow("SkipButton");
        g.Step();
        UiTest.TapOrThrow("ConfirmYesButton");
        g.WatchAdvert(5);
        Assert.True(g.Game.StepUntil(() => SceneManager.GetActiveScene().name == "Menu", 600));
        // What the menu reads after a restart: the save.
        PlayerData.instance!.LoadData();
        // Read afresh from PlayerData after the load instead of through packs, so that the checks
        // see the saved state.
        var chapter = PlayerData.levelPackInformation.levelPackInfo[0].levelSubpackInfo[0];
        Assert.True(PlayerData.levelPackInformation.levelPackInfo[1].isAvailable);
        // Equal numbers mean that the whole chapter counts as passed, although its last mission
        // was skipped.
        Assert.Equal(chapter.highestLevel, chapter.currentHighestLevel);
        Assert.Equal(gold, PlayerData.Gold);
    }

    [Fact]
    public void ADailyPanelOpenAtStart_StepsAsideForALevel_AndOpensAgainInTheMenu()
    {
        using var g = new RewardsGame();
        // A returning player whose day 2 is due starts straight in a mission.
        Preferences.SetString("NotFirstTime", "NotFirstTime");
        new SceneObject("Profile").AddComponent<PlayerData>();
        // Collected yesterday with a count of 2: day 2 is due. The three values are set before the
        // reward is created, because it decides at its start whether to open.
        Tarn.Plugins.DailyReward.DailyRewardScript.lastDailyReward = g.Now.Date.AddDays(-1);
        Tarn.Plugins.DailyReward.DailyRewardScript.rewardDaysCount = 2;
        Tarn.Plugins.DailyReward.DailyRewardScript.isDailyRewardClaimed = true;
        SceneObject.Instantiate("Templates/Rewards/DailyReward");
        g.Step();
        Assert.True(DailyShown);
        g.Game.Load("Level_Forest");
        g.Step(5);
        Assert.False(DailyShown, "the daily reward stayed over the level");
        int gold = PlayerData.Gold;
        GameManager.instance!.Menu();
        Assert.True(g.Game.StepUntil(() => SceneManager.GetActiveScene().name == "Menu" && DailyShown, 600));
        UiTest.TapOrThrow("CollectButton");
        Assert.True(PlayerData.Gold > gold);
        // The count moves from 2 to 3 just once: the panel that the level pushed aside neither
        // paid the day nor lost it.
        Assert.Equal(3, Tarn.Plugins.DailyReward.DailyRewardScript.rewardDaysCount);
    }
}
