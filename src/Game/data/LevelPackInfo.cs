/// <summary>One level pack: its scene (or content bundle), whether it is open, and its chapters.</summary>
[Serializable]
public class LevelPackInfo
{
    public string SceneName = "";
    /// <summary>The name a player reads (the catalogue's); the scene name is only for loading.</summary>
    public string title = "";
    public bool isDLC;
    public bool isAvailable;
    public List<LevelSubpackInfo> levelSubpackInfo = new();

    /// <summary>The chapter the player selected (the profile's <c>missionSubpack</c>).</summary>
    public LevelSubpackInfo CurrentLevelSubpackInfo => levelSubpackInfo[PlayerData.missionSubpack];
}
