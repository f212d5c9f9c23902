using Game.Tests.Menu;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Level;

/// <summary>A drive recorded with --record, watched with --replay: the same end, nothing paid, bad files refused.</summary>
public class ReplayTests
{
    internal static string? EndLine(LogCapture log) =>
        log.Entries.Select(e => e.Message).LastOrDefault(m => m.StartsWith("Run ended: ", StringComparison.Ordinal));

    /// <summary>Drives the mission with the autopilot on a fresh profile, recording to the file; the run's end line.</summary>
    internal static string? RecordAutopilotRun(int pack, int chapter, int mission, string file, int frameCap)
    {
        using var game = new MenuGame().Boot();
        using var log = Log.Capture();
        LaunchOptions.Current = new LaunchOptions { DataDir = game.DataDir, Headless = true }
            .With(Autopilot.AutopilotOption).With(Replays.RecordOption, file);
        Runtime.Current.FixedFrameTime = Replays.FrameTime;
        Assert.True(MissionStarter.Select(pack, chapter, mission));
        LevelStarter.StartSelected();
        Assert.True(game.StepUntil(() => Runtime.Current.QuitRequested, frameCap), "the recorded run did not end");
        return EndLine(log);
    }

    [Fact]
    public void RecordedDrive_ReplayedHeadless_EndsAtTheSamePlace_WithTheSameOutcome_AndPaysNothing()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("tt-replay").FullName, "run.replay");
        var recorded = RecordAutopilotRun(0, 0, 4, file, 8000);
        string? replayed;
        Assert.NotNull(recorded);
        Assert.StartsWith("Run ended: won at 0:0:4, car at ", recorded, StringComparison.Ordinal);
        var run = ReplayFile.Read(file);
        Assert.True(run.steps.Count > 500, $"only {run.steps.Count} steps recorded: {recorded}");
        // Through the mud the autopilot locked the diff and took the low gear: those are in the file too.
        Assert.Contains(run.events, e => e.action == InputActions.DiffLock);

        // Another player's profile, without the autopilot: the file alone drives.
        using (var game = new MenuGame().Boot())
        using (var log = Log.Capture())
        {
            LaunchOptions.Current = new LaunchOptions { DataDir = game.DataDir, Headless = true }.With(Replays.ReplayOption, file);
            int gold = PlayerData.Gold;
            var save = File.ReadAllBytes(PlayerData.instance!.SaveFilePath);
            // The boot's preferences are written by their own writer: read them once they are on disk.
            Preferences.WaitForWrites();
            var prefs = File.ReadAllText(Preferences.FilePath!);
            Assert.True(Replays.WatchFile(file, out var problem), problem);
            Assert.True(game.StepUntil(() => Runtime.Current.QuitRequested, 8000), "the replay did not end");
            replayed = EndLine(log);
            Assert.Equal(save, File.ReadAllBytes(PlayerData.instance!.SaveFilePath));
            Preferences.WaitForWrites();
            Assert.Equal(prefs, File.ReadAllText(Preferences.FilePath!));
            Replays.StopWatching();
            Assert.Equal(gold, PlayerData.Gold);
        }
        Assert.Equal(recorded, replayed);
    }

    /// <summary>The mission (0:0:1 unless told) recorded to the file while <paramref name="drive"/> plays it, then quit; the run's end line.</summary>
    static string? RecordScriptedRun(string file, Action<MenuGame, LogCapture> drive, int mission = 1)
    {
        using var game = new MenuGame().Boot();
        using var log = Log.Capture();
        LaunchOptions.Current = new LaunchOptions { DataDir = game.DataDir, Headless = true }.With(Replays.RecordOption, file);
        Assert.True(MissionStarter.Select(0, 0, mission));
        LevelStarter.StartSelected();
        Assert.True(game.StepUntil(() => GameManager.instance?.playerTransform != null, 600));
        drive(game, log);
        Runtime.Current.SendQuit();
        return EndLine(log);
    }

    /// <summary>The file watched headless on another profile to its end; its end line, the log looked at by <paramref name="check"/>.</summary>
    static string? WatchToTheEnd(string file, Action<LogCapture>? check = null)
    {
        using var game = new MenuGame().Boot();
        using var log = Log.Capture();
        LaunchOptions.Current = new LaunchOptions { DataDir = game.DataDir, Headless = true }.With(Replays.ReplayOption, file);
        Assert.True(Replays.WatchFile(file, out var problem), problem);
        Assert.True(game.StepUntil(() => Runtime.Current.QuitRequested, 3000), "the replay did not end");
        check?.Invoke(log);
        return EndLine(log);
    }

    [Fact]
    public void WinchedDrive_Replayed_HooksReelsAndLetsGoAlike()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("tt-replay").FullName, "winch.replay");
        var recorded = RecordScriptedRun(file, (game, _) =>
        {
            game.Step(150);
            var car = GameManager.instance!.playerTransform!;
            var winch = SceneObject.FindComponent<WinchLogic>()!;
            // As if the player picked a tree ahead and to the right, then held the reel button a while.
            winch.HookAt(car.position + car.forward * 18f + car.right * 6f + System.Numerics.Vector3.UnitY);
            winch.Reel(true);
            game.Step(90);
            winch.Reel(false);
            winch.StopDragging();
            game.Step(30);
        });
        var run = ReplayFile.Read(file);
        Assert.Contains(run.events, e => e.action.StartsWith(InputActions.WinchHook + " ", StringComparison.Ordinal));
        Assert.Contains(run.events, e => e.action == InputActions.WinchRelease);

        var replayed = WatchToTheEnd(file);
        Assert.StartsWith("Run ended: quit at 0:0:1", recorded, StringComparison.Ordinal);
        Assert.Equal(recorded, replayed);
    }

    [Fact]
    public void DriveWithRecoverAndRewinds_Replayed_EndsOnItsRecordedLine()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("tt-replay").FullName, "recover.replay");
        static int Rewinds(LogCapture log) => log.Entries.Count(e => e.Message.StartsWith("Rewind: back ", StringComparison.Ordinal));
        var recorded = RecordScriptedRun(file, (game, log) =>
        {
            // A returning player: no tutorial step stops the clock.
            foreach (var step in GameManager.instance!.tutorialControler!.turorialstep) Preferences.SetInt(step.text, 1);
            game.Step(150);
            var input = GameManager.instance!.GetComponent<LevelInput>()!;
            var rewind = SceneObject.FindComponent<RunRewind>()!;
            input.Drive(1f, 0.3f);
            game.Step(300);
            // As the confirm's yes does: the car set back on its wheels where it is, mid-drive.
            RecoverCar.instance!.PutBack();
            game.Step(200);
            rewind.Ask();
            game.Step(1);
            rewind.Ask();
            input.Drive(0.6f, -0.4f);
            game.Step(150);
            rewind.Ask();
            game.Step(120);
            Assert.Equal(3, Rewinds(log));
        });
        var run = ReplayFile.Read(file);
        Assert.Single(run.events, e => e.action == InputActions.Recover);
        Assert.Equal(3, run.events.Count(e => e.action == InputActions.Rewind));

        var replayed = WatchToTheEnd(file, log => Assert.Equal(3, Rewinds(log)));
        Assert.StartsWith("Run ended: quit at 0:0:1", recorded, StringComparison.Ordinal);
        Assert.Equal(recorded, replayed);
    }

    // In a window the frame's scripts see the bodies drawn between two steps; a rescue asked for in such a frame
    // must set the car down where the same run watched without drawing (a headless host) does.
    [Fact]
    public void RescueInAFrameBetweenSteps_AtTheWindowsPace_IsWatchedToTheSameEnd()
    {
        ReplayFile run;
        string? driven;
        using (var game = new MenuGame().Boot())
        using (var log = Log.Capture())
        {
            LaunchOptions.Current = new LaunchOptions { DataDir = game.DataDir, Headless = true };
            Assert.True(MissionStarter.Select(0, 0, 1));
            LevelStarter.StartSelected();
            Assert.True(game.StepUntil(() => GameManager.instance?.playerTransform != null, 600));
            foreach (var step in GameManager.instance!.tutorialControler!.turorialstep) Preferences.SetInt(step.text, 1);
            Runtime.Current.Physics.interpolate = true;
            var gm = GameManager.instance!;
            var car = gm.playerTransform!;
            var body = car.GetComponent<Rigidbody>()!;
            NavPoint? Nearest(System.Numerics.Vector3 at) =>
                gm.navigationController!.NavPoints.MinBy(p => System.Numerics.Vector3.Distance(p.transform.position, at));
            // How much nearer the nearest point of the road is than the next: small where the car crosses between two.
            float Margin(System.Numerics.Vector3 at)
            {
                var d = gm.navigationController!.NavPoints.Select(p => System.Numerics.Vector3.Distance(p.transform.position, at)).Order().ToArray();
                return d[1] - d[0];
            }
            int i = 0;
            // A window's frames are uneven; short ones come where the car crosses between two points, so a frame
            // soon after the step that crossed draws the car still on the near side.
            void Frame(bool near = false)
            {
                game.Host.DeltaTime = near ? 0.003f : 0.01f + 0.026f * (i * 7919 % 97) / 96f;
                i++;
                game.Step();
            }
            while (i < 150) Frame();
            gm.GetComponent<LevelInput>()!.Drive(1f, 0f);
            bool between = false;
            while (i < 60 * 60 && !between)
            {
                Frame(Margin(body.simulatedPose.position) < 1.5f);
                between = Nearest(car.position) != Nearest(body.simulatedPose.position);
            }
            Assert.True(between, "no frame drew the car nearer another point of the road");
            SceneObject.FindComponent<RescueCar>()!.Rescue();
            for (int k = 0; k < 120; k++) Frame();
            run = gm.GetComponent<RunRecorder>()!.Run;
            Runtime.Current.SendQuit();
            driven = EndLine(log);
        }
        Assert.NotNull(run.frameTimes);
        Assert.Contains(run.events, e => e.action == InputActions.Rescue);

        using (var game = new MenuGame().Boot())
        using (var log = Log.Capture())
        {
            LaunchOptions.Current = new LaunchOptions { DataDir = game.DataDir, Headless = true };
            Assert.True(Replays.Watch(run, out var problem), problem);
            Assert.True(game.StepUntil(() => EndLine(log) != null, 3000), "the watch did not end");
            Assert.StartsWith("Run ended: quit at 0:0:1", driven, StringComparison.Ordinal);
            Assert.Equal(driven, EndLine(log));
            Replays.StopWatching();
        }
    }

    // The saw chains on the flatbed. What a rewind takes back (a piece that fell, a damaged engine) is done in the
    // recording only: the replay, which never had them, still ends on the same line.
    [Fact]
    public void HaulWithRewinds_Replayed_EndsOnItsRecordedLine_AsIfWhatWasRewoundNeverHappened()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("tt-replay").FullName, "haul.replay");
        static int Rewinds(LogCapture log) => log.Entries.Count(e => e.Message.StartsWith("Rewind: back ", StringComparison.Ordinal));
        var recorded = RecordScriptedRun(file, (game, log) =>
        {
            foreach (var step in GameManager.instance!.tutorialControler!.turorialstep) Preferences.SetInt(step.text, 1);
            Assert.True(game.StepUntil(() => TrailerHitch.instance?.Pulled != null, 600), "the flatbed never went on the hitch");
            game.Step(120);
            var input = GameManager.instance!.GetComponent<LevelInput>()!;
            var rewind = SceneObject.FindComponent<RunRewind>()!;
            var hold = CargoHold.Current!;
            input.Drive(0.8f, 0.2f);
            game.Step(200);
            rewind.Ask();
            game.Step(100);
            hold.Unload(hold.pieces[0]!);
            GameManager.instance.playerTransform!.GetComponent<CarWear>()!.Damage(CarModule.Engine, null, 40f);
            game.Step(25);
            rewind.Ask();
            game.Step(2);
            Assert.Equal(3, hold.OnBoard);
            input.Drive(0.8f, -0.2f);
            game.Step(200);
            Assert.Equal(2, Rewinds(log));
        }, mission: 6);

        var replayed = WatchToTheEnd(file, log => Assert.Equal(2, Rewinds(log)));
        Assert.StartsWith("Run ended: quit at 0:0:6", recorded, StringComparison.Ordinal);
        Assert.Equal(recorded, replayed);
    }

    static string Towing(ReplayFile r, string trailer)
    {
        r.trailer = trailer;
        return r.ToJson();
    }

    /// <summary>
    /// The smallest useful replay: two steps and no events. It reads the first car from PlayerData,
    /// so a game must be booted before it is called.
    /// </summary>
    static ReplayFile Small() => new()
    {
        pack = 0, chapter = 0, mission = 0, scene = "Level_Forest", car = PlayerData.carInformation.carInfo[0].type,
        outcome = "quit", steps = { new ReplayStep(1f, 0f, 0.25f, false), new ReplayStep(0.5f, 0f, -1f, true) },
    };

    [Theory]
    [InlineData("flipped", "is damaged: its check does not match")]
    [InlineData("cut", "is damaged")]
    [InlineData("version", "was recorded by another version of the game")]
    [InlineData("game", "was recorded by another version of the game (0.0.1")]
    [InlineData("pack", "needs the pack 'Level_Nowhere'")]
    [InlineData("missing", "there is no replay file")]
    [InlineData("trailer", "needs the trailer 'Wagon'")]
    public void BadReplayFile_IsRefused_WithItsReason(string fault, string reason)
    {
        using var game = new MenuGame().Boot();
        using var log = Log.Capture();
        var file = Path.Combine(game.DataDir, "bad.replay");
        var r = Small();
        if (fault == "pack") r.scene = "Level_Nowhere";
        var text = r.ToJson();
        Assert.Equal(2, ReplayFile.Parse(text, "good").steps.Count);
        // The game's own version, as --version prints it, is what a replay carries and is checked against.
        Assert.Contains($"\"game\": \"{TaigaTrailGame.Definition.Version}\"", text, StringComparison.Ordinal);
        text = fault switch
        {
            "flipped" => text.Replace("\"outcome\": \"quit\"", "\"outcome\": \"won\"", StringComparison.Ordinal),
            "cut" => text[..(text.Length / 2)],
            "version" => text.Replace("\"version\": 1", "\"version\": 7", StringComparison.Ordinal),
            "game" => text.Replace($"\"game\": \"{TaigaTrailGame.Definition.Version}\"", "\"game\": \"0.0.1\"", StringComparison.Ordinal),
            "trailer" => Towing(r, "Wagon"),
            _ => text,
        };
        if (fault != "missing") File.WriteAllText(file, text);

        Assert.False(Replays.WatchFile(file, out var problem));
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        Assert.True(log.Contains("Replay refused: ", LogLevel.Error));
        Assert.Null(Replays.Watching);
        Assert.False(Preferences.Frozen);
    }
}

/// <summary>A level left running keeps no more of its run than a replay can hold.</summary>
public class RunRecorderCapTests
{
    [Fact]
    public void LevelRunningPastTheReplayCap_StopsRecording_WritesNoFile_AndKeepsNoSteps()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("tt-replay").FullName, "long.replay");
        using var game = new MenuGame().Boot();
        using var log = Log.Capture();
        // The autopilot closes the tutorial's steps, which would stop the clock.
        LaunchOptions.Current = new LaunchOptions { DataDir = game.DataDir, Headless = true }
            .With(Autopilot.AutopilotOption).With(Replays.RecordOption, file);
        Assert.True(MissionStarter.Select(0, 0, 1));
        LevelStarter.StartSelected();
        Assert.True(game.StepUntil(() => GameManager.instance?.playerTransform != null, 600));
        var recorder = GameManager.instance!.GetComponent<RunRecorder>()!;
        // As if an hour had gone by: the cap is lowered rather than waited out.
        recorder.stepCap = 200;
        game.Step(400);
        Assert.Empty(recorder.Run.steps);
        Assert.True(log.Contains("longer than a replay can be", LogLevel.Warning));
        game.Step(200);
        Assert.Empty(recorder.Run.steps);
        Assert.Empty(recorder.Run.events);

        Runtime.Current.SendQuit();
        Assert.False(File.Exists(file));
        Assert.True(log.Contains("was not written", LogLevel.Error));
        Assert.Null(Replays.LastFinished);
    }
}
