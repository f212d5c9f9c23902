/*
 * Runs the engine for a fixed number of frames with a component that logs each frame and throws on
 * each tenth, then checks what reached the log file, the console and a capture. The constructor
 * sends the process's error stream to a StringWriter and turns console logging on, and Dispose
 * undoes both. That state is process-wide, so the class belongs to a collection whose tests do not
 * run beside each other.
 */
using TaigaEngine;
using Xunit;

namespace Engine.Tests;

/// <summary>The log file on a disk that fills up, and what a caught exception writes where.</summary>
[Collection(OneAtATime.Name)]
public sealed class LogFileTests : IDisposable
{
    readonly TestEngine run = new();
    readonly string dir = Directory.CreateTempSubdirectory("tt-log").FullName;
    readonly StringWriter console = new();
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213", Justification = "the process's own stream, put back")]
    readonly TextWriter stderr = Console.Error;

    public LogFileTests()
    {
        Console.SetError(console);
        Log.ToConsole = true;
    }

    /// <summary>
    /// The log is closed before its folder is deleted, and the real error stream is put back before
    /// the StringWriter is disposed, so later console output does not land in a disposed writer.
    /// </summary>
    public void Dispose()
    {
        Log.CloseFile();
        Log.ToConsole = false;
        Console.SetError(stderr);
        console.Dispose();
        run.Dispose();
        Directory.Delete(dir, true);
    }

    string LogText => File.ReadAllText(Path.Combine(dir, "log.txt"));

    sealed class Thrower : Component
    {
        public int frames;
        public override void OnFrame()
        {
            frames++;
            Log.Info("frame {0} of a game that goes on", frames);
            // Thrown after the count and the log line, so 60 frames still give a count of 60,
            // along with six exceptions.
            if (frames % 10 == 0) throw new InvalidOperationException("a fault in frame " + frames);
        }
    }

    [Theory]
    [InlineData(0)] // full before the first line
    [InlineData(700)] // fills up while the game runs
    public void AFullDisk_StopsTheLogWithOneConsoleLine_AndTheGameGoesOn(long room)
    {
        FileLayer.WrapWrite = FullDiskStream.For("log.txt", room);
        Log.OpenFile(dir);
        using var capture = Log.Capture();
        var thrower = new SceneObject("Thrower").AddComponent<Thrower>();

        run.Step(60);
        Log.Exception(new InvalidOperationException("what the fatal handler logs"));
        Log.CloseFile();

        Assert.Equal(60, thrower.frames);
        Assert.True(new FileInfo(Path.Combine(dir, "log.txt")).Length <= room);
        // Logging goes on after the disk is full, so a notice for each failed write would show
        // here as more than one match.
        Assert.Single(console.ToString().Split('\n'), l => l.Contains("The log file stopped (No space left on device)", StringComparison.Ordinal));
        Assert.True(capture.Contains("frame 60 of a game that goes on"), "listeners still hear every line");
    }

    [Fact]
    public void ACaughtException_IsOneLineOnTheConsole_AndTheWholeTraceWithoutBuildPathsInTheFile()
    {
        Log.OpenFile(dir);
        new SceneObject("Thrower").AddComponent<Thrower>();

        run.Step(10);
        Log.CloseFile();

        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Ten frames hold a single throw, in frame 10.
        var error = Assert.Single(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Equal("[error] Error in Thrower (Thrower): InvalidOperationException: a fault in frame 10", error.TrimEnd());
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        var log = LogText;
        Assert.Contains("a fault in frame 10", log);
        Assert.Contains("   at Engine.Tests.LogFileTests.Thrower.OnFrame() in LogFileTests.cs:line ", log);
        Assert.DoesNotContain(Path.DirectorySeparatorChar + "tests" + Path.DirectorySeparatorChar, log);
    }
}
