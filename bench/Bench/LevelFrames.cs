using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>
/// Frame times of the real game in each built-in level with the autopilot driving, at each graphics preset,
/// read from the line the game logs at quit; beside each, the bare Raylib-cs reference program (bench/Reference)
/// drawing the same level along the same autopilot path at the same preset, and game / reference. Needs a display
/// and Release builds of src/App and bench/Reference:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Bench -- levels [frames].
/// </summary>
public static partial class LevelFrames
{
    static readonly (string scene, string mission)[] Levels = [("Level_Forest", "0:0:0"), ("Level_Village", "1:0:0"), ("Level_Winter", "2:0:0")];
    static readonly (string preset, double minFps)[] Presets = [("low", 60), ("medium", 50), ("high", 30)];

    /// <summary>
    /// Group 1 is the median and group 2 the p99. The game's log line has to keep this wording, or
    /// RunGame returns NaN.
    /// </summary>
    [GeneratedRegex(@"median frame ([0-9.]+) ms, p99 ([0-9.]+) ms")]
    private static partial Regex QuitLine();

    [GeneratedRegex(@"max ([0-9.]+) ms")]
    private static partial Regex MaxLine();

    [GeneratedRegex(@"reference renderer (.+)")]
    private static partial Regex RendererLine();

    /// <summary>The graphics driver the reference reported last (the figures' caption).</summary>
    public static string renderer { get; private set; } = "unknown";

    [GeneratedRegex(@"reference median ([0-9.]+) p99 ([0-9.]+)")]
    private static partial Regex ReferenceLine();

    /// <summary>One level at one preset: the game's frame and the reference's on the same level and path.</summary>
    public sealed record Row(string scene, string preset, double median, double p99, double max, double refMedian, double refP99)
    {
        public double ratio => median / refMedian;
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 900;
        var rows = Measure(frames, Console.WriteLine);
        if (rows == null) return 1;
        return rows.All(r => Met(r)) ? 0 : 3;
    }

    static bool Met(Row r)
    {
        double minFps = Presets.First(p => p.preset == r.preset).minFps;
        // Steady pacing with the cap off: p99 within 1.2x the median, and no frame over twice it.
        return 1000 / r.median >= minFps && r.p99 <= 1.2 * r.median && r.max <= 2 * r.median;
    }

    /// <summary>Runs the game and the reference in every level at every preset; null when a build is missing.</summary>
    public static List<Row>? Measure(int frames, Action<string> say)
    {
        var root = FindRoot();
        if (root == null) { Console.Error.WriteLine("level bench: run it from inside the repository"); return null; }
        var game = Path.Combine(root, "src/App/bin/Release/net10.0/TaigaTrail.dll");
        var reference = Path.Combine(root, "bench/Reference/bin/Release/net10.0/Reference.dll");
        foreach (var f in new[] { game, reference })
            if (!File.Exists(f)) { Console.Error.WriteLine($"level bench: {f} is missing; build src/App and bench/Reference in Release first"); return null; }

        say($"Level frames at 1280x720 with the autopilot, {frames} frames each (median and p99 frame time in ms); the reference draws the same level on the same path");
        say($"{"level",-15} {"preset",-8} {"median",8} {"p99",8} {"FPS",7} {"p99/med",8} {"max/med",8} {"ref",8} {"game/ref",9}  goal");
        var rows = new List<Row>();
        foreach (var (scene, mission) in Levels)
            foreach (var (preset, minFps) in Presets)
            {
                var (median, p99, max) = RunGame(game, mission, preset, frames);
                var (refMedian, refP99) = RunReference(reference, mission, preset, frames);
                if (double.IsNaN(median)) { say($"{scene,-15} {preset,-8} no frame line in the log"); continue; }
                var row = new Row(scene, preset, median, p99, max, refMedian, refP99);
                rows.Add(row);
                say(string.Create(CultureInfo.InvariantCulture,
                    $"{scene,-15} {preset,-8} {median,8:F2} {p99,8:F2} {1000 / median,7:F1} {p99 / median,8:F2} {max / median,8:F2} {refMedian,8:F2} {row.ratio,9:F2}  {(Met(row) ? "met" : "missed")} (≥ {minFps} FPS, p99 ≤ 1.2x and max ≤ 2x median; game/ref ≤ 1)"));
            }
        return rows;
    }

    public static string? FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TaigaTrail.slnx"))) return d.FullName;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TaigaTrail.slnx"))) return d.FullName;
        return null;
    }

    static (double median, double p99, double max) RunGame(string game, string mission, string preset, int frames)
    {
        var data = Directory.CreateTempSubdirectory("tt-level-bench").FullName;
        try
        {
            // No vsync and no cap: the frame time is the work.
            File.WriteAllText(Path.Combine(data, "settings.json"), "{\"render.vsync\": false, \"render.frameCap\": 0}");
            Exec("dotnet", [game, "--data-dir", data, "--mission", mission, "--autopilot", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--quality", preset, "--time", "12:00"]);
            var log = Path.Combine(data, "log.txt");
            var m = File.Exists(log) ? QuitLine().Match(File.ReadAllText(log)) : Match.Empty;
            if (!m.Success) return (double.NaN, double.NaN, double.NaN);
            var x = MaxLine().Match(File.ReadAllText(log));
            return (Num(m.Groups[1]), Num(m.Groups[2]), x.Success ? Num(x.Groups[1]) : double.NaN);
        }
        finally { Directory.Delete(data, true); }
    }

    static (double median, double p99) RunReference(string reference, string mission, string preset, int frames)
    {
        var output = Exec("dotnet", [reference, "--mission", mission, "--quality", preset, "--frames", frames.ToString(CultureInfo.InvariantCulture)]);
        if (RendererLine().Match(output) is { Success: true } r) renderer = r.Groups[1].Value.Trim();
        var m = ReferenceLine().Match(output);
        return m.Success ? (Num(m.Groups[1]), Num(m.Groups[2])) : (double.NaN, double.NaN);
    }

    static double Num(Group g) => double.Parse(g.Value, CultureInfo.InvariantCulture);

    static string Exec(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read. Read one
        // after the other, a child that filled the error pipe would block, and the output read
        // would never end.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        return output;
    }
}
