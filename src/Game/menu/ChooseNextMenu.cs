using TaigaEngine;

/// <summary>The start screen's play button: the steering choice on the very first run, the game-mode screen after.</summary>
public class ChooseNextMenu : Component
{
    public SceneObject? chooseSteering;
    public SceneObject? chooseGameMode;

    public override void OnFirstFrame()
    {
        var button = GetComponent<Button>();
        SceneObject? next;
        if (!PlayerData.menuSteeringChoose)
        {
            PlayerData.menuSteeringChoose = true;
            PlayerData.instance?.SaveData();
            next = chooseSteering;
        }
        else next = chooseGameMode;
        button?.onClick.AddListener(() => { if (next != null) next.SetActive(true); });
    }
}
