using TaigaEngine;
using Xunit;

namespace Game.Tests.Rewards;

/// <summary>The rewarded buttons of a real level: the win screen's bonus and the skip button.</summary>
public class LevelRewardsTests
{
    /// <summary>A level of the first chapter; a negative mission counts from the chapter's end.</summary>
    static RewardsGame Level(int mission = 0)
    {
        var g = new RewardsGame();
        new SceneObject("Profile").AddComponent<PlayerData>();
        g.StartAds();
        SceneObject.Instantiate("Templates/Rewards/DailyReward");
        g.Step();
        if (mission < 0) mission += PlayerData.levelPackInformation.CurrentLevelPackInfo.CurrentLevelSubpackInfo.highestLevel;
        PlayerData.missionLevel = mission;
        g.Game.Load("Level_Forest");
        g.Step(5);
        return g;
    }

    [Fact]
    public void WinScreen_OffersTheDailyReward_ThenDoublesTheMissionReward()
    {
        using var g = Level();
        Assert.False(UiTest.IsShown("Panel"), "before the third start the daily reward waits for a mission");
        int gold = PlayerData.Gold;
        SceneObject.FindComponent<TaskController>()!.CompleteMission();
        g.Step(70);
        Assert.Equal(gold + 350, PlayerData.Gold);
        Assert.True(UiTest.IsShown("Panel"));
        UiTest.TapOrThrow("CollectButton");
        Assert.Equal(gold + 450, PlayerData.Gold);

        g.Step(40);
        UiTest.TapOrThrow("DoubleRewardButton");
        g.WatchAdvert(5);
        // The closed daily panel takes nothing from this advert.
        Assert.Equal(gold + 800, PlayerData.Gold);
        Assert.Equal("700", UiTest.GetText("Money"));
        Assert.False(UiTest.IsShown("DoubleRewardButton"));
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(3, 0)]
    public void SkipButton_MovesOn_OnlyAfterAWatchedAdvert(double watched, int missionAfter)
    {
        using var g = Level();
        g.Step(2);
        UiTest.TapOrThrow("SkipButton");
        g.WatchAdvert(watched);
        g.Game.StepUntil(() => PlayerData.missionLevel == 1 && GameManager.instance != null, 300);
        g.Step(5);
        Assert.Equal(missionAfter, PlayerData.missionLevel);
    }

    [Fact]
    public void SkippingAChaptersLastMission_OpensTheNextRegion_WithoutTheReward()
    {
        using var g = Level(-1);
        var packs = PlayerData.levelPackInformation.levelPackInfo;
        Assert.False(packs[1].isAvailable);
        int gold = PlayerData.Gold;
        g.Step(2);
        UiTest.TapOrThrow("SkipButton");
        g.WatchAdvert(5);
        Assert.True(g.Game.StepUntil(() => SceneManager.GetActiveScene().name == "Menu", 600));
        // What the menu reads after a restart: the save.
        PlayerData.instance!.LoadData();
        var chapter = PlayerData.levelPackInformation.levelPackInfo[0].levelSubpackInfo[0];
        Assert.True(PlayerData.levelPackInformation.levelPackInfo[1].isAvailable);
        Assert.Equal(chapter.highestLevel, chapter.currentHighestLevel);
        Assert.Equal(gold, PlayerData.Gold);
    }
}
