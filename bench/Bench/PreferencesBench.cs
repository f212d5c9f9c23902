using BenchmarkDotNet.Attributes;
using TaigaEngine;

namespace Bench;

/// <summary>
/// A preference changed mid-drive (a tutorial step closed): what the frame pays for the save, against the whole
/// write to disk (temporary file, flush, backup, rename) that the writer does beside it.
/// </summary>
[MemoryDiagnoser]
// The writes an iteration hands off are let land after it, so the queue stays as short as a drive keeps it.
[InvocationCount(64)]
public class PreferencesBench
{
    RunContext run = null!;
    string folder = "";
    int n;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        run = RunContext.Start(new LaunchOptions { Headless = true }, GameDefinition.None);
        folder = Path.Combine(Path.GetTempPath(), "taiga-prefs-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        Preferences.Open(folder);
        // About what a played profile holds: tutorial steps, settings, key bindings, best times.
        for (int i = 0; i < 80; i++) Preferences.SetString("Key" + i, "a value of some length " + i);
        Preferences.Save();
        Preferences.WaitForWrites();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Preferences.WaitForWrites();
        run.Dispose();
        Directory.Delete(folder, true);
    }

    [IterationCleanup]
    public void LetTheWritesLand() => Preferences.WaitForWrites();

    [Benchmark(Description = "save as the frame pays it")]
    public void SaveOnTheFrame()
    {
        Preferences.SetInt("TutorialStep", n++);
        Preferences.Save();
    }

    [Benchmark(Description = "save until it is on disk")]
    public void SaveToDisk()
    {
        Preferences.SetInt("TutorialStep", n++);
        Preferences.Save();
        Preferences.WaitForWrites();
    }
}
