using System.Globalization;
using TaigaEngine;

/// <summary>
/// Keeps the input of the level run as it goes (every physics step's pedals and steering, and the level's actions
/// at their frame), and ends the run with one line, <c>Run ended: OUTCOME at P:C:M, car at X Y Z</c>, the same for a
/// run driven and for its replay. With <c>--record FILE</c> the run is written to that file; a won run is kept to be
/// watched again from the win screen.
/// </summary>
public class RunRecorder : Component
{
    ReplayFile run = new();
    /// <summary>Steps kept at most: a replay's length, so a level left running for days holds no more than that.</summary>
    [NotSceneData] public int stepCap = ReplayFile.MaxSteps;
    GameManager? gm;
    bool ended, recording, tooLong;
    int countedFrame = -1, activeFrames, pausedFrames;

    /// <summary>Frames of this level in which game time went on (paused frames do not count): the replay's clock.</summary>
    public int Frame
    {
        get
        {
            Tick();
            return activeFrames;
        }
    }

    public bool Ended => ended;
    /// <summary>How the run ended ("won", "lost", "quit", "left", "unfinished"); empty while it goes on.</summary>
    public string Outcome { get; private set; } = "";
    public ReplayFile Run => run;
    // Until the run begins its clock reads no steps at all.
    long startStep = long.MaxValue;

    /// <summary>Physics steps since the run began: its clock, for the recording, its replay and a ghost alike.</summary>
    public long StepsTaken => Math.Max(0, Time.physicsStepCount - startStep);

    /// <summary>Game seconds since the run began, counted in physics steps.</summary>
    public float Seconds => StepsTaken * Time.FixedStep;

    void Tick()
    {
        if (Time.frameCount == countedFrame) return;
        countedFrame = Time.frameCount;
        // The frame's own game time, read as it began: inside a physics step deltaTime is the step's.
        float t = Runtime.Current.FrameScaledTime;
        if (t <= 0f)
        {
            pausedFrames++;
            return;
        }
        // Scripts still run in paused frames (a tutorial step, the pause menu, the map): a watch pauses as long.
        if (pausedFrames > 0 && recording && !ended && !tooLong) run.events.Add((activeFrames, PauseEvent(Math.Min(pausedFrames, ReplayFile.MaxFrames))));
        pausedFrames = 0;
        activeFrames++;
        if (recording && !ended) AddFrameTime(t);
    }

    /// <summary>The event of so many paused frames after an active one.</summary>
    public static string PauseEvent(int frames) => InputActions.Pause + " " + frames.ToString(CultureInfo.InvariantCulture);

    void AddFrameTime(float t)
    {
        if (run.frameTimes == null) return;
        if (run.frameTimes.Count < ReplayFile.MaxFrames) run.frameTimes.Add(t);
        else StopRecording();
    }

    /// <summary>A run past the replay's cap is not kept: what was recorded goes, so memory stays bounded however long the level runs.</summary>
    void StopRecording()
    {
        if (tooLong) return;
        tooLong = true;
        Log.Warning("The run is longer than a replay can be ({0} steps): it is not recorded", stepCap);
        if (gm?.Vehicle is { } car && recording) car.BeforeStep = null;
        run.steps.Clear();
        run.steps.Capacity = 0;
        run.poses.Clear();
        run.poses.Capacity = 0;
        run.events.Clear();
        run.events.Capacity = 0;
        run.frameTimes = null;
    }

    void Record(CarController c)
    {
        if (run.steps.Count >= stepCap) StopRecording();
        else
        {
            run.steps.Add(new ReplayStep(c.throttleInput, c.brakeInput, c.steerInput, c.reverse));
            run.poses.Add(new GhostPose(c.transform.position, c.transform.rotation));
        }
    }

    public override void OnFirstFrame()
    {
        gm = GetComponent<GameManager>();
        // The run's clock starts here for the recording and its replay alike, whatever came before the level.
        Runtime.Current.RestartStepClock();
        startStep = Time.physicsStepCount;
        countedFrame = Time.frameCount;
        activeFrames = 1;
        var info = PlayerData.carInformation.currentCar;
        run = new ReplayFile
        {
            pack = PlayerData.missionPack,
            chapter = PlayerData.missionSubpack,
            mission = PlayerData.missionLevel,
            scene = PlayerData.levelPackInformation.CurrentLevelPackInfo.SceneName,
            car = info?.type ?? default,
            engineUpgrade = info?.EngineUpgrade ?? 0,
            brakeUpgrade = info?.BrakeUpgrade ?? 0,
            steerUpgrade = info?.SteerUpgrade ?? 0,
            steeringType = PlayerData.steeringType,
        };
        foreach (var s in ControlSettings.All) run.settings[s.key] = s.value;
        if (GetComponent<TrailerHitch>() is { startTrailer.Length: > 0 } trailers)
        {
            run.trailer = trailers.startTrailer;
            run.trailerHitched = trailers.startHitched;
        }
        // A watched run is not recorded again.
        recording = Replays.Watching == null;
        // A run driven at the host's pace keeps each frame's length, so watching it again goes through the same frames.
        if (recording && Runtime.Current.FixedFrameTime != Replays.FrameTime) run.frameTimes = [Runtime.Current.FrameScaledTime];
        var car = gm?.Vehicle;
        if (recording && car != null) car.BeforeStep = Record;
    }

    public override void OnFrame() => Tick();

    /// <summary>A level action the player (or the autopilot) took this frame.</summary>
    public void Note(string action)
    {
        if (!recording || ended || tooLong) return;
        if (run.events.Count >= ReplayFile.MaxEvents) StopRecording();
        else run.events.Add((Frame, action));
    }

    /// <summary>Ends the run once: the line, then the file when recording.</summary>
    public void End(string outcome)
    {
        if (ended) return;
        ended = true;
        Outcome = outcome;
        // Where the physics has the car: a window may be drawing it between two steps.
        var car = gm?.playerTransform;
        var p = car?.GetComponent<Rigidbody>()?.simulatedPose.position ?? car?.position ?? System.Numerics.Vector3.Zero;
        Log.Info("Run ended: {0} at {1}, car at {2} {3} {4}", outcome, run.MissionText, F(p.X), F(p.Y), F(p.Z));
        var task = gm?.taskController?.currentTask;
        // A watched win is told like any other and changes no best.
        if (outcome == "won" && !recording) BestRuns.Won(run, Seconds, task, watched: true);
        if (!recording) return;
        if (gm?.Vehicle is { } vehicle) vehicle.BeforeStep = null;
        if (tooLong)
        {
            // The time counts; there is no run to keep as a ghost.
            if (outcome == "won") BestRuns.Won(run, Seconds, task, watched: false);
            if (Replays.RecordPath is { } cut) Log.Error("The recording {0} was not written: the run was longer than a replay can be", cut);
            if (LaunchOptions.Current.Headless && Replays.RecordPath != null) Runtime.Current.Quit(0);
            return;
        }
        run.outcome = outcome;
        run.end = p;
        run.frames = Frame;
        if (outcome == "won")
        {
            Replays.LastFinished = run;
            BestRuns.Won(run, Seconds, task, watched: false);
        }
        if (Replays.RecordPath is { } path)
        {
            try
            {
                run.Write(path);
                Log.Info("Recorded {0} steps of mission {1} to {2}", run.steps.Count, run.MissionText, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Could not write the recording {0}: {1}", path, e.Message);
            }
        }
        // Nobody watches a headless recording: the run is over.
        if (LaunchOptions.Current.Headless && Replays.RecordPath != null) Runtime.Current.Quit(0);
    }

    static string F(float v) => v.ToString("F3", CultureInfo.InvariantCulture);

    public override void OnApplicationQuit() => End("quit");

    public override void OnDestroyed() => End("left");
}
