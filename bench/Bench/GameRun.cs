using TaigaEngine;

namespace Bench;

/// <summary>A run of the game's own components on the headless host, with a data folder of its own.</summary>
static class GameRun
{
    public static (Runtime runtime, HeadlessHost host) Start()
    {
        Log.ToConsole = false;
        var dir = Directory.CreateTempSubdirectory("tt-bench").FullName;
        var runtime = RunContext.Start(new LaunchOptions { Headless = true, DataDir = dir }, TaigaTrailGame.Definition).Runtime;
        return (runtime, new HeadlessHost(runtime));
    }
}
