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

    public static readonly GameDefinition Definition = new()
    {
        ProductName = "Taiga Trail",
        ProgramName = "TaigaTrail",
        PackageId = "com.taigatrail.game",
        DataFolderName = "taiga-trail",
        Options = [MissionOption, AutopilotOption],
        Assemblies = [typeof(TaigaTrailGame).Assembly],
        Register = GameSounds.Register,
    };

    /// <summary>The mission given with --mission, or null.</summary>
    public static (int pack, int chapter, int mission)? Mission =>
        LaunchOptions.Current.Get(MissionOption) is { } v ? ParseTriple(v) : null;

    /// <summary>Whether --autopilot was given.</summary>
    public static bool Autopilot => LaunchOptions.Current.Get(AutopilotOption) != null;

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
