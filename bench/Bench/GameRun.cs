using TaigaEngine;

namespace Bench;

/// <summary>A run of the game's own components on the headless host, with a data folder of its own.</summary>
static class GameRun
{
    public static (Runtime runtime, HeadlessHost host) Start()
    {
        Log.ToConsole = false;
        var dir = Directory.CreateTempSubdirectory("tt-bench").FullName;
        Platform.SetDataFolder(dir);
        Preferences.Open(dir);
        ComponentTypes.AddAssembly(typeof(GameManager).Assembly);
        var runtime = new Runtime();
        return (runtime, new HeadlessHost(runtime));
    }
}
