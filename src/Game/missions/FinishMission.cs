using TaigaEngine;

/// <summary>The finish zone: the player's arrival unlocks the next mission and completes this one.</summary>
public class FinishMission : Component
{
    [NotSceneData] public LevelPackInformation? levelPackInformation;
    [NotSceneData] public LevelSubpackInfo? levelSubpackInfo;

    public override void OnTriggerEnter(Collider other)
    {
        // A car put away by the first report may still have a second collider's report queued.
        if (!other.CompareTag("Player") || !other.sceneObject.activeInHierarchy) return;
        levelPackInformation = PlayerData.levelPackInformation;
        levelSubpackInfo = levelPackInformation.CurrentLevelPackInfo.CurrentLevelSubpackInfo;
        var gm = GameManager.instance;
        // A delivery is won only with enough of its load on board.
        if (CargoHold.Current is { Loaded: true } load && !load.Deliver())
        {
            gm?.GameOver(CauseOfDeath.cargo);
            return;
        }
        MissionWin.Record(gm != null && gm.taskController != null ? gm.taskController.CompleteMission : null);
    }
}
