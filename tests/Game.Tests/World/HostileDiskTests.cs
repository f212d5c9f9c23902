using TaigaEngine;
using Xunit;

namespace Game.Tests.World;

/// <summary>The real game on a disk that fills up or will not be written: the player plays on.</summary>
// The log file and the console are the whole process's.
[Collection(OneAtATime.Name)]
public class HostileDiskTests
{
    /// <summary>The autopilot drives the first mission; true once it is won.</summary>
    static bool DriveFirstMission(WorldGame game, int maxFrames)
    {
        game.StartMission(0, 0, 0);
        var gm = GameManager.instance!;
        gm.GetComponent<Autopilot>()!.drive = true;
        bool done = false;
        gm.taskController!.MissionCompleted += () => done = true;
        game.StepUntil(() => done || gm.lose_screen!.activeSelf, maxFrames);
        return done;
    }

    [Fact]
    public void WithTheLogOnADiskThatFillsUp_AMissionIsStillWon_AndItsGoldStored()
    {
        using var game = new WorldGame();
        // The run's log on a disk with 2 KB left; the other files have room.
        FileLayer.WrapWrite = FullDiskStream.For("log.txt", 2000);
        Log.OpenFile(game.DataDir);
        try
        {
            Assert.True(DriveFirstMission(game, 60 * 300), "the mission was not won");
            Assert.True(new FileInfo(Path.Combine(game.DataDir, "log.txt")).Length <= 2000);
            int gold = PlayerData.Gold;
            Assert.True(gold > 0);
            Preferences.Open(game.DataDir);
            Assert.Equal(gold, Preferences.GetInt(PlayerData.GoldKey));
        }
        finally { Log.CloseFile(); }
    }

    [Fact]
    public void OnADiskThatRefusesWrites_EachFailureIsOneConsoleLine_AndTheLogKeepsTheTraceWithoutBuildPaths()
    {
        using var game = new WorldGame();
        Log.OpenFile(game.DataDir);
        using var console = new StringWriter();
        var stderr = Console.Error;
        Console.SetError(console);
        Log.ToConsole = true;
        // Every file the game writes from now on is refused, as on a read-only folder (permissions do not bind root).
        FileLayer.WrapWrite = (path, _) => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        SaveFile.WrapWriteStream = _ => throw new UnauthorizedAccessException("Access to the path is denied.");
        try
        {
            // The finish's save fails, so the drive is timed: what matters here is what each failure prints.
            DriveFirstMission(game, 60 * 90);
            Assert.False(Runtime.Current.QuitRequested);
        }
        finally
        {
            Log.ToConsole = false;
            Console.SetError(stderr);
            FileLayer.WrapWrite = null;
            Log.CloseFile();
        }

        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith("[error] ", StringComparison.Ordinal) && l.Contains("denied", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal) || l.Contains(".cs:line", StringComparison.Ordinal));
        var log = File.ReadAllText(Path.Combine(game.DataDir, "log.txt"));
        // Refused saves are told as messages; any trace that reaches the log names no build folder.
        Assert.Contains("denied", log);
        Assert.DoesNotMatch(@"[/\\][^\n]*\.cs:line", log);
    }
}
