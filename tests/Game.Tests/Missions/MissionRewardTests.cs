/*
 * Pins the gold paid for each mission index and checks what a copied Task takes over from its
 * source.
 */
using Xunit;

namespace Game.Tests.Missions;

public class MissionRewardTests
{
    /// <summary>
    /// Rows give the first and last index of each band, such as 4 and 8 for 420, so a limit shifted
    /// by one fails.
    /// </summary>
    [Theory]
    [InlineData(0, 350)]
    [InlineData(3, 350)]
    [InlineData(4, 420)]
    [InlineData(8, 420)]
    [InlineData(9, 500)]
    [InlineData(13, 500)]
    [InlineData(14, 550)]
    [InlineData(19, 550)]
    [InlineData(20, 620)]
    [InlineData(29, 620)]
    [InlineData(30, 700)]
    [InlineData(99, 700)]
    public void Reward_RisesWithTheMissionNumber(int missionLevel, int gold) => Assert.Equal(gold, MissionReward.For(missionLevel));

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
