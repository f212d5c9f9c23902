using System.Reflection;
using System.Globalization;
using TaigaEngine;

/// <summary>The game as the engine is told of it: names, identifier, data folder, its own options and sounds.</summary>
public static class TaigaTrailGame
{
    /// <summary><c>--mission P:C:M</c>: start straight in that mission with the current car.</summary>
    public static readonly LaunchOption MissionOption = new("--mission", "P:C:M", "start straight in that mission with the current car",
        v => ParseTriple(v) == null ? "--mission needs PACK:CHAPTER:MISSION, three whole numbers" : null);

    /// <summary><c>--autopilot</c>: the car drives itself along the mission route.</summary>
    public static readonly LaunchOption AutopilotOption = new("--autopilot", null, "the car drives itself along the mission route");

    /// <summary><c>--time HH:MM</c>: the level's time of day at start.</summary>
    public static readonly LaunchOption TimeOption = new("--time", "HH:MM", "the level's time of day at start (23:00 is night)",
        v => ParseClock(v) == null ? "--time needs HH:MM, from 00:00 to 23:59" : null);

    /// <summary><c>--save-drill</c>: buy, upgrade and earn in a loop, saving each time (the kill test runs it).</summary>
    public static readonly LaunchOption SaveDrillOption = new("--save-drill", null, "buy, upgrade and earn in a loop, saving each time (for the kill test)");

    /// <summary><c>--trailer NAME</c>: the mission starts with that trailer on the hitch (for playing and tests).</summary>
    public static readonly LaunchOption TrailerOption = new("--trailer", "NAME", "start the mission with that trailer hitched: LogTrailer or FlatbedTrailer",
        v => TrailerHitch.Templates.Contains(v) ? null : "--trailer needs one of: " + string.Join(", ", TrailerHitch.Templates));

    public static readonly GameDefinition Definition = new()
    {
        ProductName = "Taiga Trail",
        ProgramName = "TaigaTrail",
        Version = typeof(TaigaTrailGame).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0",
        PackageId = "com.taigatrail.game",
        DataFolderName = "taiga-trail",
        WindowIcon = "Images/AppIcon.png",
        Options = [MissionOption, AutopilotOption, SaveDrillOption, Replays.RecordOption, Replays.ReplayOption, TimeOption, Ghosts.GhostOption, Ghosts.ExportOption, TrailerOption],
        Assemblies = [typeof(TaigaTrailGame).Assembly],
        Register = GameSounds.Register,
    };

    /// <summary>The mission given with --mission, or null.</summary>
    public static (int pack, int chapter, int mission)? Mission =>
        LaunchOptions.Current.Get(MissionOption) is { } v ? ParseTriple(v) : null;

    /// <summary>Whether --autopilot was given.</summary>
    public static bool Autopilot => LaunchOptions.Current.Get(AutopilotOption) != null;

    /// <summary>The trailer given with --trailer, or null.</summary>
    public static string? TrailerTemplate => LaunchOptions.Current.Get(TrailerOption);

    /// <summary>The time of day given with --time, or null.</summary>
    public static TimeSpan? StartTime => LaunchOptions.Current.Get(TimeOption) is { } v ? ParseClock(v) : null;

    /// <summary>"HH:MM" on a 24-hour clock, or null.</summary>
    public static TimeSpan? ParseClock(string s)
    {
        var p = s.Split(':');
        if (p.Length != 2 || p[0].Length is < 1 or > 2 || p[1].Length != 2) return null;
        if (!int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || !int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out int m)) return null;
        if (h > 23 || m > 59) return null;
        return new TimeSpan(h, m, 0);
    }

    static (int, int, int)? ParseTriple(string v)
    {
        var p = v.Split(':');
        if (p.Length != 3) return null;
        var n = new int[3];
        for (int i = 0; i < 3; i++)
            if (!int.TryParse(p[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i])) return null;
        return (n[0], n[1], n[2]);
    }
}
