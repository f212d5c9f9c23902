/*
 * Runs the game as a child process for each pair of level and preset, then the reference program
 * once per level, and prints a table judged against the goals. Run drives it: FindRoot locates the
 * repository, and RunGame and RunReference start a program through Exec and pull two numbers out
 * of its text with a regular expression. A pair of NaN stands for a run that gave no numbers. Both
 * programs must be built beforehand, since nothing here builds them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>
/// Frame times of the real game in each built-in level with the autopilot driving, at each graphics preset,
/// read from the line the game logs at quit; then the bare Raylib-cs reference program (bench/Reference) on the
/// same level, and the ratio of the game at Low to it. Needs a display and Release builds of src/App and
/// bench/Reference: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Bench -- levels [frames].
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

    [GeneratedRegex(@"reference median ([0-9.]+) p99 ([0-9.]+)")]
    private static partial Regex ReferenceLine();

    /// <summary>
    /// Returns 0 when the goals are met, 1 when the root or a build is missing, and 3 when a game
    /// run gave no numbers or missed its goal. The ratio to the bare program is printed but does
    /// not change the result.
    /// </summary>
    public static int Run(string[] args)
    {
        // args[0] is the word "levels". NumberStyles.None takes bare digits, so "-5" or "1,000"
        // falls back to 900.
        int frames = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 900;
        var root = FindRoot();
        if (root == null) { Console.Error.WriteLine("level bench: run it from inside the repository"); return 1; }
        var game = Path.Combine(root, "src/App/bin/Release/net10.0/TaigaTrail.dll");
        var reference = Path.Combine(root, "bench/Reference/bin/Release/net10.0/Reference.dll");
        foreach (var f in new[] { game, reference })
            if (!File.Exists(f)) { Console.Error.WriteLine($"level bench: {f} is missing; build src/App and bench/Reference in Release first"); return 1; }

        Console.WriteLine($"Level frames at 1280x720 with the autopilot, {frames} frames each (median and p99 frame time in ms)");
        Console.WriteLine($"{"level",-15} {"preset",-8} {"median",8} {"p99",8} {"FPS",7} {"p99/med",8}  goal");
        int failures = 0;
        foreach (var (scene, mission) in Levels)
        {
            // Stays NaN if the Low run gives no numbers, and the ratio printed after the presets
            // is then NaN too.
            double lowMedian = double.NaN;
            foreach (var (preset, minFps) in Presets)
            {
                var (median, p99) = RunGame(game, mission, preset, frames);
                if (double.IsNaN(median)) { Console.WriteLine($"{scene,-15} {preset,-8} no frame line in the log"); failures++; continue; }
                if (preset == "low") lowMedian = median;
                // A median of 20 ms is 50 FPS, which just meets Medium as long as p99 is under 30
                // ms.
                bool ok = 1000 / median >= minFps && (preset != "medium" || p99 < 1.5 * median);
                if (!ok) failures++;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{scene,-15} {preset,-8} {median,8:F2} {p99,8:F2} {1000 / median,7:F1} {p99 / median,8:F2}  {(ok ? "met" : "missed")} (≥ {minFps} FPS{(preset == "medium" ? ", p99 < 1.5x median" : "")})"));
            }
            var (refMedian, refP99) = RunReference(reference, Path.Combine(root, "content/Scenes", scene + ".json"), frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{scene,-15} {"bare",-8} {refMedian,8:F2} {refP99,8:F2} {1000 / refMedian,7:F1} {refP99 / refMedian,8:F2}  game at Low / bare = {lowMedian / refMedian:F2} (goal ≤ 1)"));
        }
        return failures == 0 ? 0 : 3;
    }

    /// <summary>
    /// Climbs from the program's own folder first, then from the working directory, and gives null
    /// when neither climb meets the solution file.
    /// </summary>
    static string? FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TaigaTrail.slnx"))) return d.FullName;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TaigaTrail.slnx"))) return d.FullName;
        return null;
    }

    /// <summary>
    /// A fresh data folder per run means that the settings are the ones written here and that
    /// log.txt belongs to this run; it is deleted even if the run throws.
    /// </summary>
    static (double median, double p99) RunGame(string game, string mission, string preset, int frames)
    {
        var data = Directory.CreateTempSubdirectory("tt-level-bench").FullName;
        try
        {
            // No vsync and no cap: the frame time is the work.
            File.WriteAllText(Path.Combine(data, "settings.json"), "{\"render.vsync\": false, \"render.frameCap\": 0}");
            Exec("dotnet", [game, "--data-dir", data, "--mission", mission, "--autopilot", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--quality", preset, "--time", "12:00"]);
            var log = Path.Combine(data, "log.txt");
            var m = File.Exists(log) ? QuitLine().Match(File.ReadAllText(log)) : Match.Empty;
            return m.Success ? (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)) : (double.NaN, double.NaN);
        }
        finally { Directory.Delete(data, true); }
    }

    static (double median, double p99) RunReference(string reference, string scene, int frames)
    {
        var m = ReferenceLine().Match(Exec("dotnet", [reference, scene, frames.ToString(CultureInfo.InvariantCulture)]));
        return m.Success ? (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)) : (double.NaN, double.NaN);
    }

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
