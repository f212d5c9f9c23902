using System.Globalization;

/// <summary>The rows of the coach's strip.</summary>
public enum CoachRow { DiffLock, LowGear, Slip, Stuck, Ground }

/// <summary>Which of the coach's hints a run gets.</summary>
public enum CoachHintKind { None, LowGearOnClimb, DiffLockInMud, Stuck, Spin, DeepWater, Clock }

/// <summary>A stretch of a run, in seconds from its start; on the ground row <see cref="ground"/> says mud, snow or a climb.</summary>
public readonly record struct CoachBand(CoachRow row, float start, float end, CoachState ground = CoachState.None);

/// <summary>The bands of a run and the one hint drawn from them (its text with the keys named as bound now).</summary>
public sealed record CoachReport(IReadOnlyList<CoachBand> bands, CoachHintKind kind, string hint, float? hintAt, float seconds);

/// <summary>
/// Reads a run's track: when the diff lock and low gear were on, when wheels spun, when the car stood stuck, the
/// mud, snow and climbs under it, and one hint. A cause (an aid left off where it was needed) comes before what it
/// caused (standing stuck, spinning); of two causes, the one that lasted longer.
/// </summary>
public static class Coach
{
    /// <summary>Seconds a fault must last before the coach speaks of it.</summary>
    public const float MinFaultSeconds = 1f;
    // Flickers shorter than this are no band; gaps shorter than this do not split one. A standing start is no stop.
    const float MinBandSeconds = 0.2f, MinStuckSeconds = 1f, MaxGapSeconds = 0.3f;

    public const string LowGearText = "Low gear ({lowGear}) was off on the climb where the wheels spun ({0}): engage it at the foot of the hill.";
    public const string DiffLockText = "The diff lock ({diffLock}) was off in the {1} ({0}): engage it, or low gear ({lowGear}), before the {1}.";
    public const string StuckText = "The car stood stuck for {1} s ({0}): hook the winch ({winchHook}) to a tree ahead and hold reel in ({winchReel}).";
    public const string SpinText = "The wheels spun ({0}): the diff lock ({diffLock}) shares the pull, and less gas ({gas}) keeps the grip.";
    public const string NoneText = "No trouble with grip on this run: follow the arrow, and the map ({map}) shows the way.";
    public const string DeepWaterText = "No trouble with grip: the water was too deep. When the WATER lamp blinks, turn back and find the ford.";
    public const string ClockText = "No trouble with grip: the clock ran out. The map ({map}) shows the shortest way to the finish.";
    /// <summary>A watched run that was won: its strip, and no lesson in how it was lost.</summary>
    public const string WonText = "Mission complete! The strip shows when the aids were on and what ground the wheels met.";

    /// <summary>The report of a run that reached the finish: the same bands, the win said instead of a fault.</summary>
    public static CoachReport AsWon(CoachReport report) =>
        report with { kind = CoachHintKind.None, hint = WonText, hintAt = null };

    /// <summary>The run's bands and hint; how it was lost, when known, speaks where the wheels did not.</summary>
    public static CoachReport Read(CoachTrack track, CauseOfDeath? lost = null)
    {
        var bands = new List<CoachBand>();
        Bands(track, CoachRow.DiffLock, s => s.HasFlag(CoachState.DiffLock), bands);
        Bands(track, CoachRow.LowGear, s => s.HasFlag(CoachState.LowGear), bands);
        Bands(track, CoachRow.Slip, s => s.HasFlag(CoachState.Slip), bands);
        Bands(track, CoachRow.Stuck, s => s.HasFlag(CoachState.Stuck), bands);
        foreach (var ground in (ReadOnlySpan<CoachState>)[CoachState.Mud, CoachState.Snow, CoachState.Climb])
            Bands(track, CoachRow.Ground, s => s.HasFlag(ground), bands, ground);

        var climb = Fault(track, s => s.HasFlag(CoachState.Climb | CoachState.Slip) && !s.HasFlag(CoachState.LowGear));
        var mud = Fault(track, s => (s & (CoachState.Mud | CoachState.Snow)) != 0 && (s & (CoachState.DiffLock | CoachState.LowGear)) == 0);
        var stuck = Fault(track, s => s.HasFlag(CoachState.Stuck));
        var spin = Fault(track, s => s.HasFlag(CoachState.Slip) && !s.HasFlag(CoachState.DiffLock));

        CoachHintKind kind;
        (float seconds, float at) fault;
        if (climb.seconds >= MinFaultSeconds || mud.seconds >= MinFaultSeconds)
            (kind, fault) = climb.seconds >= mud.seconds ? (CoachHintKind.LowGearOnClimb, climb) : (CoachHintKind.DiffLockInMud, mud);
        else if (stuck.seconds >= MinFaultSeconds) (kind, fault) = (CoachHintKind.Stuck, stuck);
        else if (spin.seconds >= MinFaultSeconds) (kind, fault) = (CoachHintKind.Spin, spin);
        else if (lost == CauseOfDeath.drowning) (kind, fault) = (CoachHintKind.DeepWater, (0f, track.Seconds));
        else if (lost == CauseOfDeath.timer) (kind, fault) = (CoachHintKind.Clock, (0f, track.Seconds));
        else (kind, fault) = (CoachHintKind.None, (0f, 0f));

        string template = kind switch
        {
            CoachHintKind.LowGearOnClimb => LowGearText,
            CoachHintKind.DiffLockInMud => DiffLockText,
            CoachHintKind.Stuck => StuckText,
            CoachHintKind.Spin => SpinText,
            CoachHintKind.DeepWater => DeepWaterText,
            CoachHintKind.Clock => ClockText,
            _ => NoneText,
        };
        string second = kind switch
        {
            CoachHintKind.DiffLockInMud => IsSnow(track, fault.at) ? "snow" : "mud",
            CoachHintKind.Stuck => MathF.Round(fault.seconds).ToString(CultureInfo.InvariantCulture),
            _ => "",
        };
        var hint = string.Format(CultureInfo.InvariantCulture, ControlNames.Fill(template), "at " + Clock(fault.at), second);
        bool pointsAtAFault = kind is not (CoachHintKind.None or CoachHintKind.DeepWater or CoachHintKind.Clock);
        return new CoachReport(bands, kind, hint, pointsAtAFault ? fault.at : null, track.Seconds);
    }

    /// <summary>"1:05": minutes and seconds of the run.</summary>
    public static string Clock(float seconds)
    {
        int s = Math.Max(0, (int)seconds);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    static bool IsSnow(CoachTrack track, float at)
    {
        int i = Math.Clamp((int)(at / track.StepSeconds), 0, Math.Max(0, track.Count - 1));
        return track.Count > 0 && track[i].HasFlag(CoachState.Snow) && !track[i].HasFlag(CoachState.Mud);
    }

    /// <summary>How long the fault lasted in all, and where its longest stretch began (what the hint points at).</summary>
    static (float seconds, float at) Fault(CoachTrack track, Func<CoachState, bool> fault)
    {
        int n = 0, start = -1, best = -1, bestLength = 0;
        for (int i = 0; i <= track.Count; i++)
        {
            if (i < track.Count && fault(track[i]))
            {
                n++;
                if (start < 0) start = i;
                continue;
            }
            if (start >= 0 && i - start > bestLength) (best, bestLength) = (start, i - start);
            start = -1;
        }
        return (n * track.StepSeconds, best < 0 ? 0f : best * track.StepSeconds);
    }

    static void Bands(CoachTrack track, CoachRow row, Func<CoachState, bool> on, List<CoachBand> into, CoachState ground = CoachState.None)
    {
        float step = track.StepSeconds;
        int gap = (int)MathF.Ceiling(MaxGapSeconds / step);
        int shortest = (int)MathF.Ceiling((row == CoachRow.Stuck ? MinStuckSeconds : MinBandSeconds) / step);
        int start = -1, last = -1;
        for (int i = 0; i <= track.Count; i++)
        {
            bool now = i < track.Count && on(track[i]);
            if (now)
            {
                if (start >= 0 && i - last > gap) Close();
                if (start < 0) start = i;
                last = i;
            }
            else if (start >= 0 && (i == track.Count || i - last > gap)) Close();
        }

        void Close()
        {
            // An aid switched on for a moment is still shown: only the wheels' and the stops' flicker is left out.
            if (last - start + 1 >= shortest || row is CoachRow.DiffLock or CoachRow.LowGear)
                into.Add(new CoachBand(row, start * step, (last + 1) * step, ground));
            start = last = -1;
        }
    }
}
