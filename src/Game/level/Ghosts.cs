using System.Globalization;
using TaigaEngine;

/// <summary>
/// The runs a ghost car drives: the best run of each mission, kept in the data folder's <c>ghosts/best/P_C_M.replay</c>
/// (a replay file with the car's track of poses), one given with <c>--ghost FILE</c>, and the exports of either.
/// Whether the ghost is shown is the player's choice, kept in the preferences.
/// </summary>
public static class Ghosts
{
    public static readonly LaunchOption GhostOption = new("--ghost", "FILE", "race the ghost of the run in FILE (a best run exported from this game)");
    public static readonly LaunchOption ExportOption = new("--export-ghost", "P:C:M FILE", "write the best run of that mission to FILE as a ghost, and quit");

    public const string ShownKey = "GhostShown";
    public const string Folder = "ghosts";

    /// <summary>The ghosts this run was given and holds.</summary>
    sealed class Kept
    {
        public ReplayFile? fromFile;
        public string fromFileName = "";
        // Best runs the disk refused: still raced and exported until the game quits, and written with the next best.
        public readonly Dictionary<string, ReplayFile> unwritten = new(StringComparer.Ordinal);
    }

    static Kept Run => RunOwned.Get<Kept>();

    /// <summary>The ghost given with --ghost, once it was read and found fit; null otherwise.</summary>
    public static ReplayFile? FromFile { get => Run.fromFile; private set => Run.fromFile = value; }

    public static bool Shown
    {
        get => Preferences.GetInt(ShownKey, 1) != 0;
        set
        {
            Preferences.SetInt(ShownKey, value ? 1 : 0);
            Preferences.Save();
        }
    }

    public static string BestPath(int pack, int chapter, int mission) =>
        Path.Combine(Platform.DataFolder, Folder, "best", string.Create(CultureInfo.InvariantCulture, $"{pack}_{chapter}_{mission}.replay"));

    /// <summary>Seconds of the run, counted in its physics steps.</summary>
    public static float Seconds(ReplayFile run) => run.steps.Count * Time.FixedStep;

    public static string OneDecimal(float seconds) => seconds.ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps a new best run as the mission's ghost; null when it was written, else why not (it is then held in
    /// memory, so it is still raced and exported while the game runs).
    /// </summary>
    public static string? KeepBest(ReplayFile run)
    {
        if (run.poses.Count == 0 || run.poses.Count != run.steps.Count) return null;
        var path = BestPath(run.pack, run.chapter, run.mission);
        // A run killed while writing one left its temporary file here; this run holds the folder.
        if (Path.GetDirectoryName(path) is { } dir && Directory.Exists(dir)) AtomicFile.RemoveLeftovers(dir);
        try
        {
            run.Write(path);
            Run.unwritten.Remove(run.MissionText);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Run.unwritten[run.MissionText] = run;
            Log.Error("The best run of {0} could not be kept as a ghost ({1})", run.MissionText, e.Message);
            return e.Message;
        }
    }

    /// <summary>The mission's best run: the one the disk refused this time, else the kept file's; null when there is none.</summary>
    static ReplayFile? Best(int pack, int chapter, int mission)
    {
        var key = BestTimes.Key(pack, chapter, mission);
        if (Run.unwritten.TryGetValue(key, out var held)) return held;
        var path = BestPath(pack, chapter, mission);
        if (!File.Exists(path)) return null;
        var best = Read(path);
        if (best.MissionText != key) throw new ReplayException(path + " holds the run of mission " + best.MissionText);
        return best;
    }

    /// <summary>Reads a ghost file; the reason when it is no ghost this game can race.</summary>
    public static ReplayFile Read(string path)
    {
        var run = ReplayFile.Read(path, anyGameVersion: true);
        if (run.poses.Count == 0) throw new ReplayException(path + " holds no ghost: it is a replay without the car's track");
        if (run.outcome != "won") throw new ReplayException(path + " holds no ghost: its run was not won");
        return run;
    }

    /// <summary>Why the ghost cannot race on this mission with this car; null when it can.</summary>
    public static string? Problem(ReplayFile ghost, int pack, int chapter, int mission, CarInfo? car)
    {
        var here = BestTimes.Key(pack, chapter, mission);
        if (ghost.MissionText != here) return "the ghost drove mission " + ghost.MissionText + ", not " + here;
        if (car == null) return "there is no car to race it with";
        if (car.type != ghost.car || car.EngineUpgrade != ghost.engineUpgrade || car.BrakeUpgrade != ghost.brakeUpgrade || car.SteerUpgrade != ghost.steerUpgrade)
            return $"the ghost drove the {ghost.car} with upgrades {ghost.engineUpgrade}/{ghost.brakeUpgrade}/{ghost.steerUpgrade} (engine/brakes/steering); your car is the {car.type} with {car.EngineUpgrade}/{car.BrakeUpgrade}/{car.SteerUpgrade}";
        return null;
    }

    /// <summary>
    /// Reads the --ghost file and picks its mission (or checks the one given with --mission); false, with the
    /// reason logged and in <paramref name="problem"/>, when it is refused.
    /// </summary>
    public static bool TakeFromOption(string path, out string? problem)
    {
        try
        {
            var ghost = Read(path);
            var (pack, chapter, mission) = MissionStarter.Mission ?? (ghost.pack, ghost.chapter, ghost.mission);
            problem = Replays.Problem(ghost)?.Replace("the replay", "the ghost", StringComparison.Ordinal)
                ?? Problem(ghost, pack, chapter, mission, PlayerData.carInformation.DrivableCar());
            if (problem == null && !MissionStarter.Select(pack, chapter, mission)) problem = "there is no mission " + ghost.MissionText;
            if (problem == null)
            {
                FromFile = ghost;
                Run.fromFileName = Path.GetFileName(path);
                return true;
            }
        }
        catch (ReplayException e) { problem = e.Message; }
        Log.Error("Ghost refused: {0}", problem);
        return false;
    }

    /// <summary>The ghost this start of the mission races, with the line that says so; null when there is none.</summary>
    public static (ReplayFile run, string line)? ForStart(int pack, int chapter, int mission)
    {
        if (FromFile is { } given && given.MissionText == BestTimes.Key(pack, chapter, mission))
            return (given, "Ghost: " + Run.fromFileName + ", " + OneDecimal(Seconds(given)) + " s");
        try
        {
            if (Best(pack, chapter, mission) is not { } best) return null;
            return (best, "Ghost: best run of " + best.MissionText + ", " + OneDecimal(Seconds(best)) + " s");
        }
        catch (ReplayException e)
        {
            // The mission goes on without it; the next best run writes a good one.
            Log.Error("The best run's ghost was refused: {0}", e.Message);
            return null;
        }
    }

    /// <summary>Writes the mission's best run to <paramref name="file"/>; the reason when there is none or it cannot be written.</summary>
    public static string? Export(int pack, int chapter, int mission, string file)
    {
        var key = BestTimes.Key(pack, chapter, mission);
        try
        {
            if (Best(pack, chapter, mission) is not { } best) return "mission " + key + " has no best run yet: win it first";
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (dir != null) Directory.CreateDirectory(dir);
            AtomicFile.WriteAllText(file, best.ToJson());
            Log.Info("Ghost of {0} ({1} s) written to {2}", key, OneDecimal(Seconds(best)), file);
            return null;
        }
        catch (ReplayException e) { return e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return WriteRefused + file + " (" + e.Message + ")"; }
    }

    const string WriteRefused = "the ghost could not be written to ";

    /// <summary>The win screen's line when the disk refused the export: the paths and the reason are the log's.</summary>
    public const string ExportRefusedText = "No ghost saved: the data folder refused it (see log.txt).";

    /// <summary>The win screen's export: into the data folder's ghosts/, named by mission and time so none is overwritten.</summary>
    public static string ExportToDataFolder(int pack, int chapter, int mission, out bool written)
    {
        var name = string.Create(CultureInfo.InvariantCulture, $"ghost_{pack}_{chapter}_{mission}_{LocalClock.Now:yyyyMMdd-HHmmss}.replay");
        var file = Path.Combine(Platform.DataFolder, Folder, name);
        var problem = Export(pack, chapter, mission, file);
        written = problem == null;
        if (problem != null) Log.Error("Ghost not exported: {0}", problem);
        if (problem == null) return "Ghost saved as " + Path.Combine(Folder, name);
        return problem.StartsWith(WriteRefused, StringComparison.Ordinal) ? ExportRefusedText : "No ghost saved: " + problem;
    }

    /// <summary>--export-ghost P:C:M FILE: exit code 0 when written, 2 with the reason when not.</summary>
    public static int ExportFromOption(string value)
    {
        var parts = value.Split('\n');
        var m = parts[0].Split(':');
        if (parts.Length != 2 || m.Length != 3 || !int.TryParse(m[0], NumberStyles.None, CultureInfo.InvariantCulture, out var p)
            || !int.TryParse(m[1], NumberStyles.None, CultureInfo.InvariantCulture, out var c) || !int.TryParse(m[2], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            Log.Error("Ghost not exported: --export-ghost needs P:C:M and a file");
            return 2;
        }
        var problem = Export(p, c, n, parts[1]);
        if (problem == null) return 0;
        Log.Error("Ghost not exported: {0}", problem);
        return 2;
    }
}
