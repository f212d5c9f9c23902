using TaigaEngine;

/// <summary>
/// Steps an untimed run back in time with the bound "Rewind" key: every half second of physics the world is kept
/// (every body, the car's controller and wheels, its aids and the winch's hook), the last <see cref="keepSeconds"/>
/// of it; a press puts back the moment <see cref="stepSeconds"/> earlier, and pressing again goes further back. A
/// timed mission has no rewind: the clock would not be fair. The load, the trailer's hitch and the car's damage go
/// back with it; the points the mission counted meanwhile stay.
/// </summary>
public class RunRewind : Component
{
    public const int StepsApart = 25;
    public float keepSeconds = 10f;
    public float stepSeconds = 1.5f;
    /// <summary>A line that says what the rewind did, or why it did nothing.</summary>
    public NoticeLine? notice;

    sealed record Moment(int step, PhysicsSnapshot bodies, CarController.ControllerState? car, bool diffLock, bool lowGear, (bool, System.Numerics.Vector3, Rigidbody?, System.Numerics.Vector3)? winch)
    {
        public CargoHold.State? cargo;
        public CarWear.State? wear;
        public (Trailer trailer, TowHitch? by, Trailer.WheelsState wheels)[] trailers = [];
    }

    readonly List<Moment> kept = new();
    int step, asked;
    bool subscribed;

    /// <summary>Moments kept now (at most one more than <see cref="keepSeconds"/> holds).</summary>
    public int KeptCount => kept.Count;

    /// <summary>A press would step back now: an untimed run with a moment far enough back.</summary>
    public bool CanRewind => !Timed && Target(asked + 1) >= 0;

    static bool Timed => SceneObject.FindComponent<StoryTimer>() is { timerActive: true };

    public override void OnFirstFrame()
    {
        Runtime.Current.BeforePhysicsStep += OnStep;
        subscribed = true;
    }

    public override void OnDestroyed()
    {
        if (subscribed) Runtime.Current.BeforePhysicsStep -= OnStep;
        subscribed = false;
    }

    public override void OnFrame()
    {
        if (Time.timeScale > 0f && InputBindings.Down(InputActions.Rewind) && KeyShortcut.Claim(InputActions.Rewind)) Ask();
    }

    /// <summary>What the key does: one step back at the next physics step, or a line that says why not.</summary>
    public void Ask()
    {
        var gm = GameManager.instance;
        if (gm?.Vehicle == null || gm.GetComponent<RunRecorder>() is { Ended: true }) return;
        if (Timed)
        {
            Say("No rewinding against the clock: this mission is timed.");
            return;
        }
        if (Target(asked + 1) < 0)
        {
            Say($"Nothing further to rewind: at most {keepSeconds:0} seconds back.");
            return;
        }
        gm.GetComponent<RunRecorder>()?.Note(InputActions.Rewind);
        asked++;
    }

    /// <summary>The kept moment so many presses go back to, or -1 when none lies far enough back.</summary>
    int Target(int presses)
    {
        if (kept.Count == 0) return -1;
        int span = Math.Max(1, (int)MathF.Round(stepSeconds / (StepsApart * Time.FixedStep)));
        // The newest kept moment is under half a second old: each press goes some whole moments further back.
        int t = Math.Max(0, kept.Count - 1 - span * presses);
        return step - kept[t].step > StepsApart ? t : -1;
    }

    // Between two steps: put back what was asked for, then keep this moment when it is due.
    void OnStep()
    {
        var gm = GameManager.instance;
        if (gm?.Vehicle is not { } car) return;
        if (asked > 0)
        {
            StepBack(gm, car, asked);
            asked = 0;
        }
        else if (step % StepsApart == 0 && !Timed) Keep(gm, car);
        step++;
    }

    void Keep(GameManager gm, CarController car)
    {
        var winch = SceneObject.FindComponent<WinchLogic>();
        kept.Add(new Moment(step, PhysicsSnapshot.Take(), car.CaptureState(),
            gm.carController?.isDiffLocked ?? false, gm.carController?.isLowGear ?? false, winch?.Hold)
        {
            cargo = CargoHold.Current?.Capture(),
            wear = car.GetComponent<CarWear>()?.Capture(),
            trailers = [.. SceneObject.FindComponents<Trailer>().Select(t => (t, t.PulledBy, t.CaptureWheels()))],
        });
        int most = (int)MathF.Round(keepSeconds / (StepsApart * Time.FixedStep)) + 1;
        if (kept.Count > most) kept.RemoveRange(0, kept.Count - most);
    }

    void StepBack(GameManager gm, CarController car, int presses)
    {
        int target = Target(presses);
        if (target < 0) return;
        var m = kept[target];
        kept.RemoveRange(target + 1, kept.Count - target - 1);
        var aids = gm.carController;
        if (aids != null)
        {
            if (aids.isDiffLocked != m.diffLock) aids.DiffLock();
            if (aids.isLowGear != m.lowGear) aids.LowGear();
        }
        m.bodies.Restore();
        if (m.car != null) car.RestoreState(m.car);
        if (m.winch is { } hold) SceneObject.FindComponent<WinchLogic>()?.RestoreHold(hold);
        foreach (var (trailer, by, wheels) in m.trailers)
        {
            if (trailer == null) continue;
            trailer.RestoreHitch(by);
            trailer.RestoreWheels(wheels);
        }
        if (m.cargo != null) CargoHold.Current?.Restore(m.cargo);
        if (m.wear != null) car.GetComponent<CarWear>()?.Restore(m.wear);
        float seconds = (step - m.step) * Time.FixedStep;
        step = m.step;
        Log.Info("Rewind: back {0} s", seconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        Say($"Rewound {seconds:0.0} seconds.");
    }

    void Say(string line)
    {
        if (!line.StartsWith("Rewound", StringComparison.Ordinal)) Log.Info("Rewind: {0}", line);
        notice?.Show(line);
    }
}
