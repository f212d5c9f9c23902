using TaigaEngine;

/// <summary>
/// Recording and watching level runs: the <c>--record FILE</c> and <c>--replay FILE</c> options, the last run the
/// player finished (watched again from the win screen), and the watch itself. A watched run changes nothing that
/// lasts: the preferences and the save file are frozen while it plays and read back from disk when it ends.
/// </summary>
public static class Replays
{
    public static readonly LaunchOption RecordOption = new("--record", "FILE", "store the input of the level run in FILE (see --replay)");
    public static readonly LaunchOption ReplayOption = new("--replay", "FILE", "watch a recorded run again; the profile is left as it was");

    /// <summary>Game time per frame while recording or watching: the same frames on every host.</summary>
    public const float FrameTime = 1f / 60f;

    public static string? RecordPath => LaunchOptions.Current.Get(RecordOption);
    public static string? ReplayPath => LaunchOptions.Current.Get(ReplayOption);

    /// <summary>What this run finished and is watching; the preferences' freeze is the run's too.</summary>
    sealed class Kept
    {
        public ReplayFile? lastFinished, watching;
        public bool watchEnded, backToWin;
        public int framesPlayed;
        // The player's own selection, put back when a watch ends.
        public (int pack, int chapter, int mission, int steering) before;
    }

    static Kept Run => RunOwned.Get<Kept>();

    /// <summary>The last run this session that ended in a win.</summary>
    public static ReplayFile? LastFinished { get => Run.lastFinished; set => Run.lastFinished = value; }

    /// <summary>The run being watched, or null while the player drives.</summary>
    public static ReplayFile? Watching { get => Run.watching; private set => Run.watching = value; }

    /// <summary>The watched run has ended: the player has the screens again.</summary>
    public static bool WatchEnded { get => Run.watchEnded; set => Run.watchEnded = value; }

    /// <summary>The watch was started from the win screen: it ends back on that win screen.</summary>
    public static bool BackToWin { get => Run.backToWin; private set => Run.backToWin = value; }

    /// <summary>Frames of the watched run played so far; the next frame takes the recorded length of that index.</summary>
    public static int FramesPlayed { get => Run.framesPlayed; set => Run.framesPlayed = value; }

    /// <summary>Whether the file's run can be played here; the reason when not.</summary>
    public static string? Problem(ReplayFile r)
    {
        var packs = PlayerData.levelPackInformation.levelPackInfo;
        if (r.pack < 0 || r.pack >= packs.Count || packs[r.pack].SceneName != r.scene)
            return "the replay needs the pack '" + r.scene + "', which this game does not have";
        var chapters = packs[r.pack].levelSubpackInfo;
        if (r.chapter < 0 || r.chapter >= chapters.Count || r.mission < 0 || r.mission >= chapters[r.chapter].highestLevel)
            return "the replay's mission " + r.MissionText + " is not in the pack '" + r.scene + "'";
        if (packs[r.pack].isDLC)
        {
            var dlc = DLCSystem.DLCManager.Instance;
            if (dlc.FoundDLC(r.scene) == null) dlc.Init();
            if (!dlc.IsDLCDownloaded(r.scene)) return "the replay needs the pack '" + r.scene + "', which is not downloaded: download it from the region screen first";
        }
        if (PlayerData.carInformation.GetCarOfType(r.car) == null) return "the replay needs the car " + r.car + ", which this game does not have";
        return null;
    }

    /// <summary>Reads and starts a replay file; false, with the reason logged and in <paramref name="problem"/>, when it is refused.</summary>
    public static bool WatchFile(string path, out string? problem)
    {
        try
        {
            var r = ReplayFile.Read(path);
            return Watch(r, out problem);
        }
        catch (ReplayException e)
        {
            problem = e.Message;
            Log.Error("Replay refused: {0}", e.Message);
            return false;
        }
    }

    /// <summary>Starts watching a run: its mission, car and settings for this watch only, then its level.</summary>
    public static bool Watch(ReplayFile r, out string? problem) => Watch(r, fromWinScreen: false, out problem);

    public static bool Watch(ReplayFile r, bool fromWinScreen, out string? problem)
    {
        problem = Problem(r);
        if (problem != null)
        {
            Log.Error("Replay refused: {0}", problem);
            return false;
        }
        if (Watching == null) Run.before = (PlayerData.missionPack, PlayerData.missionSubpack, PlayerData.missionLevel, PlayerData.steeringType);
        Preferences.Frozen = true;
        Watching = r;
        WatchEnded = false;
        BackToWin = fromWinScreen;
        FramesPlayed = 0;
        // Watched again from a stopped screen: the level loads at the game's pace, as the drive's did.
        Time.timeScale = 1f;
        PlayerData.missionPack = r.pack;
        PlayerData.missionSubpack = r.chapter;
        PlayerData.missionLevel = r.mission;
        PlayerData.steeringType = r.steeringType;
        foreach (var c in PlayerData.carInformation.carInfo)
            if (c != null) c.current = c.type == r.car;
        var car = PlayerData.carInformation.GetCarOfType(r.car)!;
        car.EngineUpgrade = r.engineUpgrade;
        car.BrakeUpgrade = r.brakeUpgrade;
        car.SteerUpgrade = r.steerUpgrade;
        // A file's run went frame by frame; the win screen's may have gone at the window's pace, frame lengths kept.
        var times = r.frameTimes;
        Runtime.Current.FixedFrameTime = times == null ? FrameTime : null;
        Runtime.Current.FrameTimeSource = times == null ? null : () => FramesPlayed < times.Count ? times[FramesPlayed] : null;
        Log.Info("Watching a replay of mission {0} in {1} with the {2} ({3} steps)", r.MissionText, r.scene, r.car, r.steps.Count);
        LevelStarter.StartSelected(m => { StopWatching(); Loading.LoadLevel("Menu"); });
        return true;
    }

    /// <summary>Ends a watch: the profile and preferences as they are on disk, the player's mission selected again.</summary>
    public static void StopWatching()
    {
        if (Watching == null) return;
        Watching = null;
        WatchEnded = false;
        BackToWin = false;
        Runtime.Current.FrameTimeSource = null;
        Preferences.Frozen = false;
        if (Path.GetDirectoryName(Preferences.FilePath) is { Length: > 0 } folder) Preferences.Open(folder);
        PlayerData.instance?.LoadData();
        (PlayerData.missionPack, PlayerData.missionSubpack, PlayerData.missionLevel, PlayerData.steeringType) = Run.before;
        if (RecordPath == null) Runtime.Current.FixedFrameTime = null;
    }
}
