using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Bench;

/// <summary>
/// Every figure a reader of the README wants in one table: the level frames against the reference at each preset,
/// the pacing, the start-up and the memory over restarts, measured on this machine and written between the
/// markers in README.md. Needs a display and Release builds of src/App and bench/Reference:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Bench -- readme [frames].
/// </summary>
public static class ReadmeTable
{
    public const string Begin = "<!-- benchmark figures: made by `dotnet run -c Release --project bench/Bench -- readme`; do not edit by hand -->";
    public const string End = "<!-- end of benchmark figures -->";

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 900;
        var root = LevelFrames.FindRoot();
        if (root == null) { Console.Error.WriteLine("readme: run it from inside the repository"); return 1; }
        var readme = Path.Combine(root, "README.md");
        var text = File.ReadAllText(readme);
        int at = text.IndexOf(Begin, StringComparison.Ordinal), to = text.IndexOf(End, StringComparison.Ordinal);
        if (at < 0 || to < at) { Console.Error.WriteLine("readme: README.md has lost its benchmark markers; put back the two lines:\n" + Begin + "\n" + End); return 1; }

        var rows = LevelFrames.Measure(frames, Console.WriteLine);
        if (rows == null) return 1;
        var game = Path.Combine(root, "src/App/bin/Release/net10.0/TaigaTrail.dll");
        var menu = StartUp(game, [], "Scene loaded: Menu");
        var level = StartUp(game, ["--mission", "0:0:0"], "Scene loaded: Level_Forest");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-up: menu {menu:F2} s, Forest mission {level:F2} s"));
        var memory = RestartMemory.Measure(10, 180, Console.WriteLine);

        var table = Table(rows, frames, menu, level, memory);
        File.WriteAllText(readme, text[..(at + Begin.Length)] + "\n" + table + text[to..]);
        Console.WriteLine("README.md: the benchmark figures are written");
        return 0;
    }

    static string Table(List<LevelFrames.Row> rows, int frames, double menu, double level, RestartMemory.Result? memory)
    {
        var inv = CultureInfo.InvariantCulture;
        var s = new StringBuilder();
        s.Append(inv, $"Measured {DateTime.UtcNow:yyyy-MM-dd} on {Environment.ProcessorCount} cores, software GL {LevelFrames.renderer} under Xvfb at 1280x720, ");
        s.Append(inv, $"frame cap and vsync off, the autopilot driving, {frames} frames a run (the first 120 not counted). ");
        s.Append("The reference is `bench/Reference`: the same level along the same path drawn the lean way; game / reference at or under 1.00 is the goal. ");
        s.Append("The machine was shared: runs vary by 10–15 %.\n\n");
        s.Append("| level | preset | median ms | p99 ms | max ms | p99 / median | reference ms | game / reference |\n");
        s.Append("|---|---|---:|---:|---:|---:|---:|---:|\n");
        foreach (var r in rows)
            s.Append(inv, $"| {r.scene.Replace("Level_", "", StringComparison.Ordinal)} | {r.preset} | {r.median:F1} | {r.p99:F1} | {Cell(r.max)} | {r.p99 / r.median:F2} | {Cell(r.refMedian)} | {Cell(r.ratio, "F2")} |\n");
        s.Append('\n');
        s.Append(inv, $"- Start-up (launch to the scene loaded, median of three): the menu {menu:F2} s, straight into the Forest mission {level:F2} s.\n");
        if (memory != null)
            s.Append(inv, $"- Memory over {memory.restarts - 1} restarts of the Forest mission (Medium, from the first restart): live heap after a full collection {memory.firstHeapMb:F1} → {memory.lastHeapMb:F1} MB, resident {memory.firstResidentMb:F0} → {memory.lastResidentMb:F0} MB.\n");
        else s.Append("- Memory over restarts: not measured (the window did not open).\n");
        return s.ToString();
    }

    static string Cell(double v, string format = "F1") => double.IsNaN(v) ? "–" : v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>Seconds from launching the game in a window to the given console line, the median of three runs.</summary>
    static double StartUp(string game, string[] args, string line)
    {
        var times = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            var data = Directory.CreateTempSubdirectory("tt-startup-bench").FullName;
            try
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in (string[])[game, "--data-dir", data, "--frames", "2000", .. args]) psi.ArgumentList.Add(a);
                var clock = Stopwatch.StartNew();
                using var p = Process.Start(psi)!;
                var seen = new TaskCompletionSource<double>();
                // The log goes to the error stream.
                void Watch(object _, DataReceivedEventArgs e) { if (e.Data?.Contains(line, StringComparison.Ordinal) == true) seen.TrySetResult(clock.Elapsed.TotalSeconds); }
                p.OutputDataReceived += Watch;
                p.ErrorDataReceived += Watch;
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
                if (seen.Task.Wait(TimeSpan.FromSeconds(60))) times.Add(seen.Task.Result);
                p.Kill(true);
                p.WaitForExit();
            }
            finally
            {
                try { Directory.Delete(data, true); } catch (IOException) { }
            }
        }
        times.Sort();
        return times.Count > 0 ? times[times.Count / 2] : double.NaN;
    }
}
