using TaigaEngine;

/// <summary>
/// What a won run earned: its medal, whether it is the mission's new best (then kept as the mission's ghost), and
/// the line <c>Medal: MEDAL at P:C:M in T s (best B s)</c>. A watched run's win is told too and changes no best.
/// </summary>
public static class BestRuns
{
    /// <summary><paramref name="notSaved"/>: why the disk refused the best time or its ghost, null when both were kept.</summary>
    public sealed record Result(string mission, float seconds, Medal medal, float best, bool newBest, string? notSaved = null);

    /// <summary>The win screen's line when the best was not written.</summary>
    public const string NotSavedText = "Best not saved: the data folder refused it (see log.txt).";

    sealed class Kept
    {
        public Result? lastWin;
    }

    /// <summary>The last win of this run, for the win screen.</summary>
    public static Result? LastWin { get => RunOwned.Get<Kept>().lastWin; private set => RunOwned.Get<Kept>().lastWin = value; }

    public static void Won(ReplayFile run, float seconds, Task? task, bool watched)
    {
        var medal = task?.MedalFor(seconds) ?? Medal.None;
        bool newBest = !watched && BestTimes.Record(run.pack, run.chapter, run.mission, seconds, medal);
        var ghostProblem = newBest ? Ghosts.KeepBest(run) : null;
        var notSaved = watched ? null : BestTimes.SaveProblem ?? ghostProblem;
        float best = BestTimes.Get(run.pack, run.chapter, run.mission)?.seconds ?? seconds;
        Log.Info("Medal: {0} at {1} in {2} s (best {3} s)", BestTimes.Name(medal), run.MissionText, Ghosts.OneDecimal(seconds), Ghosts.OneDecimal(best));
        // The win screen after a watch shows the win it was opened on.
        if (!watched) LastWin = new Result(run.MissionText, seconds, medal, best, newBest, notSaved);
    }
}
