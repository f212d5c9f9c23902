using TaigaEngine;

/// <summary>In the first scene: once everything that lives for the run exists, goes on to the menu.</summary>
public class BootLoader : Component
{
    public string nextScene = "Menu";

    public override void OnFirstFrame()
    {
        // --mission goes straight to that mission's level with the current car.
        if (LaunchOptions.Current.MissionTriple is var (pack, chapter, mission) && MissionStarter.Select(pack, chapter, mission))
        {
            var info = PlayerData.levelPackInformation.CurrentLevelPackInfo;
            if (!info.isDLC)
            {
                Loading.LoadLevel(info.SceneName);
                return;
            }
            // A downloadable pack's scene comes from its bundle, once it has been downloaded.
            var dlc = DLCSystem.DLCManager.Instance;
            if (dlc.FoundDLC(info.SceneName) == null) dlc.Init();
            if (dlc.IsDLCDownloaded(info.SceneName) && dlc.LoadSceneFromDLC(info.SceneName, null)) return;
            Log.Error("The pack {0} is not downloaded yet: download it from the menu first", info.SceneName);
        }
        Loading.LoadLevel(nextScene);
    }
}
