using TaigaEngine;

/// <summary>A small in-level overlay that shows the selected mission, with a control to win it at once.</summary>
public class TestUI_2 : Component
{
    public Text? pack;
    public Text? subPack;
    public Text? lvl;

    public override void OnFirstFrame()
    {
        if (Platform.IsDevelopmentBuild) sceneObject.SetActive(false);
        if (pack != null) pack.text = "Pack = " + PlayerData.missionPack;
        if (subPack != null) subPack.text = "SubPack = " + PlayerData.missionSubpack;
        if (lvl != null) lvl.text = "LVL = " + (PlayerData.missionLevel + 1);
    }

    public void Win() => GameManager.instance?.taskController?.CompleteMission();
}
