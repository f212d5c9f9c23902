using System.Globalization;
using TaigaEngine;

/// <summary>The game as the engine is told of it: names, identifier, data folder, its own options and sounds.</summary>
public static class TaigaTrailGame
{
    /// <summary><c>--save-drill</c>: buy, upgrade and earn in a loop, saving each time (the kill test runs it).</summary>
    public static readonly LaunchOption SaveDrillOption = new("--save-drill", null, "buy, upgrade and earn in a loop, saving each time (for the kill test)");

    /// <summary><c>--restart-drill N</c>: restart the mission N times, printing the live heap after each start (the memory test runs it).</summary>
    public static readonly LaunchOption RestartDrillOption = new("--restart-drill", "N", "restart the mission N times, printing the live heap after each start (for the memory test)",
        v => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= 1000 ? null : "--restart-drill needs a whole number from 1 to 1000");

    public static readonly GameDefinition Definition = new()
    {
        ProductName = "Taiga Trail",
        ProgramName = "TaigaTrail",
        Version = GameBuild.Version,
        PackageId = "com.taigatrail.game",
        DataFolderName = "taiga-trail",
        WindowIcon = "Images/AppIcon.png",
        Options = [MissionStarter.MissionOption, Autopilot.AutopilotOption, SaveDrillOption, RestartDrillOption, Replays.RecordOption, Replays.ReplayOption, DayNightController.TimeOption, Ghosts.GhostOption, Ghosts.ExportOption, TrailerHitch.TrailerOption, RunTelemetry.TelemetryOption],
        Assemblies = [typeof(TaigaTrailGame).Assembly],
        Register = GameSounds.Register,
    };
}
