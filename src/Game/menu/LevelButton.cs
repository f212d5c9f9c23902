using TaigaEngine;

/// <summary>The selection a mission button stands for; its press stores it in the profile.</summary>
public class LevelButton : Component
{
    public int mission;
    public int pack;
    public int subpack;

    public void CkickLevelButton()
    {
        PlayerData.missionPack = pack;
        PlayerData.missionLevel = mission;
        PlayerData.missionSubpack = subpack;
        PlayerData.missionPicked = true;
        PlayerData.instance?.SaveData();
    }
}
