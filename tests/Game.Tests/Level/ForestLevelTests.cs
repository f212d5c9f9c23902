/*
 * Plays the forest level on a headless host and checks missions, endings, controls, steering,
 * replays and allocation through the panels, the log, the sounds and the stored profile. Each test
 * builds its own host, mostly a `Forest`, which installs scripted input, creates the profile,
 * picks the mission and loads the level. The test then sets keys or switches the autopilot on, and
 * steps frames; nothing moves between steps. Profile, time scale and current manager are static,
 * so a host must be disposed before another is built, and a manager kept in a local goes stale
 * once the mission restarts.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Level;

/// <summary>The first pack's level played on the headless host with its real car, driven by the autopilot.</summary>
public class ForestLevelTests
{
    internal sealed class Forest : IDisposable
    {
        /// <summary>
        /// Field initialisers run in written order before the constructor body, so the host exists
        /// before the log capture starts, and the capture is already running when the level loads.
        /// </summary>
        public readonly TestGame Game = new();
        public readonly LogCapture Log = TaigaEngine.Log.Capture();

        public readonly ScriptedInput Input;

        /// <summary>
        /// The order matters: the profile component comes first so that `beforeLoad` can edit
        /// `PlayerData`, and the level is loaded last so that it starts with those edits. `mission`
        /// and `chapter` count from zero.
        /// </summary>
        public Forest(int mission = 0, int chapter = 0, Action? beforeLoad = null)
        {
            Input = ScriptedInput.Install();
            new SceneObject("Profile").AddComponent<PlayerData>();
            beforeLoad?.Invoke();
            // Written after `beforeLoad`, so a mission or chapter set in that callback is
            // overwritten; pass them as arguments instead.
            PlayerData.missionLevel = mission;
            PlayerData.missionSubpack = chapter;
            Game.Load("Level_Forest");
            // A returning player who has seen the tutorial; the tutorial's own tests walk a new player through it.
            foreach (var step in Manager.tutorialControler!.turorialstep) Preferences.SetInt(step.text, 1);
        }

        /// <summary>
        /// Read from the static on each use, so after a restart or a new load it gives the new
        /// level's manager. A test that must tell the two apart keeps the first one in a local.
        /// </summary>
        public GameManager Manager => GameManager.instance!;
        public bool Won => SceneObject.Find("WinScreen") != null;
        public bool Lost => Manager.lose_screen != null && Manager.lose_screen.activeSelf;

        /// <summary>
        /// Sets the flag and returns; the car moves when the caller steps frames.
        /// </summary>
        public void Autopilot() => SceneObject.FindComponent<Autopilot>()!.drive = true;

        public bool DriveUntil(Func<bool> done, int frames) => Game.StepUntil(done, frames);

        public void Dispose()
        {
            Log.Dispose();
            Game.Dispose();
        }
    }

    [Fact]
    public void FirstMission_DrivenByTheAutopilot_PaysUnlocksAndSaves()
    {
        using var forest = new Forest();
        int gold = PlayerData.Gold;
        // A fresh profile's level starts at noon.
        Assert.Equal("Good afternoon, driver!\nThe village elder is waiting for you.\nFollow the arrow to the village square.", UiTest.GetText("MissionPanelText"));
        Assert.Equal(UiTest.GetText("MissionPanelText"), forest.Manager.missionInPauseText!.text);
        forest.Autopilot();

        Assert.True(forest.DriveUntil(() => forest.Won, 4000), "the autopilot did not reach the finish");

        Assert.Equal(gold + 350, PlayerData.Gold);
        Assert.Equal(0f, Time.timeScale);
        Assert.Contains("mission_win", SoundLog.Started);
        // Time scale is 0 on the win screen but frames still run. After 90 of them the money text
        // must show this mission's pay, 350, and not the gold total.
        forest.Game.Step(90);
        Assert.Equal("350", UiTest.GetText("Money"));
        // What is on disk, not what is in memory.
        PlayerData.levelPackInformation = new();
        PlayerData.instance!.LoadBinaryFile();
        // The value is 1 on a fresh profile, as the lake test shows after a loss; winning mission
        // 0 raises it to 2.
        Assert.Equal(2, PlayerData.levelPackInformation.levelPackInfo[0].levelSubpackInfo[0].currentHighestLevel);
        Assert.Equal(gold + 350, Preferences.GetInt("GoldCurrent"));

        UiTest.TapOrThrow("NextButton");
        // The log line marks the moment the next mission is set. One more frame is stepped after
        // it before the panel text and time scale are read.
        Assert.True(forest.DriveUntil(() => forest.Log.Contains("(SetMission) ID OF MISSION == PlayerData.missionLevel == 1"), 60));
        forest.Game.Step();
        Assert.Equal(1, PlayerData.missionLevel);
        Assert.Equal(1f, Time.timeScale);
        Assert.StartsWith("The sawmill is short of hands.", UiTest.GetText("MissionPanelText"), StringComparison.Ordinal);
    }

    [Fact]
    public void Level_AtTheAutopilotsWheel_IsWatched_UntilItStandsStill()
    {
        using var forest = new Forest();
        forest.Game.Step(10);
        // Called for its side effect: it takes away what the first ten frames reported, so the
        // assertion below judges a single frame.
        FramePacing.TakeDriven();
        forest.Game.Step();
        Assert.False(FramePacing.TakeDriven(), "a level left to the player drives nothing by itself");

        forest.Autopilot();
        forest.Game.Step();
        Assert.True(FramePacing.TakeDriven(), "the autopilot's run did not count as watched");

        forest.Manager.Pause();
        forest.Game.Step();
        // The frame in which the pause takes hold may still have reported movement, so its result
        // is thrown away and the following frame is the one judged.
        FramePacing.TakeDriven();
        forest.Game.Step();
        Assert.False(FramePacing.TakeDriven(), "a paused level still counted as moving");
    }

    [Fact]
    public void SteadyDriving_AllocatesNextToNothingAFrame()
    {
        using var forest = new Forest();
        forest.Autopilot();
        // Past the start: the car is moving and every component has run its first frames.
        forest.Game.Step(300);
        Assert.True(forest.Manager.Vehicle!.forwardSpeed > 5f, "the autopilot never got going");
        const int frames = 300;
        // Counts allocations of this thread alone, the one that steps the game; memory allocated
        // on other threads does not show here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        forest.Game.Step(frames);
        // An average, so a rare large allocation is spread out: 30,000 bytes once in 300 frames
        // adds 100 to the result. The limit of 4096 allows about 1.2 million bytes over the whole
        // stretch.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        // A frame's look-ups once copied the level's thousands of roots: about 40 KB a frame, a collection every few seconds.
        Assert.True(perFrame < 4096, $"a frame of steady driving allocated {perFrame} bytes");
    }

    /// <summary>
    /// The rows sit on the edges of the greeting's hours: 11:59 is still morning and 12:00 is
    /// afternoon, 18:00 is already evening, and evening runs past midnight to cover 02:30 but has
    /// ended by 04:00.
    /// </summary>
    [Theory]
    [InlineData("23:00", "Good evening")]
    [InlineData("02:30", "Good evening")]
    [InlineData("04:00", "Good morning")]
    [InlineData("11:59", "Good morning")]
    [InlineData("12:00", "Good afternoon")]
    [InlineData("18:00", "Good evening")]
    public void FirstMission_GreetsByTheHourTheLevelStartsAt(string clock, string greeting)
    {
        // The clock option has to be in place before the level loads, because the greeting is read
        // straight after the load, with no frame stepped.
        using var forest = new Forest(beforeLoad: () => LaunchOptions.Current.With(DayNightController.TimeOption, clock));
        Assert.StartsWith(greeting + ", driver!\n", UiTest.GetText("MissionPanelText"), StringComparison.Ordinal);
        Assert.StartsWith(greeting + ", driver!\n", forest.Manager.missionInPauseText!.text, StringComparison.Ordinal);
        // The greeting and the level's clock agree on the hour.
        forest.Game.Step();
        var clockHours = TimeSpan.Parse(clock, System.Globalization.CultureInfo.InvariantCulture).TotalHours;
        // Compared to one decimal place, since the step above may move the clock a little: 02:30
        // is 2.5 hours, and 11:59 is 11.98, which rounds to 12.0.
        Assert.Equal(clockHours, SceneObject.FindComponent<DayNightController>()!.hourOfDay, 1);
    }

    [Fact]
    public void DrivingIntoTheLake_SinksTheCar()
    {
        using var forest = new Forest();
        forest.Game.Step(150);
        var lake = SceneObject.Find("Lake")!.transform.position;
        var car = forest.Manager.playerTransform!;
        // Drops the car from two units above the lake's position, so it enters the water by
        // falling and the game's own detection has to end the run.
        car.position = lake + new Vector3(0, 2, 0);

        Assert.True(forest.DriveUntil(() => forest.Lost, 400), "the car did not sink");
        forest.Manager.GameOver(CauseOfDeath.drowning); // another of its colliders in the water
        forest.Game.Step(150);

        // The game was lost once by sinking and `GameOver` was then called again, yet the message
        // and the fail sound must each appear exactly once: a repeated call has to be ignored.
        Assert.Single(forest.Log.Entries, e => e.Message == "Game Over");
        Assert.Single(SoundLog.Started, s => s == "mission_fail");
        Assert.Equal("You sank!", forest.Manager.loseText!.text);
        Assert.Equal(0f, Time.timeScale);
        Assert.Contains("mission_fail", SoundLog.Started);
        Assert.Contains("splash", SoundLog.Started);
        Assert.False(forest.Won);
        // Still the starting value of 1, so a lost mission unlocks nothing.
        Assert.Equal(1, PlayerData.levelPackInformation.CurrentLevelPackInfo.CurrentLevelSubpackInfo.currentHighestLevel);
    }

    [Fact]
    public void TimedMission_RunningOut_EndsOnTheGameOverScreen()
    {
        using var forest = new Forest(mission: 2);
        var timer = SceneObject.FindComponent<StoryTimer>()!;
        Assert.True(timer.timerActive);
        Assert.Equal("02:00", timer.timerText!.text);
        // Takes 115 of the 120 seconds away and leaves 5, well inside the 600 frames, about ten
        // seconds, allowed below.
        timer.AddTime(-115);

        Assert.True(forest.DriveUntil(() => forest.Lost, 10 * 60), "time did not run out");

        Assert.Equal("Time's up!", forest.Manager.loseText!.text);
        UiTest.TapOrThrow("LoseRestartButton");
        // A text of 02:00 alone would not prove a restart, so the timer must also be a different
        // component from the one that ran out. While the level reloads there may be no timer; the
        // pattern then yields false and stepping goes on.
        Assert.True(forest.DriveUntil(() => SceneObject.FindComponent<StoryTimer>() is { } t && t != timer && t.timerText!.text == "02:00", 60));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void MissionOption_WithAutopilot_FinishesTheFirstMissionFromBoot()
    {
        using var game = new TestGame();
        using var log = Log.Capture();
        // The replacement options keep the test host's data folder, so the run reads and writes
        // the test's own profile. `Forest` is not used here because the boot scene itself must get
        // from these options to the running mission.
        LaunchOptions.Current = new LaunchOptions { Headless = true, DataDir = game.DataDir }
            .With(MissionStarter.MissionOption, "0:0:0").With(Autopilot.AutopilotOption);

        game.Load("Boot");

        Assert.True(game.StepUntil(() => SceneObject.Find("WinScreen") != null, 4500), "the mission was not finished");
        Assert.Contains(log.Entries, e => e.Message == "Scene loaded: Level_Forest");
    }

    [Fact]
    public void Car_IsTunedFromItsStatsAndUpgrades()
    {
        using var forest = new Forest(beforeLoad: () =>
        {
            var car = PlayerData.carInformation.currentCar!;
            car.engineOriginal = 12;
            car.EngineUpgrade = 3;
            car.brakeOriginal = 5;
            car.BrakeUpgrade = 2;
            // Saved before the level loads, so the edited stats are also what a read of the stored
            // profile returns.
            PlayerData.instance!.SaveData();
        });
        forest.Game.Step(5);
        Assert.Equal(900f, forest.Manager.Vehicle!.engineTorque);
        Assert.Equal(1200f, forest.Manager.Vehicle.brakeTorque);
        Assert.Equal("Player", forest.Manager.playerTransform!.tag);
    }

    /// <summary>
    /// At 60 frames a second the first reading comes after about 1.7 seconds, inside the two-second
    /// hold, and the second after about 4.2 seconds. The gas key is down throughout, so the hold
    /// alone keeps the car in place.
    /// </summary>
    [Fact]
    public void Car_IsHeldStillForTwoSeconds_ThenDrives()
    {
        using var forest = new Forest();
        forest.Input.SetKey(Key.W, true);
        var car = forest.Manager.playerTransform!;
        var start = car.position;

        forest.Game.Step(100);
        // Measured on the ground plane; the height is left out so that the car settling on its
        // wheels does not count as driving.
        float held = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(car.position.X, car.position.Z));
        forest.Game.Step(150);
        float driven = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(car.position.X, car.position.Z));

        Assert.True(held < 0.3f, $"moved {held} m while held");
        Assert.True(driven > 3f, $"moved only {driven} m after the hold");
    }

    [Fact]
    public void Keys_PauseAndResume_AndDriveTheAids()
    {
        using var forest = new Forest();
        forest.Game.Step(130);

        forest.Input.Tap(Key.Escape);
        forest.Game.Step(2);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(UiTest.IsShown("ResumeButton"));
        forest.Input.Tap(Key.Escape);
        forest.Game.Step(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(SceneObject.Find("ResumeButton"));

        Assert.True(UiTest.IsShown("DiffLockOff"));
        forest.Input.Tap(Key.L);
        forest.Game.Step(2);
        Assert.True(UiTest.IsShown("DiffLockOn"));
        Assert.True(forest.Manager.Vehicle!.diffLock);
    }

    [Fact]
    public void PausePanel_MarksTheSteeringInUse_AndMovesTheMarkWhenAnotherIsPressed()
    {
        using var forest = new Forest();
        forest.Game.Step(130);
        // Set before the panel opens, so the first mark must come from the steering already in use
        // and not from a press on the panel.
        forest.Manager.SetStereringType(3);
        forest.Input.Tap(Key.Escape);
        forest.Game.Step(2);
        string[] choices = ["SteerWheel", "SteerTilt", "SteerButtons"];
        // Finds the choice whose image has the selected colour. `Assert.Single` returns that name
        // and fails when none or several are lit, so each call also checks that the old mark was
        // removed.
        string Marked()
        {
            var marks = SceneObject.FindComponent<SteeringChoiceMarks>()!;
            var lit = choices.Where(c => SceneObject.Find(c)!.GetComponent<Image>()!.color == marks.selectedColor).ToList();
            return Assert.Single(lit);
        }
        Assert.Equal("SteerButtons", Marked());
        UiTest.TapOrThrow("SteerTilt");
        forest.Game.Step(2);
        Assert.Equal(2, PlayerData.steeringType);
        Assert.Equal("SteerTilt", Marked());
    }

    [Fact]
    public void ChosenCameraView_IsTheFirstViewOfTheNextLevel()
    {
        using var forest = new Forest();
        forest.Game.Step(5);
        forest.Input.Tap(Key.C);
        forest.Game.Step(2);
        int view = SceneObject.FindComponent<CarCameraManager>()!.currentView;
        // Guards the test: were the view still 0, the comparison after the reload would pass even
        // if the choice had been forgotten.
        Assert.NotEqual(0, view);
        forest.Game.Load("Level_Forest");
        forest.Game.Step(2);
        Assert.Equal(view, SceneObject.FindComponent<CarCameraManager>()!.currentView);
    }

    /// <summary>
    /// Each row first brings the level into a state, some of them with time stopped, then presses
    /// retry by key or pad. Any `from` text not named in the branches, such as "driving", falls to
    /// the last one and simply drives on for 30 frames.
    /// </summary>
    [Theory]
    [InlineData("pause", false)]
    [InlineData("pause", true)]
    [InlineData("game over", false)]
    [InlineData("game over", true)]
    [InlineData("driving", false)]
    [InlineData("driving", true)]
    [InlineData("map", false)]
    [InlineData("win", true)]
    public void RetryKey_OrPadButton_StartsTheMissionAgain_FromAnywhereInTheLevel(string from, bool pad)
    {
        using var forest = new Forest();
        forest.Game.Step(130);
        // Kept to recognise the restart: the wait below ends when the static instance is a
        // different manager that already has its car.
        var first = forest.Manager;
        if (from == "pause")
        {
            forest.Input.Tap(Key.Escape);
            forest.Game.Step(2);
            Assert.True(UiTest.IsShown("PauseRestartButton"));
        }
        else if (from == "game over")
        {
            first.GameOver(CauseOfDeath.timer);
            Assert.True(forest.Game.StepUntil(() => forest.Lost, 300), "no game-over screen");
        }
        else if (from == "map")
        {
            forest.Input.Tap(Key.Tab);
            forest.Game.Step(2);
            Assert.Equal(0f, Time.timeScale);
        }
        else if (from == "win")
        {
            SceneObject.FindComponent<TaskController>()!.CompleteMission();
            forest.Game.Step(5);
            Assert.True(forest.Won);
        }
        else forest.Game.Step(30);
        if (pad)
        {
            // A pad button has to stay down across a step to be noticed, so it is released after
            // one frame. The key branch needs no such step, as `Tap` covers both press and
            // release.
            forest.Input.SetGamepadButton(GamepadButton.Y, true);
            forest.Game.Step();
            forest.Input.SetGamepadButton(GamepadButton.Y, false);
        }
        else forest.Input.Tap(Key.F5);
        Assert.True(forest.Game.StepUntil(() => GameManager.instance is { } gm && gm != first && gm.playerTransform != null, 600), "the mission did not start again");
        Assert.Equal(1f, Time.timeScale);
        // Matters most for the "win" row: retry must play mission 0 again, where the next button
        // would have moved on to mission 1.
        Assert.Equal(0, PlayerData.missionLevel);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MenuKey_WhileDriving_AsksBeforeLeaving(bool pad)
    {
        using var forest = new Forest();
        forest.Game.Step(130);
        // Sends one action by key or pad, then steps two frames so that the panel it opens or
        // closes can be asserted at once.
        void Press(Key key, GamepadButton button)
        {
            if (pad)
            {
                forest.Input.SetGamepadButton(button, true);
                forest.Game.Step();
                forest.Input.SetGamepadButton(button, false);
            }
            else forest.Input.Tap(key);
            forest.Game.Step(2);
        }
        var first = forest.Manager;

        Press(Key.M, GamepadButton.Back);
        Assert.True(UiTest.IsShown("ConfirmBack"), "the menu key asked nothing");
        Assert.Equal("Leave the mission?\nThis run will be lost.", UiTest.GetText("ConfirmText"));
        Assert.Equal(0f, Time.timeScale);
        // Escape also opens the pause panel while driving. The press that answers the question
        // must be used up by it, or the pause panel would appear in its place.
        Press(Key.Escape, GamepadButton.B);
        Assert.False(UiTest.IsShown("ConfirmBack"));
        Assert.False(UiTest.IsShown("PauseRestartButton"), "the answer also paused the game");
        Assert.Equal(1f, Time.timeScale);
        // The same manager instance shows that the run went on and was not restarted behind the
        // question.
        Assert.Same(first, GameManager.instance);

        Press(Key.M, GamepadButton.Back);
        Press(Key.Enter, GamepadButton.A);
        Assert.True(forest.Game.StepUntil(() => SceneObject.FindComponent<MenuController>() != null, 600), "the menu did not open");
    }

    [Fact]
    public void DefaultControls_LiveTogether_ShareNoKeyOrPadButton()
    {
        using var game = new TestGame();
        var actions = InputActions.Bindable;
        foreach (var a in actions)
            foreach (var b in actions)
            {
                // Ordinal order lets each pair through once and drops an action paired with
                // itself: of (A, B) and (B, A), the first is checked. Actions that are never live
                // together may share a control, so they are skipped too.
                if (string.CompareOrdinal(a, b) >= 0 || !InputBindings.Overlap(a, b)) continue;
                var (x, y) = (InputBindings.Default(a), InputBindings.Default(b));
                Assert.False(x.pad == y.pad && !x.pad.isNone, $"{a} and {b} share the pad control {x.pad}");
                // An action has a main and an alternative key, and either may clash with either of
                // the other's, hence both are looked up in this list. Unbound slots hold
                // `Key.None` and are left out, as two empty slots are no clash.
                Key[] keys = [y.key, y.altKey];
                Assert.False(x.key != Key.None && keys.Contains(x.key), $"{a} and {b} share the key {x.key}");
                Assert.False(x.altKey != Key.None && keys.Contains(x.altKey), $"{a} and {b} share the key {x.altKey}");
            }
        // Retry and the menu work while driving, so they are live with the driving controls.
        Assert.True(InputBindings.Overlap(InputActions.Retry, InputActions.Camera));
        Assert.True(InputBindings.Overlap(InputActions.Menu, InputActions.Skip));
    }

    [Fact]
    public void WonRun_WatchedAgainFromTheWinScreen_EndsWhereItEnded_AndPaysNothing()
    {
        using var forest = new Forest();
        forest.Autopilot();
        Assert.True(forest.DriveUntil(() => forest.Won, 4000), "the autopilot did not reach the finish");
        // The latest run summary in the log, or null before any run has ended. It is read after
        // the win and again after the replay, and the two texts must match exactly.
        string? Line() => forest.Log.Entries.Select(e => e.Message).LastOrDefault(m => m.StartsWith("Run ended: ", StringComparison.Ordinal));
        var won = Line();
        Assert.StartsWith("Run ended: won at 0:0:0", won, StringComparison.Ordinal);
        forest.Game.Step(90);
        // Gold and unlocks are read after the win has paid, so any later rise would come from the
        // watched replay.
        int gold = PlayerData.Gold;
        int unlocked = PlayerData.levelPackInformation.levelPackInfo[0].levelSubpackInfo[0].currentHighestLevel;

        Assert.True(UiTest.Tap("WatchReplayButton"), UiTest.lastError);
        // The end flag counts only together with a replay being watched, so the wait cannot finish
        // before the replay has begun.
        Assert.True(forest.Game.StepUntil(() => Replays.Watching != null && Replays.WatchEnded, 5000), "the replay did not end");
        Assert.Equal(won, Line());
        forest.Game.Step(90);
        Assert.True(UiTest.Tap("WinMenuButton"), UiTest.lastError);
        forest.Game.Step(5);
        Assert.Null(Replays.Watching);
        Assert.Equal(gold, PlayerData.Gold);
        Assert.Equal(unlocked, PlayerData.levelPackInformation.levelPackInfo[0].levelSubpackInfo[0].currentHighestLevel);
    }

    /// <summary>
    /// Any missing link, be it the control, its `Key` child or the text, gives null. A comparison
    /// with an expected label then fails as an assertion and not as a null reference.
    /// </summary>
    static string? HintOn(string control) => SceneObject.Find(control)?.transform.Find("Key")?.GetComponent<Text>()?.text;

    [Fact]
    public void RemappedKeys_DriveTheCar_AndShowTheirNewNamesOnTheButtons()
    {
        using var forest = new Forest();
        Assert.Equal("W / RT", HintOn("GasPedal"));
        Assert.Equal("L / X", HintOn("DiffLockOff"));
        // Rebound while the level is running, so the labels must follow without a reload. This
        // replaces the main key alone; the alternative, Up, remains and is still listed in the
        // controls text at the end.
        InputBindings.RebindKey(InputActions.Gas, BindingSlot.Key, Key.I, swap: false);
        // Every pad button has an action: the camera gives A up and takes X.
        InputBindings.RebindPad(InputActions.DiffLock, PadControl.Of(GamepadButton.A), swap: true);
        forest.Game.Step(130);
        Assert.Equal("I / RT", HintOn("GasPedal"));
        Assert.Equal("L / A", HintOn("DiffLockOff"));

        // The old key no longer drives; the new one does.
        var car = forest.Manager.Vehicle!;
        forest.Input.SetKey(Key.W, true);
        forest.Game.Step(30);
        // Exactly zero after 30 frames with W held, well past the start hold, so it is the binding
        // and not the hold that keeps the throttle shut.
        Assert.Equal(0f, car.throttleInput);
        forest.Input.SetKey(Key.W, false);
        forest.Input.SetKey(Key.I, true);
        forest.Game.Step(90);
        Assert.Equal(1f, car.throttleInput);
        Assert.True(car.forwardSpeed > 5f, $"I drives at only {car.forwardSpeed} km/h");
        forest.Input.SetKey(Key.I, false);

        forest.Input.SetGamepadButton(GamepadButton.A, true);
        forest.Game.Step(2);
        forest.Input.SetGamepadButton(GamepadButton.A, false);
        forest.Game.Step(2);
        Assert.True(forest.Manager.Vehicle!.diffLock);
        Assert.True(UiTest.IsShown("DiffLockOn"));
        // The lock has separate off and on buttons, and the one that has just appeared must carry
        // the new label as well.
        Assert.Equal("L / A", HintOn("DiffLockOn"));

        forest.Input.Tap(Key.Escape);
        forest.Game.Step(2);
        Assert.StartsWith("Gas  I or Up  (RT)", UiTest.GetText("ControlsText"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Type 1 steers by the wheel, 2 by tilt, and 3 by the pedal buttons, which leaves both of the
    /// car's flags off.
    /// </summary>
    [Theory]
    [InlineData(1, true, false, true)]
    [InlineData(2, false, true, false)]
    [InlineData(3, false, false, false)]
    public void SteeringType_SwitchesTheCarsSteering_AndTheControlsShown(int type, bool wheel, bool tilt, bool wheelShown)
    {
        using var forest = new Forest();
        forest.Manager.SetStereringType(type);
        forest.Game.Step();
        Assert.Equal((wheel, tilt), (forest.Manager.Vehicle!.useSteeringWheel, forest.Manager.Vehicle.useAccelerometerForSteering));
        Assert.Equal(wheelShown, UiTest.IsShown("SteeringWheel"));
        Assert.Equal(type == 3, UiTest.IsShown("SteerLeftPedal"));

        // Type 0 changes nothing on the car: the flags must remain as the previous type left them.
        forest.Manager.SetStereringType(0);
        Assert.Equal((wheel, tilt), (forest.Manager.Vehicle.useSteeringWheel, forest.Manager.Vehicle.useAccelerometerForSteering));
        // 9 is none of the steering types. It is written to memory directly, past the manager, and
        // loading the profile has to put 0 in its place.
        PlayerData.steeringType = 9;
        PlayerData.instance!.LoadData();
        Assert.Equal(0, PlayerData.steeringType);
    }

    /// <summary>
    /// Two chapters of eight missions give 16 cases. The bounds are fixed here, so a mission added
    /// to the pack is not covered until they are raised.
    /// </summary>
    public static TheoryData<int, int> Missions()
    {
        var data = new TheoryData<int, int>();
        for (int c = 0; c < 2; c++)
            for (int m = 0; m < 8; m++) data.Add(c, m);
        return data;
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void EveryMission_CanBeFinished(int chapter, int mission)
    {
        // The order is the reverse of the test's own parameters, and both are ints, so a swap
        // would compile and run the wrong mission.
        using var forest = new Forest(mission, chapter);
        forest.Autopilot();
        var timer = SceneObject.FindComponent<StoryTimer>()!;
        // The time at the start, before a frame is stepped. An untimed mission gets infinity,
        // which goes unused as long as its timer stays inactive.
        float clock = timer.timerActive ? timer.residualTime : float.PositiveInfinity;

        // Stops on a loss too, so a failed run reports its reason at once instead of driving on to
        // the cap of 12,000 frames, 200 seconds at 60 a second.
        Assert.True(forest.DriveUntil(() => forest.Won || forest.Lost, 12000), "neither finished nor lost");

        Assert.True(forest.Won, "lost: " + forest.Manager.loseText?.text);
        // More than a quarter of the time must be left: a two-minute mission needs over 30 seconds
        // on the clock at the finish.
        if (timer.timerActive)
            Assert.True(timer.residualTime > clock * 0.25f, $"only {timer.residualTime} s of {clock} s left for a driver who never errs");
        World.BuiltInMissions.AutopilotEarnedSilverOrGold(forest.Manager);
    }
}
