/*
 * Runs the game in a window and samples its memory once per loaded level, to show whether
 * restarting leaks. Run reads the arguments and turns the outcome of Measure into an exit code.
 * Measure starts the engine on a temporary data directory, then hooks a per-frame callback that
 * does the sampling, asks for the next restart and finally quits. The callback fills two lists in
 * step, and Measure reduces them to a Result once the host's loop returns.
 */
using System.Diagnostics;
using System.Globalization;
using TaigaEngine;

namespace Bench;

/// <summary>
/// Memory over restarts of a mission in the real window: the live heap after a full collection and the resident
/// set after each restart, the car driven by the autopilot between them. Needs a display:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Bench -- restarts [count [frames between]].
/// </summary>
public static class RestartMemory
{
    /// <summary>
    /// The first figures are taken after the first restart, while restarts counts that one too, so
    /// growth spans restarts - 1 of them.
    /// </summary>
    public sealed record Result(double firstHeapMb, double lastHeapMb, double firstResidentMb, double lastResidentMb, int restarts);

    public static int Run(string[] args)
    {
        // NumberStyles.None takes digits only, so "-5" or " 5" falls back to the default instead
        // of failing.
        int count = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 10;
        int between = args.Length > 2 && int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var b) ? b : 180;
        var r = Measure(count, between, Console.WriteLine);
        return r == null ? 1 : 0;
    }

    public static Result? Measure(int count, int between, Action<string> say)
    {
        var data = Directory.CreateTempSubdirectory("tt-restart-bench").FullName;
        try
        {
            // Must be written before the run starts on this directory.
            File.WriteAllText(Path.Combine(data, "settings.json"), "{\"render.vsync\": false, \"render.frameCap\": 0}");
            Log.ToConsole = false;
            var o = LaunchOptions.Parse(["--data-dir", data, "--mission", "0:0:0", "--autopilot", "--time", "12:00"], TaigaTrailGame.Definition.Options);
            using var run = RunContext.Start(o, TaigaTrailGame.Definition, boot: true);
            var rt = run.Runtime;
            WindowHost? opened = null;
            try { opened = new WindowHost(rt, o); }
            catch (InvalidOperationException e) { Console.Error.WriteLine("restart bench: " + e.Message); }
            // Declared after run, so it is disposed first; both go before the finally block
            // deletes their directory.
            using var host = opened;
            if (host == null) return null;
            if (SceneManager.LoadSceneNow("Boot") == null) { Console.Error.WriteLine("restart bench: the Boot scene did not load"); return null; }
            var heaps = new List<double>();
            var resident = new List<double>();
            int inLevel = 0;
            Scene? level = null;
            rt.BeforeFrame += () =>
            {
                var scene = SceneManager.GetActiveScene();
                // level holds the scene already sampled, so frames count only once the restart has
                // put a different Scene object in place.
                if (SceneManager.isLoading || !scene.name.StartsWith("Level_", StringComparison.Ordinal) || scene == level) return;
                if (++inLevel < between) return;
                heaps.Add(GC.GetTotalMemory(true) / 1048576.0);
                // A new Process each time, because an instance caches its memory figures.
                using (var self = Process.GetCurrentProcess()) resident.Add(self.WorkingSet64 / 1048576.0);
                var (meshes, textures) = GpuUse.Live;
                say(string.Create(CultureInfo.InvariantCulture, $"{(heaps.Count == 1 ? "start" : "restart " + (heaps.Count - 1)),-11} live heap {heaps[^1],7:F2} MB, resident {resident[^1],7:F1} MB, uploaded meshes {meshes}, textures {textures}"));
                // The sample before any restart makes count + 1 in all: a count of 10 quits at the
                // eleventh.
                if (heaps.Count > count) { rt.Quit(0); return; }
                level = scene;
                inLevel = 0;
                GameManager.instance?.Restart();
            };
            host.Run(-1);
            if (heaps.Count < 2) { Console.Error.WriteLine("restart bench: the level never restarted"); return null; }
            // The first restart warms what every later one shares; growth is counted from it.
            int from = Math.Min(1, heaps.Count - 1);
            var result = new Result(heaps[from], heaps[^1], resident[from], resident[^1], heaps.Count - 1);
            say(string.Create(CultureInfo.InvariantCulture,
                $"over {result.restarts - from} restarts: live heap {result.firstHeapMb:F2} -> {result.lastHeapMb:F2} MB, resident {result.firstResidentMb:F1} -> {result.lastResidentMb:F1} MB"));
            return result;
        }
        finally
        {
            // A directory that can't be deleted must not replace the result or an earlier
            // exception.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
