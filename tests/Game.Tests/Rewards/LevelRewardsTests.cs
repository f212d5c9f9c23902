using TaigaEngine;
using Tarn.Plugins.Ads;
using Xunit;

namespace Game.Tests.Rewards;

/// <summary>The rewarded buttons of a real level: the win screen's bonus and the skip button.</summary>
public class LevelRewardsTests
{
    static RewardsGame Level(int mission = 0)
    {
        var g = new RewardsGame();
        new SceneObject("Profile").AddComponent<PlayerData>();
        g.StartAds();
        SceneObject.Instantiate("Templates/Rewards/DailyReward");
        g.Step();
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
        g.Step();
        UiTest.TapOrThrow("ConfirmYesButton");
        g.WatchAdvert(watched);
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
        foreach (var step in GameManager.instance!.tutorialControler!.turorialstep) Preferences.SetInt(step.text, 1);
        g.Step(130);
        void Press(Key key, GamepadButton button)
        {
            if (pad)
            {
                input.SetGamepadButton(button, true);
                g.Step();
                input.SetGamepadButton(button, false);
            }
            else input.Tap(key);
            g.Step(2);
        }
        Assert.True(TarnAdsManager.IsAvailableRewarded);

        Press(Key.K, GamepadButton.LeftStick);
        Assert.Null(g.Ads.Showing);
        Assert.True(UiTest.IsShown("ConfirmBack"), "no question before the advert");
        Assert.StartsWith("Skip the mission?", UiTest.GetText("ConfirmText"), StringComparison.Ordinal);
        Assert.Equal(0f, Time.timeScale);
        // No: back to driving, nothing shown, the gear left alone.
        bool low = GameManager.instance!.carController!.isLowGear;
        Press(Key.Escape, GamepadButton.B);
        Assert.False(UiTest.IsShown("ConfirmBack"));
        Assert.False(UiTest.IsShown("PauseRestartButton"));
        Assert.Null(g.Ads.Showing);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(low, GameManager.instance!.carController!.isLowGear);

        Press(Key.K, GamepadButton.LeftStick);
        Press(Key.Enter, GamepadButton.A);
        Assert.NotNull(g.Ads.Showing);
        g.WatchAdvert(5);
        Assert.True(g.Game.StepUntil(() => PlayerData.missionLevel == 1 && GameManager.instance != null, 300), "the mission was not skipped");
    }
}
