using TaigaEngine;

namespace Game.Tests.Profile;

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

    public ProfileGame(bool dev = false)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "taiga-profile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Platform.IsDevelopmentBuild = dev;
        Begin();
    }

    void Begin()
    {
        Log.ToConsole = false;
        Platform.SetDataFolder(DataDir);
        Preferences.Open(DataDir);
        SceneManager.ResetEvents();
        Resources.ClearCache();
        PlayerData.ResetStatics();
        Runtime = new Runtime();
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
        global::SaveFile.AtStep = null;
        Preferences.BeforeRename = null;
        Runtime.Shutdown();
        whileStopped?.Invoke();
        Begin();
        return StartProfile();
    }

    /// <summary>Quits the way the host does: the quit moment, then the runtime ends.</summary>
    public void Stop()
    {
        Runtime.SendQuit();
        Runtime.Shutdown();
    }

    public string[] DamagedFiles() => Directory.GetFiles(DataDir, "playerDatav0_1.dat.damaged-*");

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Runtime.Shutdown();
        SaveFile_Reset();
        Platform.IsDevelopmentBuild = false;
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    static void SaveFile_Reset()
    {
        global::SaveFile.WrapWriteStream = null;
        global::SaveFile.AtStep = null;
        Preferences.BeforeRename = null;
    }
}
