/*
 * Starts the built game as separate processes, because the claim on a data folder has to hold
 * between processes. The first copy saves repeatedly while a second tries the same folder and
 * gives up, then the first is killed and a third start must succeed. The process counters and
 * error output are polled to know when each stage has been reached.
 */
using Xunit;

namespace Game.Tests.Data;

/// <summary>Two real copies of the game started on one data folder: the second says so and leaves the folder alone.</summary>
public class TwoCopiesTests
{
    [Fact]
    public void SecondCopyOnAFolderInUse_SaysSoAndQuits_WithoutTouchingTheFirstCopysFiles()
    {
        Assert.True(File.Exists(GameProcess.GameDll()), "the game is not built at " + GameProcess.GameDll());
        var dataDir = Directory.CreateTempSubdirectory("tt-two").FullName;
        try
        {
            using var first = new GameProcess(dataDir, "--save-drill");
            // One deadline covers both waiting loops on the first copy. Each loop also stops if
            // that copy exits, so a crash is reported at once with its output.
            var deadline = DateTime.UtcNow.AddSeconds(90);
            while (first.Saved < 5 && !first.Process.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(1);
            Assert.True(first.Saved >= 5, "the first copy did not get to save\n" + first.AllErr);

            using (var second = new GameProcess(dataDir, "--save-drill"))
            {
                Assert.True(second.Exits(90), "the second copy kept running");
                Assert.Equal(3, second.Process.ExitCode);
                Assert.Contains("already running on the data folder", second.AllErr);
                Assert.Equal(0, second.Saved);
            }
            // Twenty more saves after the second copy has gone show that the first can still write
            // to the folder.
            int before = first.Saved;
            while (first.Saved < before + 20 && !first.Process.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(1);
            Assert.False(first.Process.HasExited, first.AllErr);
            Assert.DoesNotContain("Could not", first.AllErr);
            // The second copy did not turn the first one's log over.
            Assert.False(File.Exists(Path.Combine(dataDir, "log.old.txt")));
            var log = File.ReadAllText(Path.Combine(dataDir, "log.txt"));
            Assert.Contains("starting; data folder", log);
            Assert.DoesNotContain("already running", log);

            // A killed copy holds nothing: the next start plays.
            first.Kill();
            // This start gets a frame count in place of the save drill and is expected to quit by
            // itself with code 0.
            using var next = new GameProcess(dataDir, "--frames", "3");
            Assert.True(next.Exits(120), "the next start did not quit");
            Assert.Equal(0, next.Process.ExitCode);
            Assert.Contains("Profile loaded", next.AllErr);
            // The kill can land in the middle of a save, so this also checks that no temporary
            // file outlasts the next start.
            Assert.Empty(Directory.GetFiles(dataDir, "*.tmp"));
        }
        finally { Directory.Delete(dataDir, true); }
    }
}
