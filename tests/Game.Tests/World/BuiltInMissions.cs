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
}
