/*
 * Checks the command line at two levels. The first tests parse arguments in this process, with the
 * game's options added to the engine's, and look at the values, the error messages and the usage
 * text. The later ones start the real game through GameProcess and judge it by its exit code, its
 * output and its log. The exit codes they hold it to are 0 for an asked-for end, 1 when there is
 * no display and 2 for a bad command line.
 */
using TaigaEngine;
using Xunit;

namespace Game.Tests.Level;

public class CommandLineTests
{
    /// <summary>
    /// The second argument adds the game's own options; without it Parse knows the engine's alone,
    /// which a test below relies on.
    /// </summary>
    static LaunchOptions Parse(params string[] args) => LaunchOptions.Parse(args, TaigaTrailGame.Definition.Options);

    [Fact]
    public void TheGamesOptions_AreReadBesideTheEngines()
    {
        // The options belong to a run.
        using var game = new TestGame();
        LaunchOptions.Current = Parse("--headless", "--mission", "1:2:3", "--autopilot", "--frames", "5");
        Assert.True(LaunchOptions.Current.Headless);
        Assert.Equal(5, LaunchOptions.Current.Frames);
        Assert.Equal((1, 2, 3), MissionStarter.Mission);
        Assert.True(Autopilot.Asked);

        // Replacing the current options must clear both answers, so neither the mission nor the
        // autopilot may be remembered from the earlier line.
        LaunchOptions.Current = Parse("--headless");
        Assert.Null(MissionStarter.Mission);
        Assert.False(Autopilot.Asked);
    }

    [Theory]
    [InlineData("--mission 1:2", "--mission needs PACK:CHAPTER:MISSION, three whole numbers")]
    [InlineData("--mission 1:x:3", "--mission needs PACK:CHAPTER:MISSION, three whole numbers")]
    [InlineData("--mission", "--mission needs a value")]
    [InlineData("--autopilots", "unknown option '--autopilots'")]
    public void ABadCommandLine_SaysWhatIsWrong(string line, string message)
    {
        // Splitting at spaces gives the arguments as a shell would, so "--mission" alone becomes
        // one argument with no value after it.
        var e = Assert.Throws<ArgumentException>(() => Parse(line.Split(' ')));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void TheEngineAlone_KnowsNoGameOption_AndTheUsageListsBoth_InOneColumn()
    {
        Assert.Equal("unknown option '--mission'", Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(["--mission", "0:0:0"])).Message);
        var lines = LaunchOptions.Usage(TaigaTrailGame.Definition).Split('\n');
        Assert.Equal("Usage: TaigaTrail [options]", lines[0]);
        var options = lines.Skip(1).ToList();
        foreach (var want in new[] { "--scene NAME", "--quality Q", "--autopilot", "--mission P:C:M", "--time HH:MM", "--version", "--help" })
            Assert.Contains(options, l => l.StartsWith("  " + want + " ", StringComparison.Ordinal));
        // Every description starts in the same column, past the longest option.
        var columns = options.Select(l => l.Length - l[2..].Split("  ", 2)[1].TrimStart().Length).Distinct().ToList();
        // A description's column is the line's length less the description's: l[2..] drops the
        // indent, the split at the first double space cuts off the option, and TrimStart drops the
        // padding. A line of 50 characters with a description of 20 gives 30, and one distinct
        // number means one column.
        Assert.Single(columns);
        Assert.StartsWith("  --help", options[^1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--version", true, false)]
    [InlineData("--help", false, true)]
    [InlineData("-h", false, true)]
    public void VersionAndHelp_AreAskedFor_NotErrors(string arg, bool version, bool help)
    {
        var o = Parse(arg);
        Assert.Equal((version, help), (o.ShowVersion, o.ShowHelp));
    }

    [Fact]
    public void TheProgram_PrintsItsVersionAndUsage_OnStandardOutput()
    {
        using (var p = GameProcess.With("--version"))
        {
            Assert.True(p.Exits(60));
            Assert.Equal(0, p.Process.ExitCode);
            // Assert.Single also requires the version to be the only line printed, so a script can
            // take the output whole.
            Assert.Matches(@"^Taiga Trail \d+\.\d+\.\d+$", Assert.Single(p.Out));
            Assert.Equal(TaigaTrailGame.Definition.Version, p.Out.Single()["Taiga Trail ".Length..]);
            Assert.Empty(p.Err);
        }
        using (var p = GameProcess.With("--help"))
        {
            Assert.True(p.Exits(60));
            Assert.Equal(0, p.Process.ExitCode);
            Assert.Equal("Usage: TaigaTrail [options]", p.Out.First());
            Assert.Empty(p.Err);
        }
        using (var p = GameProcess.With("--frames", "x"))
        {
            Assert.True(p.Exits(60));
            // A bad command line has its own exit code, and its message goes to the error stream.
            Assert.Equal(2, p.Process.ExitCode);
            Assert.Equal("TaigaTrail: --frames needs a positive whole number", p.Err.First());
        }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void ASignal_QuitsThroughTheGamesOwnQuit(string signal)
    {
        var data = Directory.CreateTempSubdirectory("tt-signal").FullName;
        try
        {
            // Declared inside the try, so the process is disposed of before the finally block
            // deletes the folder it writes to.
            using var p = new GameProcess(data, "--mission", "0:0:0");
            var log = Path.Combine(data, "log.txt");
            // Polls until the log says the level is loaded, since a signal sent earlier would find
            // no run to end. After 60 s the loop gives up without a word, and the checks below
            // then fail.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < until && !(File.Exists(log) && ReadShared(log).Contains("Scene loaded: Level_Forest", StringComparison.Ordinal))) Thread.Sleep(50);
            // The kill program is used because Process.Kill ends a process by force on Unix, which
            // would never reach the game's own quit.
            using (var kill = System.Diagnostics.Process.Start("kill", ["-" + signal, p.Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(p.Exits(30), "the game did not quit on SIG" + signal);
            Assert.Equal(0, p.Process.ExitCode);
            // The exit code alone would not show that the run was closed properly; this line in
            // the log does.
            Assert.Contains("Run ended: quit at 0:0:0", ReadShared(log), StringComparison.Ordinal);
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// The game may still have the log open for writing, so the reader must share write and delete
    /// access; File.ReadAllText shares reading only and can be refused.
    /// </summary>
    static string ReadShared(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(f);
        return r.ReadToEnd();
    }

    [Theory]
    [InlineData(":77", "No X server answers on DISPLAY :77")]
    [InlineData(null, "There is no display to open a window on")]
    public void NoDisplay_IsToldInOneSentence_AndTheGameExits1(string? display, string message)
    {
        var data = Directory.CreateTempSubdirectory("tt-display").FullName;
        try
        {
            // Both display variables are given here, so the result does not hang on the desktop of
            // the machine that runs the tests.
            var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
            using var p = new GameProcess(env, ["--data-dir", data, "--frames", "5"]);
            Assert.True(p.Exits(60));
            Assert.Equal(1, p.Process.ExitCode);
            // Other lines on the error stream are let pass, but exactly one may carry the game's
            // own prefix.
            var said = p.Err.Where(l => l.StartsWith("TaigaTrail: ", StringComparison.Ordinal)).ToList();
            Assert.StartsWith("TaigaTrail: " + message, Assert.Single(said), StringComparison.Ordinal);
        }
        finally { Directory.Delete(data, true); }
    }
}
