/*
 * Leaves a running or won forest level by losing focus or by being minimised, then checks the time
 * scale and the topmost modal panel. `Leave` sends the signal and steps one frame, so callers can
 * assert straight after it. The tests share the `Forest` host from `ForestLevelTests`, and each
 * builds and disposes its own.
 */
using TaigaEngine;
using Xunit;

namespace Game.Tests.Level;

/// <summary>A level left for another window: paused through its own pause panel, unless the player chose otherwise.</summary>
public class FocusPauseTests
{
    public enum Away { LostFocus, Minimised }

    static void Leave(ForestLevelTests.Forest forest, Away how)
    {
        // The two ways out enter by different calls, so both need covering: focus goes through
        // `FramePacing`, minimising through the runtime's own pause signal.
        if (how == Away.LostFocus) FramePacing.Focus(forest.Game.Runtime, false);
        else forest.Game.Runtime.SendPause(true);
        forest.Game.Step();
    }

    [Theory]
    [InlineData(Away.LostFocus, true)]
    [InlineData(Away.Minimised, true)]
    [InlineData(Away.LostFocus, false)]
    [InlineData(Away.Minimised, false)]
    public void LeavingARunningLevel_OpensThePausePanel_WhenTheSettingIsOn(Away how, bool pauseSetting)
    {
        using var forest = new ForestLevelTests.Forest();
        FocusPause.SetEnabled(pauseSetting);
        forest.Game.Step(130);
        Assert.Equal(1f, Time.timeScale);

        Leave(forest, how);
        Assert.Equal(pauseSetting ? 0f : 1f, Time.timeScale);
        Assert.Equal(pauseSetting ? "Back" : null, UiTree.TopModal()?.name);
        // Coming back leaves the panel for the player to close.
        FramePacing.Focus(forest.Game.Runtime, true);
        // Both return signals are sent whichever way the level was left; neither may close the
        // panel.
        forest.Game.Runtime.SendPause(false);
        forest.Game.Step(5);
        Assert.Equal(pauseSetting ? 0f : 1f, Time.timeScale);
    }

    [Fact]
    public void LeavingAWonMission_LeavesTheWinScreenAsItIs()
    {
        using var forest = new ForestLevelTests.Forest();
        forest.Game.Step(130);
        forest.Manager.taskController!.CompleteMission();
        forest.Game.Step(3);
        var top = UiTree.TopModal()?.name;
        Assert.Equal("WinScreen", top);

        Leave(forest, Away.LostFocus);
        Assert.Equal(top, UiTree.TopModal()?.name);
        Assert.False(forest.Log.Contains("Level paused"));
    }
}
