using TaigaEngine;

/// <summary>
/// Drives the player's car from the replay being watched: each physics step takes the recorded pedals and steering,
/// and the level's actions happen at their recorded frame. The player's own keys do nothing meanwhile but pause
/// (Esc), which ends the watch, and main menu (M). When the recorded steps run out before the game decided the
/// run, the run ends with the recorded outcome. A watch from the win screen ends back on it; a replay file watched
/// in the window ends on a panel (watch again, menu, quit).
/// </summary>
public class ReplayPlayer : Component
{
    ReplayFile? file;
    RunRecorder? recorder;
    GameManager? gm;
    LevelInput? input;
    const int MaxPauseFrames = 3;
    int step, nextEvent, pausedLeft;
    bool finished;

    public override void OnFirstFrame()
    {
        file = Replays.Watching;
        recorder = GetComponent<RunRecorder>();
        gm = GetComponent<GameManager>();
        input = SceneObject.FindComponent<LevelInput>();
        var car = gm?.Vehicle;
        if (file == null || car == null) return;
        car.externalInput = true;
        car.BeforeStep = Feed;
        if (GetComponent<CoachRecorder>() is { } coach) ReplayTimeline.Show(file, coach);
    }

    void Feed(CarController car)
    {
        if (file == null) return;
        if (step >= file.steps.Count)
        {
            // Without this the last recorded pedals would stay applied; full brake holds the car
            // instead.
            car.throttleInput = 0f;
            car.brakeInput = 1f;
            car.steerInput = 0f;
            if (recorder != null && !recorder.Ended)
            {
                if (file.outcome is "won" or "lost") Log.Warning("The replay did not end as recorded ({0})", file.outcome);
                // A win or loss must come from the game itself, so here it becomes "unfinished";
                // another outcome, such as "quit", is passed on as recorded.
                Finish(file.outcome is "won" or "lost" ? "unfinished" : file.outcome);
            }
            return;
        }
        var s = file.steps[step++];
        car.throttleInput = s.throttle;
        car.brakeInput = s.brake;
        car.steerInput = s.steer;
        car.reverse = s.reverse;
    }

    public override void OnFrame()
    {
        // Once the watch is over (back on the win screen) the level is the player's again.
        if (file == null || recorder == null || gm == null || !ReferenceEquals(Replays.Watching, file)) return;
        FramePacing.Driven();
        int frame = recorder.Frame;
        Replays.FramesPlayed = frame;
        // The drive was paused here for so many frames: so is the watch, then it goes on.
        if (pausedLeft > 0 && Runtime.Current.FrameScaledTime <= 0f && --pausedLeft == 0) Time.timeScale = 1f;
        while (nextEvent < file.events.Count && file.events[nextEvent].frame <= frame)
        {
            var action = file.events[nextEvent++].action;
            if (file.events[nextEvent - 1].frame < frame) Log.Warning("Replay: {0} comes late", action);
            Act(action);
        }
        if (!recorder.Ended && input != null)
        {
            var (leave, menu, photo) = input.TakeWatchKeys();
            if (photo) gm.GetComponent<PhotoMode>()?.Ask();
            if (menu)
            {
                gm.Menu();
                return;
            }
            if (leave)
            {
                Finish("quit");
                return;
            }
        }
        if (recorder.Ended && !Replays.WatchEnded) Finished();
    }

    void Act(string action)
    {
        switch (action)
        {
            case InputActions.DiffLock: gm!.DiffLock(); break;
            case InputActions.LowGear: gm!.LowGear(); break;
            case InputActions.Direction: gm!.gearBoxButton?.Press(); break;
            case InputActions.Rescue: SceneObject.FindComponent<RescueCar>()?.Rescue(); break;
            case InputActions.Recover: RecoverCar.instance?.PutBack(); break;
            case InputActions.Rewind: SceneObject.FindComponent<RunRewind>()?.Ask(); break;
            case InputActions.Strap: CargoHold.Current?.Strap(); break;
            case InputActions.WinchReel: SceneObject.FindComponent<WinchLogic>()?.Reel(true); break;
            case InputActions.WinchReel + " off": SceneObject.FindComponent<WinchLogic>()?.Reel(false); break;
            case InputActions.WinchRelease: SceneObject.FindComponent<WinchLogic>()?.StopDragging(); break;
            case TrailerHitch.HitchEvent or TrailerHitch.UnhitchEvent:
                if (TrailerHitch.instance?.Toggle() != true) Log.Warning("Replay: {0} found no trailer to work", action);
                break;
            case var pause when pause.StartsWith(InputActions.Pause + " ", StringComparison.Ordinal)
                && int.TryParse(pause.AsSpan(InputActions.Pause.Length + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var frames) && frames > 0:
                // No game time passes in a paused frame, so a few of them do what any number did; a player who
                // read a tutorial step or sat in the pause menu for a minute is not watched doing it again.
                pausedLeft = Math.Min(frames, MaxPauseFrames);
                Time.timeScale = 0f;
                break;
            case var hook when hook.StartsWith(InputActions.WinchHook + " ", StringComparison.Ordinal) && Point(hook) is { } p:
                SceneObject.FindComponent<WinchLogic>()?.HookAt(p);
                break;
            default: Log.Warning("Replay: the action {0} cannot be replayed", action); break;
        }
    }

    static System.Numerics.Vector3? Point(string hook)
    {
        var p = hook.Split(' ');
        var c = System.Globalization.CultureInfo.InvariantCulture;
        // Expects the action name and three numbers, as in "name 1.5 0 -3", split into four parts.
        // Anything else gives null, so Act falls through to its warning.
        return p.Length == 4 && float.TryParse(p[1], c, out var x) && float.TryParse(p[2], c, out var y) && float.TryParse(p[3], c, out var z)
            ? new System.Numerics.Vector3(x, y, z) : null;
    }

    void Finish(string outcome)
    {
        recorder?.End(outcome);
        Time.timeScale = 0f;
        Finished();
    }

    void Finished()
    {
        if (finished) return;
        finished = true;
        Replays.WatchEnded = true;
        Time.timeScale = 0f;
        if (LaunchOptions.Current.Headless)
        {
            Runtime.Current.Quit(0);
            return;
        }
        if (Replays.BackToWin)
        {
            bool doubled = file!.rewardDoubled;
            Replays.StopWatching();
            gm!.ShowWinScreenAgain(doubled);
        }
        else ReplayEndPanel.Show(file!, recorder?.Outcome ?? "");
    }
}
