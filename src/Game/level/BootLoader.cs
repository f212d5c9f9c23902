using TaigaEngine;

/// <summary>In the first scene: once everything that lives for the run exists, goes on to the menu.</summary>
[NeedsInScene(typeof(Loading))]
public class BootLoader : Component
{
    public string nextScene = "Menu";

    public override void OnFirstFrame()
    {
        if (LaunchOptions.Current.Get(TaigaTrailGame.SaveDrillOption) != null)
        {
            sceneObject.AddComponent<SaveDrill>();
            return;
        }
        // --mission goes straight to that mission's level with the current car.
        if (TaigaTrailGame.Mission is var (pack, chapter, mission) && MissionStarter.Select(pack, chapter, mission))
        {
            // A mission that cannot start leaves the player in the menu, where the message is seen.
            LevelStarter.StartSelected(_ => Loading.LoadLevel(nextScene));
            return;
        }
        Loading.LoadLevel(nextScene);
    }
}
