using TaigaEngine;

/// <summary>The level-pack catalogue ("Data/level_pack_information").</summary>
public class LevelPackInformation
{
    public List<LevelPackInfo> levelPackInfo = new();

    /// <summary>The pack the player selected (the profile's <c>missionPack</c>).</summary>
    public LevelPackInfo CurrentLevelPackInfo => levelPackInfo[PlayerData.missionPack];

    /// <summary>Locks the first chapter back to its first mission; every other chapter and pack keeps its progress.</summary>
    public void Clear()
    {
        if (levelPackInfo.Count == 0 || levelPackInfo[0] == null || levelPackInfo[0].levelSubpackInfo.Count == 0)
        {
            Log.Error("The level-pack catalogue has no first chapter to reset");
            return;
        }
        var first = levelPackInfo[0].levelSubpackInfo[0];
        first.currentHighestLevel = 1;
        Log.Info("levelPackInfo[0].levelSubpackInfo[0].currentHighestLevel = " + first.currentHighestLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
