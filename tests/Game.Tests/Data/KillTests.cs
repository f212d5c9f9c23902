using System.Collections.Concurrent;
using System.Diagnostics;
using Xunit;

namespace Game.Tests.Data;

/// <summary>
/// The real game, headless, buying, upgrading and earning in a loop (--save-drill), killed at random moments and
/// started again on the same folder: every start finds a whole state, the last completed save or the one that
/// was being written, and no damaged file.
/// </summary>
public class KillTests
{
    internal static string GameDll()
    {
        // The test runs from tests/Game.Tests/bin/<configuration>/<framework>/; the game builds beside it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        string framework = dir.Name, configuration = dir.Parent!.Name;
        var root = dir.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(root, "src", "App", "bin", configuration, framework, "TaigaTrail.dll");
    }

    sealed class Run : IDisposable
    {
        public readonly Process Process;
        public readonly ConcurrentQueue<string> Out = new(), Err = new();

        public Run(string dataDir, params string[] extra)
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

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(true);
            Process.WaitForExit();
            Process.Dispose();
        }
    }

    [Fact]
    public void KilledAtRandomMomentsWhileSaving_EveryRestartFindsAWholeState()
    {
        Assert.True(File.Exists(GameDll()), "the game is not built at " + GameDll());
        var dataDir = Directory.CreateTempSubdirectory("tt-kill").FullName;
        var rng = new Random(1414);
        try
        {
            string[]? allowed = null; // the states the next start may find
            for (int round = 0; round < 12; round++)
            {
                using var run = new Run(dataDir, "--save-drill");
                var deadline = DateTime.UtcNow.AddSeconds(90); // only a stuck drill waits it out; a loaded machine starts slowly
                int wantSaves = 1 + rng.Next(40);
                while (run.Saved < wantSaves && !run.Process.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(1);
                Thread.Sleep(rng.Next(15));
                run.Process.Kill(true);
                run.Process.WaitForExit();
                var err = run.Err.ToArray();
                Assert.True(run.Saved >= wantSaves, $"round {round}: the drill saved only {run.Saved} times\n" + string.Join("\n", err));
                CheckStart(round, err, allowed);
                allowed = AllowedAfter(run.Out.ToArray());
            }
            using (var last = new Run(dataDir, "--frames", "3"))
            {
                Assert.True(last.Process.WaitForExit(120_000), "the last start did not quit");
                last.Process.WaitForExit();
                Assert.Equal(0, last.Process.ExitCode);
                CheckStart(12, last.Err.ToArray(), allowed);
            }
        }
        finally { Directory.Delete(dataDir, true); }
    }

    // The last state saved whole, and the one announced after it (written or not when the kill came).
    static string[] AllowedAfter(string[] output)
    {
        int lastSaved = Array.FindLastIndex(output, l => l.StartsWith("drill saved: ", StringComparison.Ordinal));
        var states = new List<string> { output[lastSaved]["drill saved: ".Length..] };
        for (int i = lastSaved + 1; i < output.Length; i++)
            if (output[i].StartsWith("drill saving: ", StringComparison.Ordinal)) states.Add(output[i]["drill saving: ".Length..]);
        return states.ToArray();
    }

    static void CheckStart(int round, string[] err, string[]? allowed)
    {
        var all = string.Join("\n", err);
        Assert.DoesNotContain("could not be read", all);
        Assert.DoesNotContain("damaged", all);
        Assert.DoesNotContain("fatal", all);
        if (allowed == null) return;
        var loaded = err.FirstOrDefault(l => l.Contains("Profile loaded: ", StringComparison.Ordinal));
        Assert.True(loaded != null, $"round {round}: no profile was loaded\n{all}");
        var state = loaded![(loaded.IndexOf("Profile loaded: ", StringComparison.Ordinal) + "Profile loaded: ".Length)..];
        Assert.True(allowed.Any(a => state.StartsWith(a + ",", StringComparison.Ordinal)),
            $"round {round}: started with '{state}', expected one of:\n{string.Join("\n", allowed)}");
    }
}
