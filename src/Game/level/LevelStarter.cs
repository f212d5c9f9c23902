using TaigaEngine;

/// <summary>
/// Starts a level behind the loading backdrop: the one way the garage, the level's buttons and the boot's
/// --mission start one, so a load that fails is met the same way everywhere. A slow load just keeps the backdrop;
/// only a load that reports failure (the scene loader, or the content manager for a downloadable pack) is one.
/// </summary>
public static class LevelStarter
{
    /// <summary>Starts the level of the profile's selected pack; <paramref name="onFailed"/> gets the player's message if it fails.</summary>
    public static void StartSelected(Action<string>? onFailed = null) =>
        Start(PlayerData.levelPackInformation.CurrentLevelPackInfo, onFailed);

    public static void Start(LevelPackInfo pack, Action<string>? onFailed = null)
    {
        PlayerData.missionPicked = true;
        var loader = Loading.Instance;
        var scene = pack.SceneName;
        if (!pack.isDLC)
        {
            loader.Watch(scene, "This region could not be loaded. Please choose another one.", onFailed);
            Loading.LoadLevel(scene);
            return;
        }

        const string packMessage = "This pack could not be opened. Download it again from the region screen.";
        loader.ShowBackdrop();
        var dlc = DLCSystem.DLCManager.Instance;
        if (dlc.FoundDLC(scene) == null) dlc.Init();
        if (!dlc.IsDLCDownloaded(scene))
        {
            loader.Fail("The pack " + scene + " is not downloaded yet: download it from the region screen first",
                "This pack is not downloaded yet. Download it from the region screen.", onFailed);
            return;
        }
        loader.WatchPack(dlc, packMessage, onFailed);
        if (!dlc.LoadSceneFromDLC(scene, loader.ShowProgress))
            loader.Fail(dlc.lastError.Length > 0 ? dlc.lastError : "The pack " + scene + " could not be opened", packMessage, onFailed);
    }
}
