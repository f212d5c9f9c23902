using System.Collections.Concurrent;
using System.Diagnostics;

namespace Game.Tests;

/// <summary>The real game in a process of its own (built beside the tests); its console lines kept as they come.</summary>
public sealed class GameProcess : IDisposable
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

    /// <summary>Headless, on a data folder, with more arguments.</summary>
    public GameProcess(string dataDir, params string[] extra) : this((IReadOnlyDictionary<string, string?>?)null, ["--headless", "--data-dir", dataDir, .. extra]) { }

    /// <summary>Exactly these arguments, with changes to the environment (a null value removes the variable).</summary>
    public GameProcess(IReadOnlyDictionary<string, string?>? environment, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        psi.ArgumentList.Add(GameDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process = new Process { StartInfo = psi };
        Process.OutputDataReceived += (_, e) => { if (e.Data != null) Out.Enqueue(e.Data); };
        Process.ErrorDataReceived += (_, e) => { if (e.Data != null) Err.Enqueue(e.Data); };
        Process.Start();
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    /// <summary>Exactly these arguments.</summary>
    public static GameProcess With(params string[] args) => new((IReadOnlyDictionary<string, string?>?)null, args);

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
