using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TaigaEngine;
using Xunit;

namespace Engine.Tests;

/// <summary>Runs where a virtual X server and xdotool can drive a real window.</summary>
public sealed class NeedsXdotoolFactAttribute : FactAttribute
{
    public NeedsXdotoolFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || QuickPressWindowTests.Tool("Xvfb") == null || QuickPressWindowTests.Tool("xdotool") == null)
            Skip = "Xvfb and xdotool are not installed here";
    }
}

/// <summary>The window's input device, fed by a real X server: a click or key let go within one frame still counts.</summary>
[Collection(OneAtATime.Name)]
public class QuickPressWindowTests
{
    static readonly string[] toolFolders = ["/usr/bin/", "/usr/local/bin/"];
    internal static string? Tool(string name) => toolFolders.Select(d => d + name).FirstOrDefault(File.Exists);

    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "kill")]
    static extern int Terminate(int pid, int signal);

    // A display is free when no lock names it, or its lock names a process that is gone (a server killed hard).
    static bool Free(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return true;
        try
        {
            return int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && pid > 0 && Terminate(pid, 0) != 0
                && TryRemove(lockFile, $"/tmp/.X11-unix/X{n}");
        }
        catch (IOException) { return false; }
    }

    static bool TryRemove(params string[] files)
    {
        try
        {
            foreach (var f in files) File.Delete(f);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    [NeedsXdotoolFact]
    public void QuickClickAndKeyTap_AreEachHeldForOneFrame()
    {
        // A display of our own, so the window never lands on someone's screen.
        int display = Enumerable.Range(70, 400).First(Free);
        using var xvfb = Process.Start(new ProcessStartInfo(Tool("Xvfb")!, $":{display} -screen 0 640x480x24") { RedirectStandardError = true })!;
        string? oldDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            for (int i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{display}"); i++) Thread.Sleep(100);
            // The window library reads the process's own environment, which the managed one does not change.
            _ = SetEnv("DISPLAY", ":" + display, 1);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(320, 240, "quick-press");
            Assert.True(Raylib.IsWindowReady(), "no window");
            Raylib.SetTargetFPS(60);
            using var log = Log.Capture();
            var device = new RaylibInputDevice();
            Assert.False(log.Contains("may be missed"), "the device cannot see the button events here");

            var xdo = new ProcessStartInfo(Tool("xdotool")!,
                "search --sync --name quick-press mousemove --window %1 60 60 sleep 0.3 click 1 sleep 0.3 key space");
            xdo.Environment["DISPLAY"] = ":" + display;
            using var script = Process.Start(xdo)!;
            var state = new InputSnapshot();
            var clicks = new List<int>();
            var taps = new List<int>();
            for (int frame = 0; frame < 300 && !(script.HasExited && frame > 10 && clicks.Count > 0 && taps.Count > 0); frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                Raylib.EndDrawing();
                state.Clear();
                device.Poll(state);
                if (state.mouseButtons[0]) clicks.Add(frame);
                if (state.keys[(int)Key.Space]) taps.Add(frame);
            }
            script.WaitForExit(5000);
            Assert.Equal(0, script.ExitCode);
            Assert.True(clicks.Count == 1, "the quick click was held in frames [" + string.Join(", ", clicks) + "]");
            Assert.True(taps.Count == 1, "the quick key tap was held in frames [" + string.Join(", ", taps) + "]");
        }
        finally
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            if (oldDisplay != null) _ = SetEnv("DISPLAY", oldDisplay, 1);
            // TERM lets the server remove its lock file; a killed one leaves it and the display looks taken.
            _ = Terminate(xvfb.Id, 15);
            if (!xvfb.WaitForExit(5000)) xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
    }
}
