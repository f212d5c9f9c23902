using System.Globalization;
using TaigaEngine;

/// <summary>In the first scene: once everything that lives for the run exists, goes on to the menu.</summary>
[NeedsInScene(typeof(Loading))]
public class BootLoader : Component
{
    public string nextScene = "Menu";

    public override void OnFirstFrame()
    {
        // The player's volumes hold from the first sound, whichever scene comes next.
        SoundVolumes.ApplySaved();
        // A recorded or watched run goes frame by frame at the same game time on every host.
        if (Replays.RecordPath != null || Replays.ReplayPath != null) Runtime.Current.FixedFrameTime = Replays.FrameTime;
        if (Replays.ReplayPath is { } replay)
        {
            if (!Replays.WatchFile(replay, out var problem)) Refuse("This replay cannot be played: " + problem + ".", "ABOUT THIS REPLAY");
            return;
        }
        if (LaunchOptions.Current.Get(Ghosts.ExportOption) is { } export)
        {
            Runtime.Current.Quit(Ghosts.ExportFromOption(export));
            return;
        }
        if (LaunchOptions.Current.Get(Ghosts.GhostOption) is { } ghost)
        {
            if (Ghosts.TakeFromOption(ghost, out var problem)) LevelStarter.StartSelected(_ => Loading.LoadLevel(nextScene));
            else Refuse("This ghost cannot be raced: " + problem + ".", "ABOUT THIS GHOST");
            return;
        }
        if (LaunchOptions.Current.Get(TaigaTrailGame.SaveDrillOption) != null)
        {
            sceneObject.AddComponent<SaveDrill>();
            return;
        }
        if (LaunchOptions.Current.Get(TaigaTrailGame.RestartDrillOption) is { } restarts) RestartDrill.Start(int.Parse(restarts, CultureInfo.InvariantCulture));
        // --mission goes straight to that mission's level with the current car.
        if (MissionStarter.Mission is var (pack, chapter, mission) && MissionStarter.Select(pack, chapter, mission))
        {
            // A mission that cannot start leaves the player in the menu, where the message is seen.
            LevelStarter.StartSelected(_ => Loading.LoadLevel(nextScene));
            return;
        }
        Loading.LoadLevel(nextScene);
    }

    /// <summary>A file given on the command line that cannot be used: exit code 2 headless, the menu with the reason in the window.</summary>
    void Refuse(string message, string title)
    {
        if (LaunchOptions.Current.Headless)
        {
            Runtime.Current.Quit(2);
            return;
        }
        PlayerData.RecoveryMessage = message;
        PlayerData.RecoveryTitle = title;
        Loading.LoadLevel(nextScene);
    }
}
