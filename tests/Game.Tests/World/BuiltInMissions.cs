using TaigaEngine;
using Xunit;

namespace Game.Tests.World;

/// <summary>The missions of the packs the game ships (not the downloaded ones), as theory data.</summary>
internal static class BuiltInMissions
{
    public static TheoryData<int, int, int> Data(bool firstPack)
    {
        var data = new TheoryData<int, int, int>();
        var catalogue = Resources.Load<LevelPackInformation>("Data/level_pack_information")!;
        for (int p = 0; p < catalogue.levelPackInfo.Count; p++)
        {
            var pack = catalogue.levelPackInfo[p];
            if (pack.isDLC || (p == 0 && !firstPack)) continue;
            for (int c = 0; c < pack.levelSubpackInfo.Count; c++)
                for (int m = 0; m < pack.levelSubpackInfo[c].highestLevel; m++)
                    data.Add(p, c, m);
        }
        return data;
    }

    /// <summary>
    /// The medal times come from the autopilot's run: a driver who never errs earns gold or silver, or the level's
    /// reference times no longer fit its roads or its physics.
    /// </summary>
    public static void AutopilotEarnedSilverOrGold(GameManager gm)
    {
        var win = BestRuns.LastWin;
        Assert.NotNull(win);
        var medals = gm.taskController!.currentTask!.medals;
        Assert.True(win.medal >= Medal.Silver, $"the autopilot took {win.seconds:F1} s on {win.mission}, slower than its silver (medal times {string.Join(" / ", medals)} s): " +
            "put that time in the referenceTimes of the level's description and regenerate the level");
    }
}
