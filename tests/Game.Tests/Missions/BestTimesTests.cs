/*
 * Follows a medal from the rule to the screen. MedalFor is tested alone; then BestRuns.Won is
 * called with made-up times, and its results are read from LastWin, the log and BestTimes; then a
 * level is really driven by the autopilot and its win looked up on the win screen and the mission
 * grid. The last test puts damaged files in place of the stored times. Missions are addressed by
 * pack, chapter and mission, written as "0:1:2" in the log and in the file.
 */
using Game.Tests.Menu;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Missions;

/// <summary>
/// A win earns a medal from the mission's medal times and keeps the best time beside the save; the win screen and
/// the mission grid show them, a restart keeps them, a slower win or a watched one changes no best, and a damaged
/// file is set aside without touching the save.
/// </summary>
public class BestTimesTests
{
    /// <summary>
    /// The limits are in seconds, in the order gold, silver, bronze, and must rise, since the first
    /// one met decides the medal.
    /// </summary>
    static Task Medals() => new() { medals = [36f, 46f, 64f] };

    /// <summary>
    /// A limit itself still counts: 36 s is gold and 36.05 s is silver. Past the last limit, as at
    /// 64.1 s, there is no medal.
    /// </summary>
    [Theory]
    [InlineData(20f, Medal.Gold)]
    [InlineData(36f, Medal.Gold)]
    [InlineData(36.05f, Medal.Silver)]
    [InlineData(46f, Medal.Silver)]
    [InlineData(64f, Medal.Bronze)]
    [InlineData(64.1f, Medal.None)]
    public void RunTime_EarnsTheMedalOfTheFirstTimeItMeets(float seconds, Medal medal) =>
        Assert.Equal(medal, Medals().MedalFor(seconds));

    [Fact]
    public void MissionWithoutMedalTimes_EarnsNone() => Assert.Equal(Medal.None, new Task().MedalFor(1f));

    /// <summary>
    /// Pack and chapter are fixed, so Run(2) is the mission that the log calls 0:1:2 and that
    /// BestTimes.Get(0, 1, 2) looks up.
    /// </summary>
    static ReplayFile Run(int mission) => new() { pack = 0, chapter = 1, mission = mission, scene = "Level_Forest" };

    [Fact]
    public void Wins_KeepTheFastestTime_AndTheBestMedal_AndSayBothOnOneLine()
    {
        using var game = new MenuGame().Boot();
        using var log = Log.Capture();
        BestRuns.Won(Run(2), 50f, Medals(), watched: false);
        Assert.True(BestRuns.LastWin!.newBest);
        Assert.True(log.Contains("Medal: bronze at 0:1:2 in 50.0 s (best 50.0 s)"));

        // The log rounds 35.26 to 35.3, but the time is kept unrounded, as the comparison with
        // 35.26f further down shows.
        BestRuns.Won(Run(2), 35.26f, Medals(), watched: false);
        Assert.True(BestRuns.LastWin!.newBest);
        Assert.True(log.Contains("Medal: gold at 0:1:2 in 35.3 s (best 35.3 s)"));

        // Slower: the line tells the run's medal, the best stays.
        BestRuns.Won(Run(2), 70f, Medals(), watched: false);
        Assert.False(BestRuns.LastWin!.newBest);
        Assert.True(log.Contains("Medal: none at 0:1:2 in 70.0 s (best 35.3 s)"));
        Assert.Equal(new BestTimes.Best(35.26f, Medal.Gold), BestTimes.Get(0, 1, 2));

        // A watched run's win is told, and changes nothing, not even on a mission without a best.
        var file = File.ReadAllText(BestTimes.FilePath);
        // At 10 s this run would beat the best of 35.26 s, so it is the watched flag alone that
        // keeps it out. The file's whole text is compared afterwards.
        BestRuns.Won(Run(2), 10f, Medals(), watched: true);
        BestRuns.Won(Run(5), 10f, Medals(), watched: true);
        Assert.True(log.Contains("Medal: gold at 0:1:2 in 10.0 s (best 35.3 s)"));
        Assert.Equal(file, File.ReadAllText(BestTimes.FilePath));
        Assert.Null(BestTimes.Get(0, 1, 5));

        game.Restart();
        Assert.Equal(new BestTimes.Best(35.26f, Medal.Gold), BestTimes.Get(0, 1, 2));
    }

    [Fact]
    public void WonMission_ShowsItsMedalOnTheWinScreen_AndOnTheGrid_AfterARestart()
    {
        using var game = new MenuGame().Boot();
        // A fixed frame time keeps the autopilot's drive from depending on how fast the machine
        // runs the test.
        Runtime.Current.FixedFrameTime = Replays.FrameTime;
        Assert.True(MissionStarter.Select(0, 0, 3));
        LevelStarter.StartSelected();
        // The autopilot sits on the level's game manager, so finding it there is the sign that the
        // level has loaded.
        Assert.True(game.StepUntil(() => GameManager.instance?.GetComponent<Autopilot>() != null), "the level did not load");
        GameManager.instance!.GetComponent<Autopilot>()!.drive = true;
        Assert.True(game.StepUntil(() => MenuGame.Shown("WinScreen"), 60 * 120), "not won");
        var win = BestRuns.LastWin!;
        Assert.True(win.newBest);
        Assert.NotEqual(Medal.None, win.medal);
        // The autopilot's time is not known beforehand, so the expected texts are built from
        // LastWin with the same one-decimal format.
        Assert.Equal(Ghosts.OneDecimal(win.seconds) + " s  " + win.medal.ToString().ToUpperInvariant() + "   New best!", MenuGame.TextOf("RunTime"));
        Assert.StartsWith("Best " + Ghosts.OneDecimal(win.seconds) + " s   Gold ", MenuGame.TextOf("Best"), StringComparison.Ordinal);
        Assert.True(MenuGame.Shown("Medal"));

        // An earlier mission the player finished before medals were kept: a tick, no medal.
        game.Restart();
        // Progress is raised by hand so that missions before 5 count as finished. Of these, only
        // mission 3 has a stored time. It has to be set before ShowLevels, which fills the grid
        // from it.
        Packs[0].levelSubpackInfo[0].currentHighestLevel = 5;
        MenuController.instance!.ShowLevels(0, 0);
        game.Step();
        var buttons = SceneObject.FindComponents<LevelPackMenu>(includeInactive: true).Single().levelButtons;
        // Reads the part's own active flag, so the answer does not depend on whether its parents
        // are shown.
        bool Active(int mission, string part) => buttons[mission].transform.Find(part)!.sceneObject.activeSelf;
        Assert.True(Active(3, "Medal"));
        Assert.False(Active(3, "Done"));
        // The medal on the grid is marked by the first letter of its name, "G" for Gold.
        Assert.Equal(win.medal.ToString()[..1], buttons[3].transform.Find("Medal/Letter")!.sceneObject.GetComponent<Text>()!.text);
        Assert.Equal("Best " + Ghosts.OneDecimal(win.seconds) + " s", buttons[3].transform.Find("Best/Time")!.sceneObject.GetComponent<Text>()!.text);
        Assert.True(Active(0, "Done"));
        Assert.False(Active(0, "Medal"));
        Assert.False(Active(0, "Best"));
        // Mission 5 is the next one to play, not yet finished, so it gets neither tick nor medal.
        Assert.False(Active(5, "Done") || Active(5, "Medal"));
    }

    static List<LevelPackInfo> Packs => PlayerData.levelPackInformation.levelPackInfo;

    /// <summary>
    /// Each row pairs a file's content with words the error must contain. A mission listed twice
    /// counts as damage to the whole file, so neither of its two times is picked.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles() => new()
    {
        { "not json {", "best times file was damaged" },
        { """{"format": "taiga-trail-besttimes", "version": 1, "missions": {"0:0:0": {"seconds": -3, "medal": "gold"}}}""", "a time of -3 s at 0:0:0" },
        { """{"format": "taiga-trail-besttimes", "version": 1, "missions": {"0:0:0": {"seconds": 3, "medal": "platinum"}}}""", "the medal 'platinum'" },
        { """{"format": "taiga-trail-besttimes", "version": 1, "missions": {"x:0": {"seconds": 3, "medal": "gold"}}}""", "a mission named 'x:0'" },
        { """{"format": "taiga-trail-besttimes", "version": 1, "missions": {"0:0:0": {"seconds": 3, "medal": "gold"}, "0:0:0": {"seconds": 1, "medal": "gold"}}}""", "best times file was damaged" },
        { """{"format": "something else", "version": 1, "missions": {}}""", "not a best times file" },
        { """{"format": "taiga-trail-besttimes", "version": 7, "missions": {}}""", "a version this game does not know" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFile_IsSetAside_TheSaveUntouched_AndTheNextWinWritesAGoodOne(string content, string reason)
    {
        using var game = new MenuGame().Boot();
        // The save's bytes are taken before the damaged file is written, so the comparison below
        // covers the restart and the failed read.
        var save = File.ReadAllBytes(PlayerData.instance!.SaveFilePath);
        File.WriteAllText(BestTimes.FilePath, content);
        game.Restart();
        // The capture starts after the restart, so the error has to come from the lookup below:
        // the file is read when a time is first asked for.
        using var log = Log.Capture();
        Assert.Null(BestTimes.Get(0, 0, 0));
        Assert.True(log.Contains(reason, LogLevel.Error), string.Join("\n", log.Entries.Select(e => e.Message)));
        // Exactly one copy must be set aside, with its content unchanged, so that nothing the
        // player had is lost.
        var aside = Assert.Single(Directory.GetFiles(game.DataDir, BestTimes.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(save, File.ReadAllBytes(PlayerData.instance!.SaveFilePath));

        // The second restart makes the game read the new file from disk, which proves it valid and
        // not just held in memory.
        BestRuns.Won(Run(1), 12f, Medals(), watched: false);
        game.Restart();
        Assert.Equal(new BestTimes.Best(12f, Medal.Gold), BestTimes.Get(0, 1, 1));
    }
}
