using TaigaEngine;

/// <summary>The start screen's play button: the steering choice until one is made, the game-mode screen after.</summary>
public class ChooseNextMenu : Component
{
    public SceneObject? chooseSteering;
    public SceneObject? chooseGameMode;

    public override void OnFirstFrame()
    {
        GetComponent<Button>()?.onClick.AddListener(Next);
    }

    // Decided at the press, not at the menu's start: a run quit before Play, or while the choice was open,
    // still owes the player the choice.
    void Next()
    {
        SceneObject? next;
        if (!PlayerData.menuSteeringChoose || PlayerData.steeringType == 0)
        {
            PlayerData.menuSteeringChoose = true;
            PlayerData.instance?.SaveData();
            next = chooseSteering;
        }
        else next = chooseGameMode;
        next?.SetActive(true);
    }
}
