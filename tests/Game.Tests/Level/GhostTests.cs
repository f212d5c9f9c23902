using System.Numerics;
using Game.Tests.Menu;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Level;

/// <summary>
/// A won run becomes the mission's ghost: the next start races it, the ghost stands where the run stood at every
/// physics step and touches nothing; exported and raced on another profile it is the same ghost; a file that is no
/// fit ghost is refused with its reason.
/// </summary>
public class GhostTests
{
    // The cabins-to-tower climb: a short mission the autopilot drives in some twenty seconds.
    const int Pack = 0, Chapter = 0, Mission = 3;
    const int FrameCap = 60 * 120;

    /// <summary>Drives the mission with the autopilot to its win; the car's position at each physics step of the run.</summary>
    static Dictionary<long, Vector3> WinWithAutopilot(MenuGame game)
    {
        Runtime.Current.FixedFrameTime = Replays.FrameTime;
        Assert.True(MissionStarter.Select(Pack, Chapter, Mission));
        LevelStarter.StartSelected();
        Assert.True(game.StepUntil(() => GameManager.instance?.GetComponent<RunRecorder>() != null), "the level did not load");
        var gm = GameManager.instance!;
        var recorder = gm.GetComponent<RunRecorder>()!;
        gm.GetComponent<Autopilot>()!.drive = true;
        var track = new Dictionary<long, Vector3>();
        Assert.True(game.StepUntil(() =>
        {
            if (!recorder.Ended && gm.playerTransform != null) track[recorder.StepsTaken] = gm.playerTransform.position;
            return recorder.Ended;
        }, FrameCap), "the autopilot did not finish");
        Assert.Equal("won", recorder.Outcome);
        return track;
    }

    static GameManager StartAgain(MenuGame game)
    {
        var before = GameManager.instance;
        Assert.True(MissionStarter.Select(Pack, Chapter, Mission));
        LevelStarter.StartSelected();
        Assert.True(game.StepUntil(() => GameManager.instance is { } gm && !ReferenceEquals(gm, before) && gm.GetComponent<RunRecorder>()?.StepsTaken > 0), "the level did not start again");
        return GameManager.instance!;
    }

    [Fact]
    public void SecondStart_RacesTheBestRun_WhereTheRunStoodAtEachStep_TouchingNothing()
    {
        using var game = new MenuGame().Boot();
        using var log = Log.Capture();
        var track = WinWithAutopilot(game);
        Assert.True(File.Exists(Ghosts.BestPath(Pack, Chapter, Mission)), "the best run was not kept");
        Assert.Null(SceneObject.FindComponent<GhostCar>());

        var input = ScriptedInput.Install();
        var gm = StartAgain(game);
        var recorder = gm.GetComponent<RunRecorder>()!;
        var ghost = SceneObject.FindComponent<GhostCar>();
        Assert.NotNull(ghost);
        Assert.Contains(log.Entries, e => e.Message.StartsWith($"Ghost: best run of {Pack}:{Chapter}:{Mission}, ", StringComparison.Ordinal) && e.Message.EndsWith(" s", StringComparison.Ordinal));
        Assert.Empty(ghost.sceneObject.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(ghost.sceneObject.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        Assert.NotEmpty(ghost.sceneObject.GetComponentsInChildren<MeshRenderer>());
        Assert.All(ghost.sceneObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.material.isTransparent && r.color.a < 1f));

        // The player's car stands at the start while the ghost drives off through it and away.
        var parked = gm.playerTransform!.position;
        int compared = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            FramePacing.TakeDriven();
            game.Step();
            // A ghost on its way is watched even with nobody at the controls.
            if (recorder.StepsTaken < ghost.Run!.poses.Count) Assert.True(FramePacing.TakeDriven(), $"the ghost at step {recorder.StepsTaken} did not count as moving");
            if (track.TryGetValue(recorder.StepsTaken, out var was))
            {
                Assert.True(Vector3.Distance(was, ghost.transform.position) < 1e-3f, $"at step {recorder.StepsTaken} the ghost is at {ghost.transform.position}, the run was at {was}");
                compared++;
            }
        }
        Assert.True(compared > 500, $"only {compared} frames compared");
        Assert.True(Vector3.Distance(parked, ghost.transform.position) > 20f, "the ghost did not drive away");
        // It settles on its wheels from where it was put, and goes nowhere else.
        var now = gm.playerTransform.position;
        Assert.True(new Vector2(now.X - parked.X, now.Z - parked.Z).Length() < 0.3f, $"the player's car was moved from {parked} to {now}");

        // The bound key hides it, and the choice holds for the next start.
        var look = ghost.transform.GetChild(0).sceneObject;
        Assert.True(look.activeSelf);
        input.Tap(InputBindings.Get(InputActions.Ghost).key);
        game.Step(2);
        Assert.False(look.activeSelf);
        Assert.False(Ghosts.Shown);
        Assert.False(StartAgain(game) == null || SceneObject.FindComponent<GhostCar>()!.transform.GetChild(0).sceneObject.activeSelf);
    }

    [Fact]
    public void ExportedGhost_RacedOnAnotherProfile_IsTheSameGhost()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("tt-ghost").FullName, "friend.replay");
        ReplayFile best;
        using (var game = new MenuGame().Boot())
        using (var log = Log.Capture())
        {
            Assert.Equal(2, Ghosts.ExportFromOption($"{Pack}:{Chapter}:{Mission}\n{file}"));
            Assert.True(log.Contains("has no best run yet", LogLevel.Error));
            Assert.False(File.Exists(file));
            WinWithAutopilot(game);
            Assert.Equal(0, Ghosts.ExportFromOption($"{Pack}:{Chapter}:{Mission}\n{file}"));
            best = Ghosts.Read(Ghosts.BestPath(Pack, Chapter, Mission));
        }
        using (var game = new MenuGame().Boot())
        using (var log = Log.Capture())
        {
            LaunchOptions.Current = new LaunchOptions { DataDir = game.DataDir, Headless = true }.With(Ghosts.GhostOption, file);
            Assert.True(Ghosts.TakeFromOption(file, out var problem), problem);
            LevelStarter.StartSelected();
            Assert.True(game.StepUntil(() => SceneObject.FindComponent<GhostCar>() != null), "no ghost raced");
            var raced = SceneObject.FindComponent<GhostCar>()!.Run!;
            Assert.Equal(best.poses, raced.poses);
            Assert.Equal((best.MissionText, best.car), (raced.MissionText, raced.car));
            Assert.True(log.Contains($"Ghost: friend.replay, {Ghosts.OneDecimal(Ghosts.Seconds(best))} s"));
            // The friend's profile has no best of its own: none was made by racing.
            Assert.False(File.Exists(Ghosts.BestPath(Pack, Chapter, Mission)));
        }
    }

    /// <summary>A ghost of a few steps, made without a drive: enough for the checks, which read only the file.</summary>
    static ReplayFile SmallGhost()
    {
        var r = new ReplayFile { pack = Pack, chapter = Chapter, mission = Mission, scene = "Level_Forest", car = CarType.UAZ_stock, outcome = "won", frames = 12 };
        for (int i = 0; i < 10; i++)
        {
            r.steps.Add(new ReplayStep(1f, 0f, 0f, false));
            r.poses.Add(new GhostPose(new Vector3(i, 20f, -i), Quaternion.CreateFromYawPitchRoll(0.1f * i, 0f, 0f)));
        }
        return r;
    }

    public static TheoryData<string, string> DamagedGhosts() => new()
    {
        { "flipped", "its check does not match" },
        { "no track", "holds no ghost" },
        { "track cut short", "poses are cut short" },
        { "pose far away", "is damaged: pose 4" },
        { "pose not a rotation", "is damaged: pose 4" },
        { "lost run", "was not won" },
        { "other upgrades", "with upgrades 2/0/0" },
        { "other car", "drove the Hammer" },
        { "too large", "larger than a replay can be" },
    };

    [Theory]
    [MemberData(nameof(DamagedGhosts))]
    public void GhostFile_ThatIsNoFitGhost_IsRefusedWithItsReason(string fault, string reason)
    {
        using var game = new MenuGame().Boot();
        var file = Path.Combine(game.DataDir, "given.replay");
        var g = SmallGhost();
        switch (fault)
        {
            case "no track": g.poses.Clear(); break;
            case "track cut short": break;
            case "pose far away": g.poses[4] = g.poses[4] with { position = new Vector3(1e7f, 0f, 0f) }; break;
            case "pose not a rotation": g.poses[4] = g.poses[4] with { rotation = new Quaternion(0.5f, 0f, 0f, 0.5f) }; break;
            case "lost run": g.outcome = "lost"; break;
            case "other upgrades": g.engineUpgrade = 2; break;
            case "other car": g.car = CarType.Hammer; break;
        }
        var text = g.ToJson();
        if (fault == "flipped") text = text.Replace("\"outcome\": \"won\"", "\"outcome\": \"wom\"", StringComparison.Ordinal);
        if (fault == "track cut short")
        {
            var shorter = SmallGhost();
            shorter.steps.RemoveAt(9);
            shorter.poses.RemoveAt(9);
            // Nine poses for ten steps, the check made to match.
            var nine = System.Text.Json.Nodes.JsonNode.Parse(shorter.ToJson())!["poses"]!.GetValue<string>();
            var o = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
            o["poses"] = nine;
            o["check"] = "";
            var blank = o.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
            var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(blank.ReplaceLineEndings("\n"))));
            text = blank.Replace("\"check\": \"\"", "\"check\": \"" + hash + "\"", StringComparison.Ordinal);
        }
        if (fault == "too large") text += new string(' ', ReplayFile.MaxFileBytes);
        File.WriteAllText(file, text);

        using var log = Log.Capture();
        LaunchOptions.Current = new LaunchOptions { DataDir = game.DataDir, Headless = true }.With(Ghosts.GhostOption, file);
        Assert.False(Ghosts.TakeFromOption(file, out var problem));
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        Assert.True(log.Contains("Ghost refused: ", LogLevel.Error));
        Assert.Null(Ghosts.FromFile);
    }

    [Fact]
    public void GhostFile_ForAnotherMissionThanTheOneAskedFor_IsRefused()
    {
        using var game = new MenuGame().Boot();
        var file = Path.Combine(game.DataDir, "given.replay");
        SmallGhost().Write(file);
        LaunchOptions.Current = new LaunchOptions { DataDir = game.DataDir, Headless = true }.With(Ghosts.GhostOption, file).With(MissionStarter.MissionOption, "0:1:3");
        Assert.False(Ghosts.TakeFromOption(file, out var problem));
        Assert.Contains("drove mission 0:0:3, not 0:1:3", problem, StringComparison.Ordinal);

        // The same file on the mission it drove is taken.
        LaunchOptions.Current = new LaunchOptions { DataDir = game.DataDir, Headless = true }.With(Ghosts.GhostOption, file);
        Assert.True(Ghosts.TakeFromOption(file, out problem), problem);
    }

    /// <summary>A win of <see cref="SmallGhost"/>'s mission as the finish hands it over.</summary>
    static void Win(ReplayFile run, float seconds) => BestRuns.Won(run, seconds, new Task { medals = [30f, 40f, 50f] }, watched: false);

    [Theory]
    [InlineData(BestTimes.FileName)]
    [InlineData("best")]
    public void BestTheDiskRefuses_IsSaid_AndItsGhostIsStillRacedAndExported(string refused)
    {
        using var game = new MenuGame().Boot();
        using var log = Log.Capture();
        // As on a read-only folder (permissions do not bind root): that one file, or the best runs' folder.
        bool Refused(string path) => refused == BestTimes.FileName
            ? Path.GetFileName(path).StartsWith(refused, StringComparison.Ordinal)
            : Path.GetFileName(Path.GetDirectoryName(path)) == refused;
        FileLayer.WrapWrite = (path, s) => Refused(path) ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : s;
        var run = SmallGhost();
        Win(run, 20f);
        Assert.True(BestRuns.LastWin!.newBest);
        Assert.Contains("denied", BestRuns.LastWin.notSaved, StringComparison.Ordinal);
        Assert.True(log.Contains("could not be", LogLevel.Error));

        // The run just won is no less the best: the next start races it and Export writes it.
        Assert.Equal(run.poses, Ghosts.ForStart(Pack, Chapter, Mission)?.run.poses);
        Assert.StartsWith("Ghost saved as ", Ghosts.ExportToDataFolder(Pack, Chapter, Mission, out var written), StringComparison.Ordinal);
        Assert.True(written);
        var exported = Assert.Single(Directory.GetFiles(Path.Combine(game.DataDir, Ghosts.Folder), "ghost_*.replay"));
        Assert.Equal(run.poses, Ghosts.Read(exported).poses);

        // Once the disk takes writes again, the next best is kept and said as kept.
        FileLayer.WrapWrite = null;
        Win(run, 15f);
        Assert.Null(BestRuns.LastWin!.notSaved);
        Assert.True(File.Exists(Ghosts.BestPath(Pack, Chapter, Mission)));
        game.Restart();
        Assert.Equal(15f, BestTimes.Get(Pack, Chapter, Mission)?.seconds);
    }

    [Fact]
    public void WinScreen_SaysWhenTheBestCouldNotBeSaved()
    {
        using var game = new MenuGame().Boot();
        FileLayer.WrapWrite = (path, s) => path.Contains(BestTimes.FileName, StringComparison.Ordinal) ? throw new UnauthorizedAccessException("Access to the path is denied.") : s;
        WinWithAutopilot(game);
        Assert.True(game.StepUntil(() => MenuGame.Shown("WinScreen")), "no win screen");
        Assert.True(BestRuns.LastWin!.newBest);
        Assert.Equal(BestRuns.NotSavedText, MenuGame.TextOf("ExportNotice"));

        // Export writes the run just won, though no best file holds it.
        game.Click("ExportGhostButton");
        Assert.StartsWith("Ghost saved as " + Path.Combine(Ghosts.Folder, "ghost_0_0_3_"), MenuGame.TextOf("ExportNotice"), StringComparison.Ordinal);

        // A ghosts folder that will not be written: a line that fits the panel, the paths in the log.
        using var log = Log.Capture();
        FileLayer.WrapWrite = (path, s) => Path.GetFileName(Path.GetDirectoryName(path)) == Ghosts.Folder ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : s;
        game.Click("ExportGhostButton");
        Assert.Equal(Ghosts.ExportRefusedText, MenuGame.TextOf("ExportNotice"));
        Assert.True(log.Contains("Ghost not exported: the ghost could not be written to " + Path.Combine(game.DataDir, Ghosts.Folder), LogLevel.Error));
    }
}
