using TaigaEngine;

/// <summary>
/// Samples the car's states into the run's <see cref="CoachTrack"/> at every physics step, while the player drives
/// and while a replay drives (the replay re-simulates them, so nothing of them is stored in the file).
/// </summary>
public class CoachRecorder : Component
{
    /// <summary>The tyre's slip (m/s it cannot deliver) above which a driven wheel counts as spinning.</summary>
    public float slipSpeed = 0.5f;
    /// <summary>Below this speed with the gas held the car stands stuck.</summary>
    public float stuckKmh = 1.5f;
    /// <summary>The nose this far up (degrees) while driving on is a climb.</summary>
    public float climbDegrees = 8f;
    /// <summary>The car is held still while it settles at the start: no stop before then counts.</summary>
    public float settleSeconds = 2.2f;

    GameManager? gm;
    RunRecorder? run;
    int steps;

    [NotSceneData] public CoachTrack Track { get; private set; } = new(Time.fixedDeltaTime);

    public override void OnFirstFrame()
    {
        gm = GetComponent<GameManager>();
        run = GetComponent<RunRecorder>();
    }

    public override void OnPhysicsStep()
    {
        var car = gm?.Vehicle;
        if (car == null || run is { Ended: true }) return;
        Track.Add(Sample(car, gm!.carController, ++steps * Time.fixedDeltaTime > settleSeconds));
    }

    /// <summary>The coach's strip and hint for this run, under the lose screen's panel; logged once.</summary>
    public CoachStrip ShowAfterLoss(SceneObject loseScreen)
    {
        var strip = loseScreen.GetComponentInChildren<CoachStrip>(true)
            ?? CoachStrip.Make(loseScreen, new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0f, 170f + 8f + CoachStrip.Height / 2f));
        var report = Coach.Read(Track, gm?.GameOverCause);
        strip.Show(report, report.seconds);
        Log.Info("Coach: {0}", report.hint);
        return strip;
    }

    CoachState Sample(CarController car, OffroadCarController? offroad, bool settled)
    {
        var s = CoachState.None;
        if (offroad != null)
        {
            if (offroad.isDiffLocked) s |= CoachState.DiffLock;
            if (offroad.isLowGear) s |= CoachState.LowGear;
            if (offroad.inDirt) s |= offroad.inSnow ? CoachState.Snow : CoachState.Mud;
        }
        bool gas = car.throttleInput > 0.3f;
        if (!gas) return s;
        s |= CoachState.Gas;
        foreach (var w in car.Wheels)
        {
            var wc = w.wheelCollider;
            if (MathF.Abs(wc.motorTorque) > 1f && wc.GetGroundHit(out var hit) && hit.forwardSlip > slipSpeed)
            {
                s |= CoachState.Slip;
                break;
            }
        }
        if (settled && car.speed < stuckKmh) s |= CoachState.Stuck;
        // Up the slope the car is driving: its nose forwards, its tail in reverse.
        float up = car.transform.forward.Y * (car.reverse ? -1f : 1f);
        if (up > MathF.Sin(climbDegrees * MathX.Deg2Rad)) s |= CoachState.Climb;
        return s;
    }
}
