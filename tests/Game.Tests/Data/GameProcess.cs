using System.Collections.Concurrent;
using System.Diagnostics;

namespace Game.Tests.Data;

/// <summary>The real game in a process of its own, headless, on a data folder; its output kept line by line.</summary>
sealed class GameProcess : IDisposable
{
    public readonly Process Process;
    public readonly ConcurrentQueue<string> Out = new(), Err = new();

    public static string GameDll()
    {
        // The test runs from tests/Game.Tests/bin/<configuration>/<framework>/; the game builds beside it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        string framework = dir.Name, configuration = dir.Parent!.Name;
        var root = dir.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(root, "src", "App", "bin", configuration, framework, "TaigaTrail.dll");
    }

    public GameProcess(string dataDir, params string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameDll());
        foreach (var a in (string[])["--headless", "--data-dir", dataDir, .. extra]) psi.ArgumentList.Add(a);
        Process = new Process { StartInfo = psi };
        Process.OutputDataReceived += (_, e) => { if (e.Data != null) Out.Enqueue(e.Data); };
        Process.ErrorDataReceived += (_, e) => { if (e.Data != null) Err.Enqueue(e.Data); };
        Process.Start();
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    public int Saved => Out.Count(l => l.StartsWith("drill saved: ", StringComparison.Ordinal));

    public string AllErr => string.Join("\n", Err);

    /// <summary>Waits for the exit; false when it still runs after the seconds.</summary>
    public bool Exits(int seconds)
    {
        if (!Process.WaitForExit(seconds * 1000)) return false;
        Process.WaitForExit(); // the output's last lines
        return true;
    }

    public void Kill()
    {
        if (!Process.HasExited) Process.Kill(true);
        Process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        Process.Dispose();
    }
}
