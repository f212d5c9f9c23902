/*
 * Checks the mission countdown: its text, which missions it runs for, when it ticks and what
 * happens at zero. The level tests pass paired lists of mission indices and seconds to MiniLevel,
 * then step the game at 60 frames a second and compare the label or the lose screen.
 */
using TaigaEngine;
using Xunit;

namespace Game.Tests.Missions;

public class TimerTests
{
    /// <summary>
    /// Negative time shows as zero, and the minutes wrap at the hour: 3725 seconds are 62 minutes
    /// and 5 seconds, shown as "02:05".
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(-5f, "00:00")]
    [InlineData(59f, "00:59")]
    [InlineData(120f, "02:00")]
    [InlineData(3725f, "02:05")]
    public void Format_ShowsMinutesAndSeconds(float seconds, string text)
    {
        using var game = new TestGame();
        var timer = new SceneObject("Timer").AddComponent<StoryTimer>();
        timer.timerText = new SceneObject("Text").AddComponent<Text>();
        timer.residualTime = seconds;
        timer.UpdateText();
        Assert.Equal(text, timer.timerText.text);
    }

    [Fact]
    public void Timer_StartsForListedMissions_AndTicksOncePerGameSecond()
    {
        using var level = new MiniLevel().Start(mission: 5, timerLevels: [2, 5], timerTimes: [90, 120]);

        Assert.True(level.Timer.timerActive);
        Assert.Equal("02:00", level.TimerText.text);
        // With the frame run by Start this makes 56 frames, short of a second. Ten more pass frame
        // 60 and bring the first tick, from 120 to 119.
        level.Game.Step(55);
        Assert.Equal("02:00", level.TimerText.text);
        level.Game.Step(10);
        Assert.Equal("01:59", level.TimerText.text);
        // The label changes only on a tick. The time goes from 119 to 129 here, and the next tick
        // shows 128, which is "02:08".
        level.Timer.AddTime(10);
        Assert.Equal("01:59", level.TimerText.text);
        level.Game.Step(60);
        Assert.Equal("02:08", level.TimerText.text);
    }

    [Fact]
    public void Timer_NotListed_StaysHidden()
    {
        using var level = new MiniLevel().Start(mission: 1, timerLevels: [2, 5], timerTimes: [90, 120]);
        Assert.False(level.Timer.timerActive);
        Assert.False(level.TimerText.sceneObject.activeSelf);
    }

    [Fact]
    public void TimeRunningOut_LosesTheMission_Once_EvenWithTwoMatchingEntries()
    {
        using var capture = Log.Capture();
        // Both entries match mission 3 and the later one wins, so the countdown starts at 2
        // seconds and not 60.
        using var level = new MiniLevel().Start(mission: 3, timerLevels: [3, 3], timerTimes: [60, 2]);

        Assert.Equal("00:02", level.TimerText.text);
        level.Game.Step(2 * 60 + 5);
        Assert.False(level.LoseScreen.activeSelf);
        level.Game.Step(2 * 60);

        Assert.True(level.LoseScreen.activeSelf);
        Assert.Equal("Time's up!", level.LoseText.text);
        // The extra two seconds of stepping would reveal a second loss, and the log must hold
        // exactly one.
        Assert.Single(capture.Entries, e => e.Message == "Game Over");
    }

    [Fact]
    public void ZeroSeconds_RunsOutAtOnce_AndAFinishedMissionOnlyHidesTheTimer()
    {
        using var level = new MiniLevel().Start(mission: 0, timerLevels: [0], timerTimes: [30]);
        bool raised = false;
        level.Timer.TimeRunOut += () => raised = true;
        // The mission is marked as completed before the time runs out. The event is still raised
        // and the timer hidden, but the lose screen must stay closed even after 200 more frames.
        level.Timer.PlayerCompletedMission();

        level.Timer.StartCountDown(0);

        Assert.True(raised);
        Assert.False(level.Timer.sceneObject.activeSelf);
        level.Game.Step(200);
        Assert.False(level.LoseScreen.activeSelf);
    }
}
