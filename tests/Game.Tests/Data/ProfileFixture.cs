using TaigaEngine;

namespace Game.Tests.Data;

/// <summary>
/// A fresh runtime on the headless host with its own data folder on disk. <see cref="Restart"/> stands for
/// quitting the game and starting it again on the same folder.
/// </summary>
public sealed class ProfileGame : IDisposable
{
    public string DataDir { get; }
    public Runtime Runtime { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;
    public string SaveFile => Path.Combine(DataDir, "playerDatav0_1.dat");
    public string Backup => SaveFile + ".bak";
    readonly bool dev;

    public ProfileGame(bool dev = false)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "taiga-profile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        this.dev = dev;
        Begin();
    }

    void Begin()
    {
        Runtime = TestGame.StartRun(DataDir, dev);
        Host = new HeadlessHost(Runtime);
    }

    /// <summary>Creates the profile the way the first scene does.</summary>
    public PlayerData StartProfile() => new SceneObject("Profile").AddComponent<PlayerData>();

    /// <summary>Quits (the profile saves) and starts again on the same data folder; <paramref name="whileStopped"/> runs in between.</summary>
    public PlayerData Restart(Action? whileStopped = null)
    {
        Stop();
        whileStopped?.Invoke();
        Begin();
        return StartProfile();
    }

    /// <summary>The process dies: no quit moment, nothing saved; <paramref name="whileStopped"/> runs, then a new start.</summary>
    public PlayerData CrashAndRestart(Action? whileStopped = null)
    {
        // The hooks that staged the crash must not fire while the run is torn down.
        global::SaveFile.AtStep = null;
        Preferences.BeforeRename = null;
        RunContext.End(Runtime);
        whileStopped?.Invoke();
        Begin();
        return StartProfile();
    }

    /// <summary>Quits the way the host does: the quit moment, then the runtime ends.</summary>
    public void Stop()
    {
        Runtime.SendQuit();
        RunContext.End(Runtime);
    }

    public string[] DamagedFiles() => Directory.GetFiles(DataDir, "playerDatav0_1.dat.damaged-*");

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        RunContext.End(Runtime);
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
