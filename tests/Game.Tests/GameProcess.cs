using System.Collections.Concurrent;
using System.Diagnostics;

namespace Game.Tests;

/// <summary>The real game as its own process (built beside the tests), its console lines collected as they come.</summary>
public sealed class GameProcess : IDisposable
{
    public Process Process { get; }
    public ConcurrentQueue<string> Out { get; } = new();
    public ConcurrentQueue<string> Err { get; } = new();

    public static string GameDll()
    {
        // The test runs from tests/Game.Tests/bin/<configuration>/<framework>/; the game builds beside it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        string framework = dir.Name, configuration = dir.Parent!.Name;
        var root = dir.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(root, "src", "App", "bin", configuration, framework, "TaigaTrail.dll");
    }

    public GameProcess(params string[] args) : this(null, args) { }

    /// <summary>With changes to the environment: a null value removes the variable.</summary>
    public GameProcess(IReadOnlyDictionary<string, string?>? environment, params string[] args)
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

    /// <summary>Waits for the process to end; false when it is still running after the time given.</summary>
    public bool Exited(int milliseconds)
    {
        if (!Process.WaitForExit(milliseconds)) return false;
        Process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!Process.HasExited) Process.Kill(true);
        Process.WaitForExit();
        Process.Dispose();
    }
}
