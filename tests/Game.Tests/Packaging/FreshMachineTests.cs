/*
 * Starts the real game headless for five frames with HOME set to a folder that does not exist,
 * then expects a clean exit and a log under that home's .local/share.
 */
using Xunit;

namespace Game.Tests.Packaging;

/// <summary>The game started as a new user would, with nothing of it on the machine yet.</summary>
public class FreshMachineTests
{
    [Fact]
    public void AHomeFolderNotMadeYet_IsMade_AndGetsTheGamesFiles()
    {
        var tmp = Directory.CreateTempSubdirectory("tt-fresh").FullName;
        try
        {
            // Neither "home" nor "ann" is created here; only tmp exists, so the game has to make
            // the whole path.
            var home = Path.Combine(tmp, "home", "ann");
            var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null };
            using var p = new GameProcess(env, ["--headless", "--frames", "5"]);
            Assert.True(p.Exits(60), "the game did not quit");
            Assert.Equal(0, p.Process.ExitCode);
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "taiga-trail", "log.txt")), "no log in the new home's data folder:\n" + string.Join("\n", p.Out));
        }
        finally { Directory.Delete(tmp, true); }
    }
}
