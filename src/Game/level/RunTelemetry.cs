using System.Globalization;
using System.Numerics;
using TaigaEngine;

/// <summary>
/// A testing aid (<c>--telemetry FILE</c>): ten times a second of real time it appends one line of what a driver
/// outside the game needs to steer the car in the window: game time, where the car is and faces, its speed, the load
/// on board, the trailer, the route point it heads for, mud, whether the run is on, won or lost, and why it stands still.
/// </summary>
public class RunTelemetry : Component
{
    /// <summary><c>--telemetry FILE</c>: the lines are appended to FILE.</summary>
    public static readonly LaunchOption TelemetryOption = new("--telemetry", "FILE", "testing aid: append the car's state to FILE ten times a second (see Playing by script)");

    public static string? Path => LaunchOptions.Current.Get(TelemetryOption);

    public const float Period = 0.1f;

    float next;
    bool refused;

    public override void OnFrame()
    {
        if (refused || Path is not { } path) return;
        float now = Time.unscaledTime;
        if (now < next) return;
        next = now + Period;
        if (Line() is not { } line) return;
        try
        {
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk costs the driver its view, never the run: said once, then left alone.
            refused = true;
            Log.Error("Telemetry stops: cannot write {0}: {1}", path, e.Message);
        }
    }

    /// <summary>The line for this moment, or null while the level has no car.</summary>
    static string? Line()
    {
        var gm = GameManager.instance;
        var car = gm?.playerTransform;
        if (gm == null || car == null) return null;
        var ic = CultureInfo.InvariantCulture;
        var p = car.position;
        var f = car.forward;
        float heading = MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        float kmh = gm.Vehicle?.speed ?? 0f;
        var load = CargoHold.Current;
        string cargo = load != null ? $"{load.OnBoard}/{load.Total}" : "0/0";
        int hitched = gm.GetComponent<TrailerHitch>()?.Pulled != null ? 1 : 0;
        var path = gm.navigationController?.currentPath;
        string target = path is { Count: > 0 } ? Point(path[0].transform.position) : "-";
        string state = SceneObject.Find("WinScreen") != null ? "won" : gm.lose_screen is { activeSelf: true } ? "lost" : "driving";
        // Why the game stands still, if it does: a driver closes a tutorial step and a pause differently.
        string halt = gm.tutorialControler is { IsShowing: true } ? "tutorial" : Time.timeScale == 0f ? "pause" : "no";
        return string.Format(ic, "t={0:F2} pos={1} y={2:F2} heading={3:F1} kmh={4:F1} cargo={5} hitched={6} target={7} mud={8} up={9:F2} state={10} halt={11}",
            Time.time, Point(p), p.Y, heading, kmh, cargo, hitched, target, gm.inDirt() ? 1 : 0, car.up.Y, state, halt);

        string Point(Vector3 v) => string.Format(ic, "{0:F2},{1:F2}", v.X, v.Z);
    }
}
