using System.Globalization;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Missions;

public class MissionRewardTests
{
    sealed class Probe : Collider;

    /// <summary>
    /// A chapter's first four missions pay 350 and its last four 420: driven into the finish, the gold lands in the
    /// profile and on disk, and the win screen counts up to the same sum.
    /// </summary>
    [Theory]
    [InlineData(0, 350)]
    [InlineData(3, 350)]
    [InlineData(4, 420)]
    [InlineData(7, 420)]
    public void WinningAMission_PaysItsGold_AndTheWinScreenShowsWhatWasPaid(int mission, int pays)
    {
        using var level = new MiniLevel();
        level.Chapter.currentHighestLevel = mission + 1;
        level.Profile.SaveData();
        level.Start(mission: mission);
        int gold = PlayerData.Gold;

        level.Marker.GetComponent<FinishMission>()!.OnTriggerEnter(new SceneObject("CarBody") { tag = "Player" }.AddComponent<Probe>());

        Assert.Equal(gold + pays, PlayerData.Gold);
        Assert.Equal(gold + pays, Preferences.GetInt("GoldCurrent"));
        var shown = pays.ToString(CultureInfo.InvariantCulture);
        Assert.True(level.Game.StepUntil(() => level.Money.text == shown, 300), $"the win screen shows {level.Money.text}, not {shown}");
    }

    [Fact]
    public void TaskCopy_SharesTheRoute()
    {
        var source = new Task { description = "Go\\nnow", isOnTimer = true, time = 90 };
        var copy = new Task(source);
        // Both tasks hold the same list object, so adding a point through one changes the other.
        Assert.Same(source.pathPoints, copy.pathPoints);
        Assert.Equal((source.description, true, 90), (copy.description, copy.isOnTimer, copy.time));
    }
}
